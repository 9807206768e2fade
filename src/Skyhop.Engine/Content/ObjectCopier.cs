using System.Collections;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Deep copies of object trees, made from the objects in memory. A copy carries what a
/// file would: names, tags, layers, active flags, local placement, components with their
/// enabled flag and persisted fields. References to objects, transforms and components
/// inside the tree point into the copy; references outside it, and assets, stay shared.
/// Persistable records are copied by value. Fields that are not persisted keep what the
/// new component's constructor gave them, which is why the persistence steps exist.
/// </summary>
internal sealed class ObjectCopier
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> components = [];
    private readonly World world;

    private ObjectCopier(World world)
    {
        this.world = world;
    }

    /// <summary>Copies <paramref name="original"/> and its subtree into detached objects of <paramref name="world"/>.</summary>
    public static SceneObject CopyDetached(SceneObject original, World world)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"'{original.Name}' is destroyed and cannot be copied", nameof(original));
        }

        var copier = new ObjectCopier(world);
        copier.BeforeSave(original);
        var copy = copier.CopyTree(original, null);
        foreach (var (from, to) in copier.components)
        {
            copier.CopyFields(from, to, from.GetType(), 0);
        }

        foreach (var (_, to) in copier.components)
        {
            if (to is IPersistenceCallbacks callbacks)
            {
                copier.Guard(to, "OnAfterLoad", callbacks.OnAfterLoad);
            }
        }

        // Activity last, so that the copy gets no moments while it is being filled.
        copier.CopyActivity(original, copy);
        return copy;
    }

    private void BeforeSave(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (!component.IsDestroyed && component is IPersistenceCallbacks callbacks)
            {
                Guard(component, "OnBeforeSave", callbacks.OnBeforeSave);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            BeforeSave(child.SceneObject);
        }
    }

    private SceneObject CopyTree(SceneObject original, Transform? parent)
    {
        var copy = SceneObject.CreateDetached(world, original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        copies[original] = copy;
        copies[original.Transform] = copy.Transform;

        foreach (var component in original.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var made = copy.AddComponent(component.GetType());
            made.Enabled = component.Enabled;
            copies[component] = made;
            components.Add((component, made));
        }

        if (original.Transform.ChildCount > 0)
        {
            copy.Transform.EnsureChildCapacity(original.Transform.ChildCount + Transform.ChildRoom);
        }

        foreach (var child in original.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyTree(child.SceneObject, copy.Transform);
            }
        }

        return copy;
    }

    private void CopyActivity(SceneObject original, SceneObject copy)
    {
        var children = original.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).ToList();
        for (var i = 0; i < children.Count; i++)
        {
            CopyActivity(children[i].SceneObject, copy.Transform.GetChild(i).SceneObject);
        }

        copy.SetActive(original.ActiveSelf);
    }

    private void CopyFields(object from, object to, Type type, int depth)
    {
        foreach (var field in PersistedFields.For(type).Fields)
        {
            field.SetValue(to, CopyValue(field.GetValue(from), field.FieldType, depth));
        }
    }

    private object? CopyValue(object? value, Type type, int depth)
    {
        if (value is null || PersistedFields.IsScalar(type))
        {
            return value;
        }

        // Before assets: an object field may hold a template root, which is simply not in the tree.
        if (PersistedFields.IsReference(type))
        {
            return copies.GetValueOrDefault(value, value);
        }

        if (ContentStore.CanLoad(type))
        {
            return value;
        }

        if (PersistedFields.ElementType(type) is { } element)
        {
            var source = (IList)value;
            var items = new object?[source.Count];
            for (var i = 0; i < items.Length; i++)
            {
                items[i] = CopyValue(source[i], element, depth);
            }

            return ObjectTreeReader.MakeList(type, element, items);
        }

        // A record that holds itself would copy forever; files cannot hold one this deep either.
        if (depth >= ObjectTreeReader.MaxRecordDepth)
        {
            world.Log.Write(LogLevel.Error, $"a {type.Name} record nests deeper than {ObjectTreeReader.MaxRecordDepth} levels; the copy holds null there");
            return null;
        }

        var recordType = value.GetType();
        var record = Activator.CreateInstance(recordType)!;
        CopyFields(value, record, recordType, depth + 1);
        return record;
    }

    private void Guard(Component component, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            world.Log.Write(LogLevel.Error, $"{step} of {component.GetType().Name} on '{component.SceneObject.Name}' failed{Environment.NewLine}{e}");
        }
    }
}
