using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using KivoGame;

namespace KivoFramework;

/// <summary>
/// Reads the shapes the game stores out of MS-NRBF streams. The decoder only describes the
/// records and never creates a type named in the stream; we build the values ourselves from
/// a fixed, shallow walk, so a hostile stream cannot choose what runs or how deep we go.
/// Streams longer than the caller's limit are refused before decoding, and streams of more
/// than <see cref="MaxRecords"/> records before any value is built from them.
/// Any library name is accepted for a type: only full type names are compared.
/// </summary>
internal static class NrbfReader
{
    public const int MaxRecords = 10_000;

    private enum Shape
    {
        Unknown,
        Boolean,
        Int32,
        String,
        IntDictionary,
        FloatDictionary,
        PurchaseDictionary,
        Grid16,
    }

    /// <summary>
    /// The root value of <paramref name="data"/> as a <typeparamref name="T"/>. Throws
    /// <see cref="SerializedDataException"/> when the bytes are not a sound stream of a stored shape,
    /// <see cref="InvalidCastException"/> when they are a sound stream of another type.
    /// </summary>
    public static T Read<T>(ArraySegment<byte> data, int maxBytes)
    {
        var wanted = ShapeOf(typeof(T));
        var root = Decode(data, maxBytes);
        var found = ShapeOf(root);

        // A damaged stream is damaged whatever was asked, as Check says; only a sound one can be of the wrong type.
        var value = found == Shape.Unknown ? null : BuildChecked(found, root);
        if (found != wanted)
        {
            throw new InvalidCastException($"the stream holds {Describe(found, root)}, not {Describe(wanted, null)}");
        }

        return (T)value!;
    }

    /// <summary>
    /// Throws <see cref="SerializedDataException"/> unless the bytes are a sound stream: one of a
    /// stored shape must also build, any other type only has to decode.
    /// </summary>
    public static void Check(ArraySegment<byte> data, int maxBytes)
    {
        var root = Decode(data, maxBytes);
        var found = ShapeOf(root);
        if (found != Shape.Unknown)
        {
            BuildChecked(found, root);
        }
    }

    private static object BuildChecked(Shape shape, SerializationRecord root)
    {
        try
        {
            return Build(shape, root);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException
            or SerializationException or NotSupportedException or ArgumentException or OverflowException)
        {
            throw new SerializedDataException($"damaged {Describe(shape, null)}: {e.Message}", e);
        }
    }

    private static SerializationRecord Decode(ArraySegment<byte> data, int maxBytes)
    {
        if (data.Count > maxBytes)
        {
            throw new SerializedDataException($"the stream has {data.Count} bytes, more than the {maxBytes} allowed");
        }

        if (data.Count == 0)
        {
            throw new SerializedDataException("the stream is empty");
        }

        using var stream = new MemoryStream(data.Array!, data.Offset, data.Count, writable: false);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(stream, out records);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException
            or DecoderFallbackException or FormatException or ArgumentException or OverflowException or InvalidOperationException)
        {
            throw new SerializedDataException($"not a valid stream: {e.Message}", e);
        }

        // Our largest value, a ten-entry dictionary, has a few dozen records; a stream of
        // thousands is not ours, and walking it would only cost time.
        return records.Count <= MaxRecords
            ? root
            : throw new SerializedDataException($"the stream has {records.Count} records, more than the {MaxRecords} allowed");
    }

    private static Shape ShapeOf(Type type) =>
        type == typeof(bool) ? Shape.Boolean
        : type == typeof(int) ? Shape.Int32
        : type == typeof(string) ? Shape.String
        : type == typeof(Dictionary<string, int>) ? Shape.IntDictionary
        : type == typeof(Dictionary<string, float>) ? Shape.FloatDictionary
        : type == typeof(Dictionary<string, BagModule.PurchaseType>) ? Shape.PurchaseDictionary
        : type == typeof(short[,]) ? Shape.Grid16
        : throw new NotSupportedException($"{type} is not a shape the game stores");

    private static Shape ShapeOf(SerializationRecord root)
    {
        switch (root)
        {
            case PrimitiveTypeRecord<bool>:
                return Shape.Boolean;
            case PrimitiveTypeRecord<int>:
                return Shape.Int32;
            case PrimitiveTypeRecord<string>:
                return Shape.String;
            case ArrayRecord { Rank: 2 } grid when grid.TypeName.IsArray && grid.TypeName.GetElementType().FullName == "System.Int16":
                return Shape.Grid16;
            case ClassRecord:
                break;
            default:
                return Shape.Unknown;
        }

        var name = root.TypeName;
        switch (name.FullName)
        {
            case NrbfNames.Boolean:
                return Shape.Boolean;
            case NrbfNames.Int32:
                return Shape.Int32;
        }

        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != NrbfNames.Dictionary)
        {
            return Shape.Unknown;
        }

        var arguments = name.GetGenericArguments();
        if (arguments.Length != 2 || arguments[0].FullName != NrbfNames.String)
        {
            return Shape.Unknown;
        }

        return arguments[1].FullName switch
        {
            NrbfNames.Int32 => Shape.IntDictionary,
            NrbfNames.Single => Shape.FloatDictionary,
            NrbfNames.PurchaseType => Shape.PurchaseDictionary,
            _ => Shape.Unknown,
        };
    }

    private static object Build(Shape shape, SerializationRecord root) => shape switch
    {
        Shape.Boolean => root is PrimitiveTypeRecord<bool> flag ? flag.Value : ((ClassRecord)root).GetBoolean(NrbfNames.BoxedValue),
        Shape.Int32 => root is PrimitiveTypeRecord<int> number ? number.Value : ((ClassRecord)root).GetInt32(NrbfNames.BoxedValue),
        Shape.String => ((PrimitiveTypeRecord<string>)root).Value,
        Shape.Grid16 => (short[,])((ArrayRecord)root).GetArray(typeof(short[,])),
        Shape.IntDictionary => BuildDictionary((ClassRecord)root, static pair => pair.GetInt32(NrbfNames.Value)),
        Shape.FloatDictionary => BuildDictionary((ClassRecord)root, static pair => pair.GetSingle(NrbfNames.Value)),
        Shape.PurchaseDictionary => BuildDictionary((ClassRecord)root, ReadPurchaseType),
        _ => throw new InvalidOperationException($"no reader for {shape}"),
    };

    private static Dictionary<string, TValue> BuildDictionary<TValue>(ClassRecord root, Func<ClassRecord, TValue> readValue)
    {
        // Keys are looked up by their exact digits, whatever comparer the writer recorded.
        var result = new Dictionary<string, TValue>(StringComparer.Ordinal);
        if (!root.HasMember(NrbfNames.KeyValuePairs) || root.GetArrayRecord(NrbfNames.KeyValuePairs) is not { } array)
        {
            return result;
        }

        if (array is not SZArrayRecord<SerializationRecord> pairs)
        {
            throw new InvalidOperationException($"{NrbfNames.KeyValuePairs} is not a list of pairs");
        }

        foreach (var item in pairs.GetArray(allowNulls: false))
        {
            var pair = item as ClassRecord ?? throw new InvalidOperationException("a key/value pair is not an object");
            var key = pair.GetString(NrbfNames.Key) ?? throw new InvalidOperationException("a key is null");
            if (!result.TryAdd(key, readValue(pair)))
            {
                throw new InvalidOperationException($"the key '{key}' occurs twice");
            }
        }

        return result;
    }

    private static BagModule.PurchaseType ReadPurchaseType(ClassRecord pair)
    {
        var value = pair.GetClassRecord(NrbfNames.Value) ?? throw new InvalidOperationException("an ownership value is null");
        if (value.TypeName.FullName != NrbfNames.PurchaseType)
        {
            throw new InvalidOperationException($"an ownership value is a {value.TypeName.FullName}");
        }

        // Any number is kept, as an enumeration allows: the bag decides what an unknown one means.
        return (BagModule.PurchaseType)value.GetInt32(NrbfNames.EnumValue);
    }

    private static string Describe(Shape shape, SerializationRecord? root) => shape switch
    {
        Shape.Boolean => "a bool",
        Shape.Int32 => "a 32-bit int",
        Shape.String => "a string",
        Shape.IntDictionary => "a dictionary of string to 32-bit int",
        Shape.FloatDictionary => "a dictionary of string to 32-bit float",
        Shape.PurchaseDictionary => $"a dictionary of string to {NrbfNames.PurchaseType}",
        Shape.Grid16 => "a grid of 16-bit ints",
        _ => root is null ? "a value of no stored shape" : $"a {DescribeRecord(root)}",
    };

    private static string DescribeRecord(SerializationRecord root)
    {
        try
        {
            return root.TypeName.FullName;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return root.RecordType.ToString();
        }
    }
}
