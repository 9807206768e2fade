using System.Runtime.CompilerServices;
using System.Text;
using KivoGame;

namespace KivoFramework;

/// <summary>
/// Writes the few shapes the game stores as MS-NRBF streams, record for record as the
/// reference serializer lays them out (same record kinds, ids, library ids and member
/// infos), so a stream from either side reads on the other.
/// Dictionaries carry <c>Version</c> = their count (what a dictionary filled by adds has)
/// and <c>HashSize</c> = their real capacity; with no capacity the pairs are left out, as
/// the reference does.
/// </summary>
internal sealed class NrbfWriter
{
    private const byte HeaderRecord = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte ObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte Library = 12;

    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;

    private const byte ArraySingle = 0;
    private const byte ArrayRectangular = 2;

    private const byte Boolean = 1;
    private const byte Int16 = 7;
    private const byte Int32 = 8;
    private const byte Single = 11;

    private static readonly string IntDictionary = NrbfNames.DictionaryOf(NrbfNames.SystemArgument(NrbfNames.Int32));
    private static readonly string IntPair = NrbfNames.PairOf(NrbfNames.SystemArgument(NrbfNames.Int32));
    private static readonly string FloatDictionary = NrbfNames.DictionaryOf(NrbfNames.SystemArgument(NrbfNames.Single));
    private static readonly string FloatPair = NrbfNames.PairOf(NrbfNames.SystemArgument(NrbfNames.Single));
    private static readonly string IntPairArray = IntPair + "[]";
    private static readonly string FloatPairArray = FloatPair + "[]";

    // Saves come from the main thread one at a time; one buffer per thread keeps them from
    // growing a new stream each time.
    [ThreadStatic]
    private static NrbfWriter? perThread;

    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter output;
    private readonly string gameLibrary;
    private readonly string purchaseDictionary;
    private readonly string purchasePair;
    private readonly string purchasePairArray;
    private int nextId;

    private NrbfWriter(string gameLibrary)
    {
        output = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);
        this.gameLibrary = gameLibrary;
        var purchaseArgument = $"[{NrbfNames.PurchaseType}, {gameLibrary}]";
        purchaseDictionary = NrbfNames.DictionaryOf(purchaseArgument);
        purchasePair = NrbfNames.PairOf(purchaseArgument);
        purchasePairArray = purchasePair + "[]";
    }

    /// <summary>The stream of <paramref name="value"/>; throws <see cref="NotSupportedException"/> for a shape the game does not store.</summary>
    public static byte[] Write(object value) => WriteInPlace(value).ToArray();

    /// <summary>The same, with the game's types recorded under <paramref name="gameLibrary"/> instead of <see cref="NrbfNames.GameLibrary"/>.</summary>
    public static byte[] Write(object value, string gameLibrary) => new NrbfWriter(gameLibrary).WriteStream(value).ToArray();

    /// <summary>
    /// The stream of <paramref name="value"/> in this thread's buffer, good until the thread's next
    /// write: a save that only compares or encodes it makes no garbage.
    /// </summary>
    public static ReadOnlySpan<byte> WriteInPlace<T>(T value)
        where T : notnull => (perThread ??= new NrbfWriter(NrbfNames.GameLibrary)).WriteStream(value);

    private ReadOnlySpan<byte> WriteStream<T>(T value)
        where T : notnull
    {
        // A number is never null, and is not boxed to be asked.
        if (!typeof(T).IsValueType && value is null)
        {
            throw new ArgumentNullException(nameof(value));
        }

        buffer.SetLength(0);
        nextId = 1;
        WriteRoot(value);
        output.Flush();
        return buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
    }

    private void WriteRoot<T>(T value)
        where T : notnull
    {
        output.Write(HeaderRecord);
        output.Write(1);
        output.Write(-1);
        output.Write(1);
        output.Write(0);

        // The two primitives are told apart by type, not by a pattern on the value, so a number is not boxed to be written.
        if (typeof(T) == typeof(bool))
        {
            WriteBoxed(NrbfNames.Boolean, Boolean);
            output.Write(Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            WriteBoxed(NrbfNames.Int32, Int32);
            output.Write(Unsafe.As<T, int>(ref value));
        }
        else
        {
            WriteObject(value);
        }

        output.Write(MessageEnd);
    }

    private void WriteObject(object value)
    {
        switch (value)
        {
            case bool flag:
                WriteBoxed(NrbfNames.Boolean, Boolean);
                output.Write(flag);
                break;
            case int number:
                WriteBoxed(NrbfNames.Int32, Int32);
                output.Write(number);
                break;
            case string text:
                WriteString(text);
                break;
            case Dictionary<string, int> ints:
                WriteDictionary(ints, IntDictionary, IntPair, IntPairArray, Int32, static (o, v) => o.Write(v));
                break;
            case Dictionary<string, float> floats:
                WriteDictionary(floats, FloatDictionary, FloatPair, FloatPairArray, Single, static (o, v) => o.Write(v));
                break;
            case Dictionary<string, BagModule.PurchaseType> owned:
                WritePurchaseDictionary(owned);
                break;
            case short[,] grid:
                WriteGrid(grid);
                break;
            default:
                throw new NotSupportedException($"{value.GetType()} is not a shape the game stores");
        }
    }

    private void WriteBoxed(string typeName, byte primitive)
    {
        output.Write(SystemClassWithMembersAndTypes);
        output.Write(nextId++);
        output.Write(typeName);
        output.Write(1);
        output.Write(NrbfNames.BoxedValue);
        output.Write(TypePrimitive);
        output.Write(primitive);
    }

    private void WriteString(string text)
    {
        output.Write(ObjectString);
        output.Write(nextId++);
        output.Write(text);
    }

    private void WriteGrid(short[,] grid)
    {
        output.Write(BinaryArray);
        output.Write(nextId++);
        output.Write(ArrayRectangular);
        output.Write(2);
        output.Write(grid.GetLength(0));
        output.Write(grid.GetLength(1));
        output.Write(TypePrimitive);
        output.Write(Int16);
        foreach (var cell in grid)
        {
            output.Write(cell);
        }
    }

    private void WriteDictionary<TValue>(
        Dictionary<string, TValue> dictionary, string typeName, string pairName, string pairArrayName, byte primitive, Action<BinaryWriter, TValue> writeValue)
    {
        if (!WriteDictionaryHead(dictionary, typeName, pairName, pairArrayName))
        {
            return;
        }

        var pairId = 0;
        foreach (var (key, value) in dictionary)
        {
            if (pairId == 0)
            {
                pairId = nextId++;
                WritePairHead(-pairId, pairName);
                output.Write(TypeString);
                output.Write(TypePrimitive);
                output.Write(primitive);
            }
            else
            {
                WriteClassWithId(-nextId++, -pairId);
            }

            WriteString(key);
            writeValue(output, value);
        }
    }

    private void WritePurchaseDictionary(Dictionary<string, BagModule.PurchaseType> dictionary)
    {
        if (!WriteDictionaryHead(dictionary, purchaseDictionary, purchasePair, purchasePairArray))
        {
            return;
        }

        var pairId = 0;
        var libraryId = 0;
        var enumId = 0;
        foreach (var (key, value) in dictionary)
        {
            if (pairId == 0)
            {
                pairId = nextId++;
                libraryId = nextId++;
                output.Write(Library);
                output.Write(libraryId);
                output.Write(gameLibrary);
                WritePairHead(-pairId, purchasePair);
                output.Write(TypeString);
                output.Write(TypeClass);
                output.Write(NrbfNames.PurchaseType);
                output.Write(libraryId);
            }
            else
            {
                WriteClassWithId(-nextId++, -pairId);
            }

            WriteString(key);
            if (enumId == 0)
            {
                enumId = nextId++;
                output.Write(ClassWithMembersAndTypes);
                output.Write(-enumId);
                output.Write(NrbfNames.PurchaseType);
                output.Write(1);
                output.Write(NrbfNames.EnumValue);
                output.Write(TypePrimitive);
                output.Write(Int32);
                output.Write(libraryId);
            }
            else
            {
                WriteClassWithId(-nextId++, -enumId);
            }

            output.Write((int)value);
        }
    }

    /// <summary>Writes the dictionary, its comparer and the head of its pair array; false when it has no pairs to follow.</summary>
    private bool WriteDictionaryHead<TValue>(Dictionary<string, TValue> dictionary, string typeName, string pairName, string pairArrayName)
    {
        // Asking for no room changes nothing and tells the current capacity, the size of the hash table.
        var hashSize = dictionary.EnsureCapacity(0);
        var hasPairs = hashSize > 0;
        var rootId = nextId++;
        output.Write(SystemClassWithMembersAndTypes);
        output.Write(rootId);
        output.Write(typeName);
        output.Write(hasPairs ? 4 : 3);
        output.Write(NrbfNames.Version);
        output.Write(NrbfNames.Comparer);
        output.Write(NrbfNames.HashSize);
        if (hasPairs)
        {
            output.Write(NrbfNames.KeyValuePairs);
        }

        output.Write(TypePrimitive);
        output.Write(TypeSystemClass);
        output.Write(TypePrimitive);
        if (hasPairs)
        {
            output.Write(TypeSystemClass);
        }

        output.Write(Int32);
        output.Write(NrbfNames.StringComparer);
        output.Write(Int32);
        if (hasPairs)
        {
            output.Write(pairArrayName);
        }

        var comparerId = nextId++;
        output.Write(dictionary.Count);
        output.Write(MemberReference);
        output.Write(comparerId);
        output.Write(hashSize);
        var arrayId = 0;
        if (hasPairs)
        {
            arrayId = nextId++;
            output.Write(MemberReference);
            output.Write(arrayId);
        }

        output.Write(SystemClassWithMembersAndTypes);
        output.Write(comparerId);
        output.Write(NrbfNames.StringComparer);
        output.Write(0);
        if (!hasPairs)
        {
            return false;
        }

        output.Write(BinaryArray);
        output.Write(arrayId);
        output.Write(ArraySingle);
        output.Write(1);
        output.Write(dictionary.Count);
        output.Write(TypeSystemClass);
        output.Write(pairName);
        return true;
    }

    private void WritePairHead(int id, string pairName)
    {
        output.Write(SystemClassWithMembersAndTypes);
        output.Write(id);
        output.Write(pairName);
        output.Write(2);
        output.Write(NrbfNames.Key);
        output.Write(NrbfNames.Value);
    }

    private void WriteClassWithId(int id, int metadataId)
    {
        output.Write(ClassWithId);
        output.Write(id);
        output.Write(metadataId);
    }
}
