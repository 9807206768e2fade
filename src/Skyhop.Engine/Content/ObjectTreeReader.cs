/*
 * Reads a template or scene file into detached objects. ReadTemplate and ReadScene each parse the
 * bytes, check the outline and make one reader for that file. BuildObject then walks the JSON
 * tree, calling BuildComponent and itself, and collects ids, unread field data and the built
 * components in the reader's collections. Finish must come after the last BuildObject call: it
 * resolves references from those ids and holds JSON elements that are only valid while the
 * document is open. MakeList and MaxRecordDepth are also used by ObjectCopier, so a change to them
 * affects copies too.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Builds detached object trees from template and scene files. It runs in three passes:
/// make every object and component (so references can point forwards), fill the persisted
/// fields, then run <see cref="IPersistenceCallbacks.OnAfterLoad"/>. Nothing is placed in a
/// scene here, so no component gets a moment while it is half built.
/// <para>A file that is not valid JSON, or whose outline is wrong, throws. Within an outline
/// that holds, bad parts are logged and skipped: an unknown component type drops that component,
/// an unknown field is ignored, a value of the wrong shape leaves its field at its default,
/// and a reference to an id that does not exist becomes null.</para>
/// </summary>
internal sealed class ObjectTreeReader
{
    /// <summary>How deeply persistable records may nest; deeper data is almost surely a loop in a tool.</summary>
    internal const int MaxRecordDepth = 16;

    /// <summary>
    /// These two sets only decide which names draw an "unknown property" warning; the values are
    /// fetched by name elsewhere. A property added to BuildObject or BuildComponent must be added
    /// here as well, or it is read and still reported as ignored. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "id", "enabled", "fields"];

    private readonly string file;
    private readonly World world;
    private readonly ContentStore? store;
    /// <summary>
    /// Objects and components have separate maps but share one set of ids: Register checks both, so
    /// an id leads to one target at most.
    /// </summary>
    private readonly Dictionary<string, SceneObject> objectIds = [];
    private readonly Dictionary<string, Component> componentIds = [];
    /// <summary>
    /// Field data waits here until every id is known. The elements point into the JsonDocument that
    /// the entry methods dispose on return, so this list must not be used after Finish.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Where)> pendingFields = [];
    /// <summary>
    /// In file order, an object's own components before those of its children; Finish calls
    /// OnAfterLoad in this order.
    /// </summary>
    private readonly List<Component> built = [];

    private ObjectTreeReader(string file, World world, ContentStore? store)
    {
        this.file = file;
        this.world = world;
        this.store = store;
    }

    /// <summary>
    /// With a null store, every asset path and template path in the fields is logged and becomes
    /// null; references by id still work.
    /// </summary>
    public static SceneObject ReadTemplate(byte[] bytes, string file, World world, ContentStore? store)
    {
        using var doc = JsonShapes.Parse(bytes, file);
        var root = Outline(doc.RootElement, file, "template");
        if (!root.TryGetProperty("root", out var rootObject))
        {
            throw new ContentException($"'{file}' is a template without a \"root\" object");
        }

        var reader = new ObjectTreeReader(file, world, store);
        var result = reader.BuildObject(rootObject, null, string.Empty);
        reader.Finish();
        return result;
    }

    public static List<SceneObject> ReadScene(byte[] bytes, string file, World world, ContentStore? store)
    {
        using var doc = JsonShapes.Parse(bytes, file);
        var root = Outline(doc.RootElement, file, "scene");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException($"'{file}' is a scene without an \"objects\" array");
        }

        var reader = new ObjectTreeReader(file, world, store);
        var roots = new List<SceneObject>();
        // All roots go through the same reader, and Finish waits until the last is built, so a
        // field in the first root can refer to an id in the last.
        foreach (var item in objects.EnumerateArray())
        {
            roots.Add(reader.BuildObject(item, null, string.Empty));
        }

        reader.Finish();
        return roots;
    }

    /// <summary>
    /// Checks what both file kinds have in common and hands the root element back. The "kind" must
    /// match exactly, which stops a scene from being read as a template and the reverse.
    /// </summary>
    private static JsonElement Outline(JsonElement root, string file, string kind)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{file}' is not a JSON object");
        }

        if (!root.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
        {
            throw new ContentException($"'{file}' does not say its \"kind\" (\"template\" or \"scene\")");
        }

        if (k.GetString() != kind)
        {
            throw new ContentException($"'{file}' is a {k.GetString()}, not a {kind}");
        }

        return root;
    }

    private void Finish()
    {
        // All fields of all components are filled before the first callback, so an OnAfterLoad may
        // look at other components of the file and find their persisted fields set.
        foreach (var (component, fields, where) in pendingFields)
        {
            FillFields(component, component.GetType(), fields, where, 0);
        }

        foreach (var component in built)
        {
            if (component is IPersistenceCallbacks callbacks)
            {
                // Caught for each component separately: one failing callback is logged, its
                // component stays in the tree, and the remaining callbacks still run.
                try
                {
                    callbacks.OnAfterLoad();
                }
                catch (Exception e)
                {
                    Error($"OnAfterLoad of {component.GetType().Name} on '{component.SceneObject.Name}' failed: {e}");
                }
            }
        }
    }

    /// <summary>
    /// Builds one object with its components and, by recursion, its children. A null parent and an
    /// empty parentPath mark a root. Errors in the tree's structure throw and end the whole load,
    /// while errors in single properties go through Set and only cost that property.
    /// </summary>
    private SceneObject BuildObject(JsonElement e, Transform? parent, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{file}': an object{(parentPath.Length > 0 ? $" under '{parentPath}'" : string.Empty)} is {JsonShapes.Describe(e)}, not a JSON object");
        }

        var name = "New Object";
        if (e.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind == JsonValueKind.String)
            {
                name = nameJson.GetString()!;
            }
            else
            {
                Error($"an object{(parentPath.Length > 0 ? $" under '{parentPath}'" : string.Empty)} has the name {JsonShapes.Describe(nameJson)}; named '{name}'");
            }
        }

        // The path exists for messages only: a child "Gun" under "Player" is reported as object
        // 'Player/Gun'. Names need not be unique, so it is no key.
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var where = $"object '{path}'";
        var obj = SceneObject.CreateDetached(world, name);
        // Attached before placement is read, since position, rotation and scale in the file are
        // relative to the parent.
        obj.Transform.SetParent(parent, worldPositionStays: false);

        foreach (var property in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name))
            {
                Warning($"{where}: unknown property '{property.Name}' ignored");
            }
        }

        if (e.TryGetProperty("id", out var id))
        {
            Register(id, where, obj, objectIds);
        }

        if (e.TryGetProperty("tag", out var tag))
        {
            Set(tag, where, "tag", "text", static j => j.ValueKind == JsonValueKind.String ? j.GetString() : null, v => obj.Tag = v!);
        }

        // The layer must be a whole number within range: 0 and 31 are taken, while -1, 32 and 2.5
        // are logged and leave the layer as the new object had it.
        if (e.TryGetProperty("layer", out var layer))
        {
            Set(layer, where, "layer", "a whole number from 0 to 31", static j => j.ValueKind == JsonValueKind.Number && j.TryGetInt32(out var n) && n is >= 0 and < 32 ? n : (int?)null, v => obj.Layer = v!.Value);
        }

        if (e.TryGetProperty("position", out var position))
        {
            Set(position, where, "position", "[x, y]", static j => JsonShapes.TryVector2(j, out var v) ? v : (Vector2?)null, v => obj.Transform.LocalPosition = v!.Value);
        }

        if (e.TryGetProperty("rotation", out var rotation))
        {
            Set(rotation, where, "rotation", "degrees", static j => JsonShapes.TryFloat(j, out var v) ? v : (float?)null, v => obj.Transform.LocalRotation = v!.Value);
        }

        if (e.TryGetProperty("scale", out var scale))
        {
            Set(scale, where, "scale", "[x, y]", static j => JsonShapes.TryVector2(j, out var v) ? v : (Vector2?)null, v => obj.Transform.LocalScale = v!.Value);
        }

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in components.EnumerateArray())
                {
                    BuildComponent(c, obj, where);
                }
            }
            else
            {
                Error($"{where}: \"components\" should be an array, not {JsonShapes.Describe(components)}");
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            // Stricter than "components" above, where a wrong shape is only logged: here the load
            // fails, as a whole subtree would otherwise be missing.
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException($"'{file}': {where}: \"children\" should be an array, not {JsonShapes.Describe(children)}");
            }

            obj.Transform.EnsureChildCapacity(children.GetArrayLength() + Transform.ChildRoom);
            foreach (var child in children.EnumerateArray())
            {
                BuildObject(child, obj.Transform, path);
            }
        }

        // Applied last, so components and children are attached while the object still has the
        // active state it was created with.
        if (e.TryGetProperty("active", out var active))
        {
            Set(active, where, "active", "true or false", static j => j.ValueKind is JsonValueKind.True or JsonValueKind.False ? j.GetBoolean() : (bool?)null, v => obj.SetActive(v!.Value));
        }

        return obj;
    }

    /// <summary>
    /// Creates one component and reads everything but its fields. Those are only queued, because a
    /// reference in them may name an id further down the file.
    /// </summary>
    private void BuildComponent(JsonElement e, SceneObject obj, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            Error($"{where}: a component without a \"type\" name is skipped");
            return;
        }

        var typeName = typeJson.GetString()!;
        if (!ComponentTypes.TryResolve(typeName, out var type, out var why))
        {
            Error($"{where}: {why}; the component is skipped");
            return;
        }

        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (TargetInvocationException ex)
        {
            // A constructor run through reflection has its exception wrapped, so the inner message
            // is the one that tells what went wrong.
            Error($"{where}: {typeName} cannot be created: {ex.InnerException?.Message ?? ex.Message}; the component is skipped");
            return;
        }
        catch (MissingMethodException)
        {
            Error($"{where}: {typeName} has no constructor without arguments; the component is skipped");
            return;
        }

        // Recorded before the id and fields are looked at, so a component with a bad id or with no
        // fields at all still gets its OnAfterLoad.
        built.Add(component);
        var componentWhere = $"{where}, {type.Name}";
        foreach (var property in e.EnumerateObject())
        {
            if (!ComponentKeys.Contains(property.Name))
            {
                Warning($"{componentWhere}: unknown property '{property.Name}' ignored");
            }
        }

        if (e.TryGetProperty("id", out var id))
        {
            Register(id, componentWhere, component, componentIds);
        }

        if (e.TryGetProperty("enabled", out var enabled))
        {
            Set(enabled, componentWhere, "enabled", "true or false", static j => j.ValueKind is JsonValueKind.True or JsonValueKind.False ? j.GetBoolean() : (bool?)null, v => component.Enabled = v!.Value);
        }

        if (e.TryGetProperty("fields", out var fields))
        {
            pendingFields.Add((component, fields, componentWhere));
        }
    }

    /// <summary>
    /// Ids are optional, and a bad one costs only the id, not its owner. The first use wins across
    /// both maps: if an object has id "a" and a later component also claims "a", the component is
    /// kept without an id and references to "a" lead to the object.
    /// </summary>
    private void Register<T>(JsonElement id, string where, T target, Dictionary<string, T> into)
    {
        if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } text)
        {
            Error($"{where}: \"id\" should be a non-empty text, not {JsonShapes.Describe(id)}");
            return;
        }

        if (objectIds.ContainsKey(text) || componentIds.ContainsKey(text))
        {
            Error($"{where}: id '{text}' is already used in this file; this one is ignored");
            return;
        }

        into[text] = target;
    }

    /// <summary>
    /// Parses and applies one property, with null from parse meaning the wrong shape. T is
    /// unconstrained, so T? is not Nullable here: a parser for a struct has to return int?, bool?
    /// and so on itself, as the callers' casts do, or a failure would arrive as an ordinary zero. A
    /// JSON null fails these parsers too and leaves the default.
    /// </summary>
    private void Set<T>(JsonElement value, string where, string what, string expected, Func<JsonElement, T?> parse, Action<T?> apply)
    {
        var parsed = parse(value);
        if (parsed is null)
        {
            Error($"{where}: \"{what}\" should be {expected}, not {JsonShapes.Describe(value)}; left at its default");
            return;
        }

        apply(parsed);
    }

    /// <summary>
    /// Fills a component, or a record nested in one, from a JSON object. Only names present in the
    /// JSON are touched; other fields keep what the constructor gave them. When a name appears
    /// twice, both values are set in turn and the later one stays.
    /// </summary>
    private void FillFields(object target, Type type, JsonElement fields, string where, int depth)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Error($"{where}: fields should be a JSON object, not {JsonShapes.Describe(fields)}");
            return;
        }

        var persisted = PersistedFields.For(type);
        foreach (var property in fields.EnumerateObject())
        {
            if (persisted.Find(property.Name) is not { } field)
            {
                Warning($"{where}: unknown field '{property.Name}' ignored");
                continue;
            }

            // This catch sets how much a bad value costs. In a list of int, [1, "x", 3] throws out
            // of the whole list and the field keeps its default. In a list of records, a bad field
            // inside one record is caught by the inner FillFields call, so only that field is
            // lost.
            try
            {
                field.SetValue(target, ReadValue(property.Value, field.FieldType, $"{where}.{property.Name}", depth));
            }
            catch (ContentException ex)
            {
                Error($"{where}.{property.Name}: {ex.Message}; left at its default");
            }
        }
    }

    /// <summary>Reads one value of the declared type; throws <see cref="ContentException"/> when the JSON has the wrong shape.</summary>
    private object? ReadValue(JsonElement e, Type type, string where, int depth)
    {
        // Null is a value for any class type, strings, lists and records included, and clears the
        // field. A struct cannot hold it, so there it counts as the wrong shape.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Shape(type, e) : null;
        }

        // The order of these tests is the same as in ObjectCopier.CopyValue: scalar, reference,
        // asset, list, then record for whatever is left. Keep the two in step, or a field could
        // load one way and copy another.
        if (PersistedFields.IsScalar(type))
        {
            return ReadScalar(e, type) ?? throw Shape(type, e);
        }

        if (PersistedFields.IsReference(type))
        {
            return ReadReference(e, type, where);
        }

        if (ContentStore.CanLoad(type))
        {
            return ReadAsset(e, type, where);
        }

        if (PersistedFields.ElementType(type) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Shape(type, e);
            }

            // Elements are read with the same depth, as a list is not a level of record nesting.
            // The index goes into the location, giving messages such as "items[2]" for the third
            // element.
            var items = new List<object?>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                items.Add(ReadValue(item, element, $"{where}[{i++}]", depth));
            }

            return MakeList(type, element, items);
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Shape(type, e);
        }

        // A component's fields are read at depth 0 and each record adds one, so sixteen records
        // inside one another are read and a seventeenth throws. The catch in the FillFields call
        // around it then leaves just that innermost field at its default.
        if (depth >= MaxRecordDepth)
        {
            throw new ContentException($"records nest deeper than {MaxRecordDepth} levels");
        }

        object record;
        try
        {
            record = Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException ex)
        {
            // Rethrown as a ContentException so that FillFields treats a failing constructor like
            // any other bad value instead of ending the load.
            throw new ContentException($"a {type.Name} cannot be created: {ex.InnerException?.Message ?? ex.Message}");
        }

        FillFields(record, type, e, where, depth + 1);
        return record;
    }

    /// <summary>
    /// Builds the array or list that a field's declared type asks for, since reflection will not
    /// assign a List&lt;object&gt; to it. The items must already have the element type; ReadValue
    /// and ObjectCopier.CopyValue see to that.
    /// </summary>
    internal static object MakeList(Type listType, Type element, IReadOnlyList<object?> items)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // For a List the number is its capacity, not its length, so the list starts empty and is
        // filled by Add. Another list type would need a constructor that takes an int.
        var list = (IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    /// <summary>
    /// Returns the boxed value, or null for a wrong shape, which ReadValue turns into an exception.
    /// Null is free for that purpose because ReadValue has dealt with a JSON null before calling.
    /// </summary>
    private static object? ReadScalar(JsonElement e, Type type)
    {
        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }

        if (type == typeof(Vector2))
        {
            return JsonShapes.TryVector2(e, out var v) ? v : null;
        }

        if (type == typeof(Color))
        {
            return JsonShapes.TryColor(e, out var c) ? c : null;
        }

        // Enum.TryParse would accept digits in a text, so "3" is ruled out first. It also combines
        // names such as "A, B"; the result passes for a [Flags] enum, and for others only if it
        // equals a defined member. Case must match.
        if (type.IsEnum)
        {
            // Names only: a number would silently change meaning when members are reordered.
            return e.ValueKind == JsonValueKind.String && !long.TryParse(e.GetString(), out _)
                && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value)
                && (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute)))
                ? value
                : null;
        }

        if (e.ValueKind != JsonValueKind.Number)
        {
            return null;
        }

        // A fraction or a value beyond the range is refused, not rounded or cut: 2.5 and
        // 3000000000 both give null for an int.
        if (type == typeof(int))
        {
            return e.TryGetInt32(out var i) ? i : null;
        }

        if (type == typeof(long))
        {
            return e.TryGetInt64(out var l) ? l : null;
        }

        if (type == typeof(float))
        {
            return JsonShapes.TryFloat(e, out var f) ? f : null;
        }

        // Whatever type gets this far receives a boxed double. A new numeric scalar type needs a
        // branch of its own above, as reflection does not narrow a double when it sets a field.
        return e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
    }

    /// <summary>
    /// Accepts {"ref": id} for something in this file, or a plain text for a template's path. Both
    /// settle obj, and component as well when the id names one; the declared type then picks what
    /// to return. An unresolved target is logged and returns null, which overwrites the field's
    /// default, whereas a wrong shape throws and leaves the default in place.
    /// </summary>
    private object? ReadReference(JsonElement e, Type type, string where)
    {
        SceneObject? obj;
        Component? component = null;
        string target;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refJson) && refJson.ValueKind == JsonValueKind.String)
        {
            target = $"id '{refJson.GetString()}'";
            var id = refJson.GetString()!;
            if (componentIds.TryGetValue(id, out component))
            {
                // The owner is kept too, so a SceneObject or Transform field may be given a
                // component's id and receives that component's object or transform.
                obj = component.SceneObject;
            }
            else if (!objectIds.TryGetValue(id, out obj))
            {
                Error($"{where}: {target} points nowhere in this file; set to null");
                return null;
            }
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            // A plain text names an object template: fields that hold what to copy later.
            var templatePath = e.GetString()!;
            target = $"template '{templatePath}'";
            if (store is null || !store.TryLoad<SceneObject>(templatePath, out obj))
            {
                Error($"{where}: {target} cannot be loaded; set to null");
                return null;
            }
        }
        else
        {
            throw Shape(type, e);
        }

        // A field declared as object gets exactly what the id names: the component if it is one,
        // otherwise the object, or the template's root for a path.
        if (type == typeof(object))
        {
            return (object?)component ?? obj;
        }

        if (type == typeof(SceneObject))
        {
            return obj;
        }

        if (type == typeof(Transform))
        {
            return obj.Transform;
        }

        // A component id must itself name a component that fits the field's type. Only an object
        // id or a template path leads to the search by type below.
        if (component is not null && type.IsInstanceOfType(component))
        {
            return component;
        }

        if (component is null && obj.GetComponent(type) is { } found)
        {
            return found;
        }

        Error($"{where}: {target} is not a {type.Name} and its object has none; set to null");
        return null;
    }

    /// <summary>
    /// Like ReadReference, it separates two failures: a value that is not text throws and keeps the
    /// field's default, while a path that does not load is logged and sets null.
    /// </summary>
    private object? ReadAsset(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Shape(type, e);
        }

        var path = e.GetString()!;
        if (store is not null && store.TryLoad(type, path, out var asset))
        {
            return asset;
        }

        Error($"{where}: {type.Name} '{path}' cannot be loaded; set to null");
        return null;
    }

    private static ContentException Shape(Type type, JsonElement e) =>
        new($"expected {Expected(type)}, found {JsonShapes.Describe(e)}");

    /// <summary>
    /// Supplies wording for messages only. Its tests for references, assets and lists follow the
    /// order in ReadValue, so the text describes the branch that refused the value. Other types
    /// fall through to their runtime name, so a float field reads "a Single".
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(Vector2))
        {
            return "[x, y]";
        }

        if (type == typeof(Color))
        {
            return "a colour \"#RRGGBBAA\"";
        }

        if (type.IsEnum)
        {
            return $"one of {string.Join(", ", Enum.GetNames(type))}";
        }

        if (PersistedFields.IsReference(type))
        {
            return $"a {type.Name} reference {{\"ref\": id}}, a template path or null";
        }

        if (ContentStore.CanLoad(type))
        {
            return $"a {type.Name} resource path";
        }

        if (PersistedFields.ElementType(type) is { } element)
        {
            return $"an array of {element.Name}";
        }

        return $"a {type.Name}";
    }

    private void Error(string message) => world.Log.Write(LogLevel.Error, $"'{file}': {message}");

    private void Warning(string message) => world.Log.Write(LogLevel.Warning, $"'{file}': {message}");
}
