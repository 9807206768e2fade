using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Skyhop.Engine.SaveStates;

/// <summary>How a save state treats the objects of one run-time type.</summary>
internal enum ShapeKind
{
    /// <summary>Neither copied nor looked into: content, platform pieces, values that never change.</summary>
    Shared,

    /// <summary>Never changes once made (a delegate), but what it points at may: looked into, not copied.</summary>
    Fixed,

    /// <summary>A class or boxed value with fields: copied, and its references followed.</summary>
    Fields,

    /// <summary>An array: copied, and its references (elements, or fields of struct elements) followed.</summary>
    Array,
}

/// <summary>
/// What a save state knows about one type: whether it is copied, and two methods made for it
/// once: one that hands every reference the object holds to a <see cref="GraphWalk"/>, and one
/// that writes every field of a copy back into the original. Made with IL rather than
/// reflection, because a capture visits every object of the world.
/// </summary>
internal sealed class TypeShape
{
    private static readonly MethodInfo AddMethod = typeof(GraphWalk).GetMethod(nameof(GraphWalk.Add))!;
    private static readonly MethodInfo ContainsReferencesMethod = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    private TypeShape(ShapeKind kind)
    {
        Kind = kind;
    }

    public ShapeKind Kind { get; }

    /// <summary>Hands the object's references to the walk; null when it holds none.</summary>
    public Action<object, GraphWalk>? Visit { get; private init; }

    /// <summary>Writes the fields of the first object (a copy) into the second (the original); null for arrays.</summary>
    public Action<object, object>? CopyInto { get; private init; }

    /// <summary>Whether an array's elements are references, each to be followed.</summary>
    public bool ReferenceElements { get; private init; }

    public static TypeShape For(Type type, bool shared)
    {
        if (shared)
        {
            return new TypeShape(ShapeKind.Shared);
        }

        if (type.IsArray)
        {
            return ForArray(type);
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return new TypeShape(ShapeKind.Fixed) { Visit = BuildVisitor(type) };
        }

        var fields = InstanceFields(type);
        if (fields.Count == 0)
        {
            return new TypeShape(ShapeKind.Shared);
        }

        return new TypeShape(ShapeKind.Fields) { Visit = BuildVisitor(type), CopyInto = BuildCopier(type, fields) };
    }

    /// <summary>Whether values of this type hold references the walk must follow.</summary>
    public static bool HoldsReferences(Type type) =>
        !type.IsValueType || (!type.IsByRefLike && (bool)ContainsReferencesMethod.MakeGenericMethod(type).Invoke(null, null)!);

    private static TypeShape ForArray(Type type)
    {
        var element = type.GetElementType()!;
        if (element.IsPointer || element.IsFunctionPointer || !HoldsReferences(element))
        {
            return new TypeShape(ShapeKind.Array);
        }

        if (!element.IsValueType)
        {
            return new TypeShape(ShapeKind.Array) { ReferenceElements = true };
        }

        // Arrays of structs with references: the one-dimensional kind gets a loop of its own;
        // others (the engine has none) have their elements boxed and each box looked into.
        return new TypeShape(ShapeKind.Array)
        {
            Visit = type.IsSZArray ? BuildArrayVisitor(type, element) : BoxedElementsVisitor(element),
        };
    }

    private static Action<object, GraphWalk> BoxedElementsVisitor(Type element)
    {
        var visitElement = BuildVisitor(element);
        return (array, walk) =>
        {
            foreach (var item in (System.Array)array)
            {
                visitElement?.Invoke(item!, walk);
            }
        };
    }

    /// <summary>Every instance field of the type and its bases, base first.</summary>
    private static List<FieldInfo> InstanceFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields;
    }

    /// <summary>The chains of fields, through nested structs, that end at a reference.</summary>
    private static void CollectReferencePaths(Type type, List<FieldInfo> prefix, List<FieldInfo[]> into)
    {
        foreach (var field in InstanceFields(type))
        {
            var fieldType = field.FieldType;
            if (fieldType.IsPointer || fieldType.IsFunctionPointer || fieldType.IsByRef || !HoldsReferences(fieldType)
                || (!fieldType.IsValueType && SharedTypes.AlwaysShared(fieldType)))
            {
                continue;
            }

            prefix.Add(field);
            if (fieldType.IsValueType)
            {
                CollectReferencePaths(fieldType, prefix, into);
            }
            else
            {
                into.Add([.. prefix]);
            }

            prefix.RemoveAt(prefix.Count - 1);
        }
    }

    private static DynamicMethod NewMethod(string name, Type type, Type[] parameters) =>
        new($"{name}_{type.Name}", typeof(void), parameters, typeof(TypeShape).Module, skipVisibility: true);

    /// <summary>
    /// Makes a way to load an argument as something its fields can be read from: an instance
    /// cast once into a local, or the box's contents, unboxed where used.
    /// </summary>
    private static Action Target(ILGenerator il, Type type, OpCode argument)
    {
        if (type.IsValueType)
        {
            return () =>
            {
                il.Emit(argument);
                il.Emit(OpCodes.Unbox, type);
            };
        }

        var local = il.DeclareLocal(type);
        il.Emit(argument);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, local);
        return () => il.Emit(OpCodes.Ldloc, local);
    }

    private static void EmitPath(ILGenerator il, FieldInfo[] path)
    {
        for (var i = 0; i < path.Length - 1; i++)
        {
            il.Emit(OpCodes.Ldflda, path[i]);
        }

        il.Emit(OpCodes.Ldfld, path[^1]);
        il.Emit(OpCodes.Call, AddMethod);
    }

    private static Action<object, GraphWalk>? BuildVisitor(Type type)
    {
        var paths = new List<FieldInfo[]>();
        CollectReferencePaths(type, [], paths);
        if (paths.Count == 0)
        {
            return null;
        }

        var method = NewMethod("Visit", type, [typeof(object), typeof(GraphWalk)]);
        var il = method.GetILGenerator();
        var target = Target(il, type, OpCodes.Ldarg_0);
        foreach (var path in paths)
        {
            il.Emit(OpCodes.Ldarg_1);
            target();
            EmitPath(il, path);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, GraphWalk>>();
    }

    private static Action<object, GraphWalk> BuildArrayVisitor(Type arrayType, Type element)
    {
        var paths = new List<FieldInfo[]>();
        CollectReferencePaths(element, [], paths);
        var method = NewMethod("VisitArray", element, [typeof(object), typeof(GraphWalk)]);
        var il = method.GetILGenerator();
        var array = il.DeclareLocal(arrayType);
        var index = il.DeclareLocal(typeof(int));
        var loop = il.DefineLabel();
        var check = il.DefineLabel();

        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, arrayType);
        il.Emit(OpCodes.Stloc, array);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Stloc, index);
        il.Emit(OpCodes.Br, check);

        il.MarkLabel(loop);
        foreach (var path in paths)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldloc, array);
            il.Emit(OpCodes.Ldloc, index);
            il.Emit(OpCodes.Ldelema, element);
            EmitPath(il, path);
        }

        il.Emit(OpCodes.Ldloc, index);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stloc, index);

        il.MarkLabel(check);
        il.Emit(OpCodes.Ldloc, index);
        il.Emit(OpCodes.Ldloc, array);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Blt, loop);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, GraphWalk>>();
    }

    private static Action<object, object> BuildCopier(Type type, List<FieldInfo> fields)
    {
        var method = NewMethod("CopyInto", type, [typeof(object), typeof(object)]);
        var il = method.GetILGenerator();
        var from = Target(il, type, OpCodes.Ldarg_0);
        var to = Target(il, type, OpCodes.Ldarg_1);
        if (type.IsValueType)
        {
            // A boxed value is written back whole; the store keeps the collector told of the references in it.
            to();
            from();
            il.Emit(OpCodes.Ldobj, type);
            il.Emit(OpCodes.Stobj, type);
        }
        else
        {
            foreach (var field in fields)
            {
                to();
                from();
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
