using System.Reflection;

namespace Skyhop.Engine.SaveStates;

/// <summary>
/// One pass over everything a world reaches: each object that is not shared is met once, and
/// a shallow copy of it is taken beside it. The copies keep pointing at the originals, which
/// is what a restore writes back: the same objects, holding the same references and values
/// as when the copy was made. One walk per thread is kept and reused, so its lists keep their size.
/// </summary>
internal sealed class GraphWalk
{
    private static readonly Func<object, object> ShallowCopy = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    [ThreadStatic]
    private static GraphWalk? perThread;

    private readonly IdentitySet seen = new();
    private readonly Stack<(object Value, TypeShape Shape)> pending = new();
    private readonly List<object> originals = [];
    private readonly List<object> copies = [];
    private readonly List<Action<object, object>?> writers = [];

    // Objects of one type come in runs (a list's items, a tree's nodes), so the last shape is kept at hand.
    private Type? lastType;
    private TypeShape? lastShape;

    public static GraphWalk ForThisThread() => perThread ??= new GraphWalk();

    /// <summary>Takes note of an object reached; shared ones and ones already met are passed over.</summary>
    public void Add(object? value)
    {
        if (value is null)
        {
            return;
        }

        var shape = ShapeOf(value.GetType());
        if (shape.Kind != ShapeKind.Shared && seen.Add(value))
        {
            pending.Push((value, shape));
        }
    }

    /// <summary>Walks everything <paramref name="root"/> reaches; hands back the originals, their copies and how to write each back.</summary>
    public (object[] Originals, object[] Copies, Action<object, object>?[] Writers) Run(object root)
    {
        try
        {
            Add(root);
            while (pending.TryPop(out var next))
            {
                Take(next.Value, next.Shape);
            }

            return ([.. originals], [.. copies], [.. writers]);
        }
        finally
        {
            seen.Clear();
            pending.Clear();
            originals.Clear();
            copies.Clear();
            writers.Clear();
            lastType = null;
            lastShape = null;
        }
    }

    private TypeShape ShapeOf(Type type)
    {
        if (type != lastType)
        {
            lastShape = SharedTypes.ShapeOf(type);
            lastType = type;
        }

        return lastShape!;
    }

    private void Take(object value, TypeShape shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Fields:
                Keep(value, shape.CopyInto);
                shape.Visit?.Invoke(value, this);
                break;

            case ShapeKind.Array:
                var array = (Array)value;
                if (array.Length == 0)
                {
                    break;
                }

                Keep(value, writer: null);
                if (shape.ReferenceElements)
                {
                    AddElements(array);
                }
                else
                {
                    shape.Visit?.Invoke(value, this);
                }

                break;

            case ShapeKind.Fixed:
                shape.Visit?.Invoke(value, this);
                break;
        }
    }

    private void AddElements(Array array)
    {
        if (array is object?[] items)
        {
            foreach (var item in items)
            {
                Add(item);
            }

            return;
        }

        foreach (var item in array)
        {
            Add(item);
        }
    }

    private void Keep(object value, Action<object, object>? writer)
    {
        originals.Add(value);
        copies.Add(ShallowCopy(value));
        writers.Add(writer);
    }
}
