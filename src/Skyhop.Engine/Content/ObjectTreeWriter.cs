/*
 * Turns live scene objects into indented JSON text. Write first sends the save callbacks through
 * the whole tree, then builds a Session, whose constructor collects what belongs to the file and
 * settles the ids, and then has WriteObject emit objects, components and children recursively. The
 * ids must be complete before the first object is written, because a reference may point at
 * something further down. Within a Session, Targets finds what is pointed at and WriteValue writes
 * it, so a change to how one follows values has to be made in the other as well.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Writes object trees in the format <see cref="ContentStore"/> reads: for the content
/// generators and tools that make templates and scenes from code. Components get
/// <see cref="IPersistenceCallbacks.OnBeforeSave"/> first. Objects and components that
/// something in the file points at get an id; a reference to a template root is written as
/// the template's path. Other references leaving the file cannot be stored: they are
/// written as null and logged.
/// </summary>
public static class ObjectTreeWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Derived from Options so that text made by Inline is escaped the same way as the output it is
    /// pasted into.
    /// </summary>
    private static readonly JsonWriterOptions InlineOptions = Options with { Indented = false };

    public static string WriteTemplate(SceneObject root, ContentStore? store = null) =>
        Write([root], store, template: true);

    /// <summary>
    /// Roots are written in the order given; an empty list gives an empty "objects" array.
    /// </summary>
    public static string WriteScene(IReadOnlyList<SceneObject> roots, ContentStore? store = null) =>
        Write(roots, store, template: false);

    private static string Write(IReadOnlyList<SceneObject> roots, ContentStore? store, bool template)
    {
        foreach (var root in roots)
        {
            // Has to finish for the whole list before the Session is made: a callback may change
            // fields, and the Session scans those fields for what needs an id. A target set after
            // that scan would have no id to be written with.
            BeforeSave(root);
        }

        var session = new Session(store, roots);
        using var buffer = new MemoryStream();
        // This using ends before the buffer is read, because Utf8JsonWriter holds output back
        // until it is flushed or disposed; reading sooner would cut the text short.
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("kind", template ? "template" : "scene");
            if (template)
            {
                json.WritePropertyName("root");
                // A template holds a single root, which WriteTemplate passes as a list of one.
                session.WriteObject(json, roots[0]);
            }
            else
            {
                json.WriteStartArray("objects");
                foreach (var root in roots)
                {
                    session.WriteObject(json, root);
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Goes depth first, an object's own components before its children. An exception from a
    /// callback is logged and the walk goes on, so one failing component does not stop the save;
    /// its fields are then written in whatever state the callback left them.
    /// </summary>
    private static void BeforeSave(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (!component.IsDestroyed && component is IPersistenceCallbacks callbacks)
            {
                try
                {
                    callbacks.OnBeforeSave();
                }
                catch (Exception e)
                {
                    obj.World.Log.Write(LogLevel.Error, $"OnBeforeSave of {component.GetType().Name} on '{obj.Name}' failed{Environment.NewLine}{e}");
                }
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            BeforeSave(child.SceneObject);
        }
    }

    private sealed class Session
    {
        private readonly ContentStore? store;
        /// <summary>
        /// Compared by identity, so two entries that Equals would call the same stay apart.
        /// </summary>
        private readonly HashSet<object> inFile = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Filled by Number during construction and only read afterwards. A Transform is not a key
        /// here, since references to one are turned into its object first.
        /// </summary>
        private readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);

        public Session(ContentStore? store, IReadOnlyList<SceneObject> roots)
        {
            this.store = store;
            foreach (var root in roots)
            {
                Collect(root);
            }

            // Ids only for what is pointed at, numbered in tree order so output is stable.
            var wanted = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // The order of the set does not matter, as this loop only fills another set. Targets
            // outside the file land in wanted too, but get no id because Number visits just the
            // tree.
            foreach (var target in inFile)
            {
                if (target is Component component)
                {
                    foreach (var field in PersistedFields.For(component.GetType()).Fields)
                    {
                        Targets(field.GetValue(component), field.FieldType, wanted, 0);
                    }
                }
            }

            foreach (var root in roots)
            {
                Number(root, wanted);
            }
        }

        /// <summary>
        /// Properties at their default are left out: an untagged, active object on layer 0 at (0,
        /// 0), without rotation and with scale (1, 1), starts with just its name, preceded by an id
        /// if something points at it.
        /// </summary>
        public void WriteObject(Utf8JsonWriter json, SceneObject obj)
        {
            json.WriteStartObject();
            if (ids.TryGetValue(obj, out var id))
            {
                json.WriteString("id", id);
            }

            json.WriteString("name", obj.Name);
            if (obj.Tag != SceneObject.Untagged)
            {
                json.WriteString("tag", obj.Tag);
            }

            if (obj.Layer != 0)
            {
                json.WriteNumber("layer", obj.Layer);
            }

            if (!obj.ActiveSelf)
            {
                json.WriteBoolean("active", false);
            }

            var t = obj.Transform;
            if (t.LocalPosition != Vector2.Zero)
            {
                WriteVector(json, "position", t.LocalPosition);
            }

            if (t.LocalRotation != 0)
            {
                json.WriteNumber("rotation", t.LocalRotation);
            }

            if (t.LocalScale != Vector2.One)
            {
                WriteVector(json, "scale", t.LocalScale);
            }

            // Filtered before counting, so an object whose components are all destroyed gets no
            // "components" array instead of an empty one.
            var components = obj.Components.Where(c => !c.IsDestroyed).ToList();
            if (components.Count > 0)
            {
                json.WriteStartArray("components");
                foreach (var component in components)
                {
                    WriteComponent(json, component);
                }

                json.WriteEndArray();
            }

            var children = t.Children.Where(c => !c.SceneObject.IsDestroyed).ToList();
            if (children.Count > 0)
            {
                json.WriteStartArray("children");
                foreach (var child in children)
                {
                    WriteObject(json, child.SceneObject);
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        /// <summary>
        /// Gives write a compact writer of its own and returns the text. One writer accepts a
        /// single top-level value, so WriteValue calls this once per list item and joins the
        /// results itself.
        /// </summary>
        private static string Inline(Action<Utf8JsonWriter> write)
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, InlineOptions))
            {
                write(json);
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static void WriteVector(Utf8JsonWriter json, string name, Vector2 v)
        {
            json.WritePropertyName(name);
            WriteVectorValue(json, v);
        }

        // Pairs and references stay on one line, so a file reads like a list of objects.
        private static void WriteVectorValue(Utf8JsonWriter json, Vector2 v) =>
            json.WriteRawValue($"[{Number(v.X)}, {Number(v.Y)}]");

        /// <summary>
        /// JSON has no NaN or infinity, so those become 0. The invariant culture keeps the decimal
        /// point a point, as a comma would split one number into two array items: (1.5, -2) has to
        /// come out as [1.5, -2].
        /// </summary>
        private static string Number(float f) => (float.IsFinite(f) ? f : 0).ToString("R", CultureInfo.InvariantCulture);

        /// <summary>
        /// Leaves destroyed components out, which keeps WriteReference from writing an id for one.
        /// </summary>
        private void Collect(SceneObject obj)
        {
            inFile.Add(obj);
            inFile.Add(obj.Transform);
            foreach (var component in obj.Components)
            {
                if (!component.IsDestroyed)
                {
                    inFile.Add(component);
                }
            }

            foreach (var child in obj.Transform.Children)
            {
                Collect(child.SceneObject);
            }
        }

        /// <summary>
        /// Adds to the set the objects and components that a value leads to, through lists and
        /// nested records. A list passes depth on unchanged and a record adds one: for a
        /// component's list of records, the items are visited at depth 0 and their fields at depth
        /// 1, the same count WriteValue keeps.
        /// </summary>
        private void Targets(object? value, Type type, HashSet<object> into, int depth)
        {
            if (value is null || PersistedFields.IsScalar(type) || depth > ObjectTreeReader.MaxRecordDepth)
            {
                return;
            }

            if (PersistedFields.IsReference(type))
            {
                // A Transform counts as its object here and in WriteReference, so both use the
                // same key.
                into.Add(value is Transform transform ? transform.SceneObject : value);
            }
            else if (PersistedFields.ElementType(type) is { } element)
            {
                foreach (var item in (IList)value)
                {
                    Targets(item, element, into, depth);
                }
            }
            else if (!ContentStore.CanLoad(type))
            {
                // Reached only by records, since loadable content is stored as a path and its
                // insides are not written. The fields come from the value's runtime class, as in
                // WriteValue.
                foreach (var field in PersistedFields.For(value.GetType()).Fields)
                {
                    Targets(field.GetValue(value), field.FieldType, into, depth + 1);
                }
            }
        }

        /// <summary>
        /// Hands out ids in tree order. Objects and components share one count and differ in
        /// prefix: a wanted object with two wanted components gets o1, c2 and c3, and the next
        /// wanted object o4.
        /// </summary>
        private void Number(SceneObject obj, HashSet<object> wanted)
        {
            if (wanted.Contains(obj))
            {
                ids[obj] = $"o{ids.Count + 1}";
            }

            foreach (var component in obj.Components)
            {
                if (wanted.Contains(component))
                {
                    ids[component] = $"c{ids.Count + 1}";
                }
            }

            foreach (var child in obj.Transform.Children)
            {
                Number(child.SceneObject, wanted);
            }
        }

        private void WriteComponent(Utf8JsonWriter json, Component component)
        {
            json.WriteStartObject();
            json.WriteString("type", ComponentTypes.NameOf(component.GetType()));
            if (ids.TryGetValue(component, out var id))
            {
                json.WriteString("id", id);
            }

            if (!component.Enabled)
            {
                json.WriteBoolean("enabled", false);
            }

            json.WritePropertyName("fields");
            // The text names the place in log messages and grows with each field, as in "Door on
            // 'Gate'.target".
            WriteFields(json, component, component.GetType(), $"{component.GetType().Name} on '{component.Name}'", 0);
            json.WriteEndObject();
        }

        private void WriteFields(Utf8JsonWriter json, object target, Type type, string where, int depth)
        {
            json.WriteStartObject();
            var persisted = PersistedFields.For(type);
            // Fields and Names run in parallel, so one index serves both. Fields holding null are
            // written too, as an explicit null.
            for (var i = 0; i < persisted.Fields.Count; i++)
            {
                var field = persisted.Fields[i];
                var name = persisted.Names[i];
                json.WritePropertyName(name);
                WriteValue(json, field.GetValue(target), field.FieldType, $"{where}.{name}", depth);
            }

            json.WriteEndObject();
        }

        private void WriteValue(Utf8JsonWriter json, object? value, Type type, string where, int depth)
        {
            // Simple values are told by their runtime type, the rest further down by the declared
            // type. A boxed enum does not match the int case, so it reaches the Enum case and is
            // stored by name.
            switch (value)
            {
                case null:
                    json.WriteNullValue();
                    return;
                case bool b:
                    json.WriteBooleanValue(b);
                    return;
                case int i:
                    json.WriteNumberValue(i);
                    return;
                case long l:
                    json.WriteNumberValue(l);
                    return;
                case float f:
                    // Utf8JsonWriter throws on NaN and infinity, so they are replaced before the
                    // call.
                    json.WriteNumberValue(float.IsFinite(f) ? f : 0);
                    return;
                case double d:
                    json.WriteNumberValue(double.IsFinite(d) ? d : 0);
                    return;
                case string s:
                    json.WriteStringValue(s);
                    return;
                case Enum e:
                    json.WriteStringValue(e.ToString());
                    return;
                case Vector2 v:
                    WriteVectorValue(json, v);
                    return;
                case Color c:
                    json.WriteStringValue(c.ToHex());
                    return;
            }

            if (PersistedFields.IsReference(type))
            {
                WriteReference(json, value, where);
            }
            else if (value is Asset asset)
            {
                json.WriteStringValue(asset.Path);
            }
            else if (PersistedFields.ElementType(type) is { } element && !PersistedFields.IsPersistable(element))
            {
                // Items that are not records are rendered one by one and joined on a single line,
                // such as [1, 2, 3]. The cast to IList covers both arrays and List<T>.
                var items = new List<string>();
                foreach (var item in (IList)value)
                {
                    items.Add(Inline(w => WriteValue(w, item, element, where, depth)));
                }

                json.WriteRawValue($"[{string.Join(", ", items)}]");
            }
            else if (PersistedFields.ElementType(type) is { } recordType)
            {
                // Records go through the indented writer instead, so each one spreads over lines
                // of its own.
                json.WriteStartArray();
                foreach (var item in (IList)value)
                {
                    WriteValue(json, item, recordType, where, depth);
                }

                json.WriteEndArray();
            }
            else if (depth < ObjectTreeReader.MaxRecordDepth)
            {
                WriteFields(json, value, value.GetType(), where, depth + 1);
            }
            else
            {
                // The limit also ends the recursion when records hold one another in a circle.
                Log.Error($"{where}: records nest deeper than {ObjectTreeReader.MaxRecordDepth} levels; written as null");
                json.WriteNullValue();
            }
        }

        private void WriteReference(Utf8JsonWriter json, object value, string where)
        {
            var holder = value is Transform transform ? transform.SceneObject : value;
            // The id is tried before the template path, so a template pointing at its own root
            // stores a link within the file. Both lookups are needed: Number can give an id to a
            // destroyed component, which is missing from inFile.
            if (inFile.Contains(holder) && ids.TryGetValue(holder, out var id))
            {
                json.WriteRawValue($"{{ \"ref\": \"{id}\" }}");
                return;
            }

            var obj = holder as SceneObject ?? (holder as Component)?.SceneObject;
            // A path names only an object, so a component qualifies only if GetComponent finds
            // that same instance by its type; a different component of that type on the root could
            // not be told apart in the file.
            var isRoot = obj is not null && (holder is SceneObject || obj.GetComponent(holder.GetType()) == holder);
            if (isRoot && store?.TemplatePathOf(obj!) is { } path)
            {
                json.WriteStringValue(path);
                return;
            }

            Log.Warning($"{where}: points at '{obj?.Name}' outside the file and not at a template; written as null");
            json.WriteNullValue();
        }
    }
}
