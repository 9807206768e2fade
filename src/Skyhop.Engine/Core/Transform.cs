using System.Numerics;

namespace Skyhop.Engine.Core;

/// <summary>
/// Placement of a scene object in its parent's frame: position, rotation (degrees,
/// counter-clockwise) and scale, with y pointing up. Holds the ordered children.
/// World placement is derived from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private static long stamps;

    private readonly List<Transform> children = [];
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>A stamp from one ever-growing counter, renewed whenever this transform's own placement or parent changes.</summary>
    public long Version { get; private set; }

    /// <summary>
    /// The newest stamp up the parent chain. Any move of this transform or an ancestor gives
    /// a stamp newer than every earlier one, so a cache (physics, layout) that remembers this
    /// value notices the move, without every move walking the subtree.
    /// </summary>
    public long HierarchyVersion
    {
        get
        {
            var newest = Version;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                newest = Math.Max(newest, t.Version);
            }

            return newest;
        }
    }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Touch();
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    /// <summary>Maps this transform's local frame to world space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = LocalMatrix;
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inverse) ? inverse : Matrix3x2.Identity;

    public Vector2 Position
    {
        get => Parent is null ? localPosition : Vector2.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector2.Transform(value, Parent.WorldToLocal);
    }

    public float Rotation
    {
        get => Parent is null ? localRotation : localRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector2 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    private Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale)
        * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(localPosition);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Room an object built with children keeps for a few more: what a play puts among them for a
    /// while (a pickup's burst, what a collected pickup leaves behind) then never grows the list.
    /// </summary>
    public const int ChildRoom = 8;

    /// <summary>Makes room for <paramref name="count"/> children, so objects that come and go under this one later do not grow its list.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public int GetSiblingIndex() =>
        Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept and the local
    /// values are recomputed; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot make '{SceneObject.Name}' a child of its own descendant '{parent.SceneObject.Name}'");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        // The move itself, then the activity change it caused.
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        var scene = parent?.SceneObject.Scene ?? SceneObject.Scene;
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            scene?.AddRootRaw(SceneObject);
        }

        SceneObject.UpdateActivity();

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            localScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
            Rotation = worldRotation;
            Position = worldPosition;
        }

        Touch();
    }

    internal void RemoveChildRaw(Transform child) => children.Remove(child);

    internal void DetachRaw()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void Touch() => Version = Interlocked.Increment(ref stamps);
}
