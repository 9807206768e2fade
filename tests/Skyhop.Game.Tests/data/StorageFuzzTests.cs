/*
 * Feeds damaged input to the stream reader and to StorageModule and sorts what happens into a few
 * permitted outcomes. Stream tests go through Read, which calls Tools.FromData by reflection,
 * classifies the exception and checks the allocation budget. Mutate makes random damage from a
 * seed derived from the shape name, while the Hostile table holds hand-built streams made with
 * Stream, Ints and Patched. Stored-text tests work on the world's preferences instead, where an
 * unreadable text must move to a ".bad" name.
 */
using System.Reflection;
using System.Text;
using KivoFramework;
using KivoGame;

namespace Skyhop.Game.Tests.Data;

/// <summary>
/// Truncated, mutated and hostile streams and texts, from a fixed seed in a bounded number of
/// rounds: each one either decodes or fails with one of the defined faults, and none makes the
/// reader allocate far beyond its input.
/// </summary>
public class StorageFuzzTests : IDisposable
{
    /// <summary>
    /// Stream tests run 300 rounds per shape; stored-text tests run a third of that, 100.
    /// </summary>
    private const int Rounds = 300;

    // What one read may allocate: a fixed allowance plus a multiple of the input size.
    private const long FixedAllowance = 64 * 1024;
    /// <summary>
    /// With the fixed part, a 1,000-byte stream must stay below 65,536 + 32,000 = 97,536 allocated
    /// bytes.
    /// </summary>
    private const long PerInputByte = 32;

    private readonly TestWorld world = TestWorld.Create().Current().Prefs().Build();

    /// <summary>
    /// The permitted results of one read. Any other exception fails the test inside Read.
    /// </summary>
    private enum Outcome
    {
        /// <summary>
        /// The read returned without an exception; the value itself is not checked, since a
        /// mutation may change it and still leave a valid stream.
        /// </summary>
        Decoded,
        /// <summary>
        /// The reader threw SerializedDataException.
        /// </summary>
        Damaged,
        /// <summary>
        /// The reader threw InvalidCastException, as when a mutation turns the stream into one of a
        /// different type.
        /// </summary>
        OtherType,
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [MemberData(nameof(StoredShapes.Names), MemberType = typeof(StoredShapes))]
    public void Mutated_streams_decode_or_fail_cleanly(string shape)
    {
        var value = StoredShapes.Cases[shape]();
        var original = Tools.ToData(value);
        // The seed depends on the shape name alone, so a failing round comes back on the next run.
        var random = new Random(Seed(shape));
        var outcomes = new Dictionary<Outcome, int>();

        for (var round = 0; round < Rounds; round++)
        {
            var mutated = Mutate(original, random, out var truncated);
            var outcome = Read(value.GetType(), mutated);
            // GetValueOrDefault gives 0 for an outcome not seen yet, so the first one counts as 1.
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

            // A stream cut short has lost its end record at least, so it never passes as whole.
            if (truncated)
            {
                Assert.Equal(Outcome.Damaged, outcome);
            }
        }

        // At least 76 of the 300 rounds must be refused. Truncation is drawn in about one round of
        // five, some 60, so the other kinds of damage have to be noticed too.
        Assert.True(outcomes.GetValueOrDefault(Outcome.Damaged) > Rounds / 4, $"only {outcomes.GetValueOrDefault(Outcome.Damaged)} of {Rounds} mutations were refused");
    }

    [Theory]
    [MemberData(nameof(StoredShapes.Names), MemberType = typeof(StoredShapes))]
    public void Mutated_stored_texts_are_read_or_set_aside_but_never_lost(string shape)
    {
        var value = StoredShapes.Cases[shape]();
        var text = Convert.ToBase64String(Tools.ToData(value));
        var random = new Random(Seed(shape) + 1);
        // Besides the base64 characters and padding, this holds "!" and "-", which standard base64
        // lacks, and white space, so both readable and unreadable texts come up.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=!- \n";

        for (var round = 0; round < Rounds / 3; round++)
        {
            // A ".bad" entry left by an earlier round would break the check on the exact set of
            // names below.
            world.Prefs.DeleteAll();
            var chars = text.ToCharArray();
            // Replaces one to three characters, as the upper bound of Next is exclusive. A draw
            // may repeat the old character, so a text can come through unchanged.
            for (var n = random.Next(1, 4); n > 0; n--)
            {
                chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
            }

            // About one round in four also cuts the tail off, keeping at most all but one
            // character.
            var mutated = new string(chars, 0, random.Next(4) == 0 ? random.Next(chars.Length) : chars.Length);
            // The key is the same for all shapes; Has takes no type, so the shape need not match
            // what the game keeps there.
            world.Prefs.SetString("ProgressPerChapter", mutated);
            // Errors pile up over the rounds, so the checks compare with this count and not with
            // zero.
            var errorsBefore = world.Errors.Count;

            bool present;
            try
            {
                present = StorageModule.Has(StorageKey.ProgressPerChapter);
            }
            catch (Exception e)
            {
                // Has must report bad text by returning false, so any exception is a failure; the
                // message carries the text to replay it.
                throw new Xunit.Sdk.XunitException($"Has threw {e.GetType().Name} for the text {mutated}: {e.Message}");
            }

            if (present)
            {
                // Present means untouched: the text stays as it was and nothing is reported.
                Assert.Equal(mutated, world.Prefs.GetString("ProgressPerChapter"));
                Assert.Equal(errorsBefore, world.Errors.Count);
            }
            else
            {
                // Absent means set aside: the original name is gone, the exact text sits under the
                // ".bad" name, and one error was reported.
                Assert.Equal(["ProgressPerChapter.bad"], world.Prefs.Keys);
                Assert.Equal(mutated, world.Prefs.GetString("ProgressPerChapter.bad"));
                Assert.Equal(errorsBefore + 1, world.Errors.Count);
            }
        }
    }

    public static TheoryData<string> HostileStreams => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileStreams))]
    public void Hostile_streams_are_refused_without_following_their_claims(string name)
    {
        var (data, type) = Hostile[name]();

        // Read also enforces the allocation budget, so a reader that reserved memory for a claimed
        // size would fail here even if it refused the stream afterwards.
        Assert.Equal(Outcome.Damaged, Read(type, data));
    }

    [Fact]
    public void A_stream_over_the_limit_is_refused_before_decoding()
    {
        // A string stream is its text plus 26 bytes of header, record, length prefix and end.
        var fits = new string('z', Tools.MaxDataBytes - 26);
        // The 26 bytes are 17 of header, 1 of record kind, 4 of id, 3 of length prefix and 1 of
        // end. A prefix byte carries 7 bits, so three of them fit text of 16,384 to 2,097,151
        // bytes; a limit outside that range would change the 26.
        var over = fits + "z";

        var error = Assert.Throws<SerializedDataException>(() => Tools.FromData<string>(Tools.ToData(over)));

        Assert.Equal($"the stream has {Tools.MaxDataBytes + 1} bytes, more than the {Tools.MaxDataBytes} allowed", error.Message);
        // The limit is inclusive: a stream of exactly MaxDataBytes still decodes.
        Assert.Equal(fits, Tools.FromData<string>(Tools.ToData(fits)));
    }

    [Fact]
    public void A_stream_of_too_many_records_is_refused()
    {
        // Each pair is two records, the pair and its key.
        var many = StoredShapes.Chapters(i => i, 6_000);

        var error = Assert.Throws<SerializedDataException>(() => Tools.FromData<Dictionary<string, int>>(Tools.ToData(many)));

        // 6,000 pairs give 12,000 records plus a few for the dictionary itself, hence the loose
        // pattern; 4,000 pairs give about 8,000 and pass. The larger stream must also stay within
        // the byte limit, or that fault would show instead.
        Assert.Matches(@"^the stream has 1[0-9]{4} records, more than the 10000 allowed$", error.Message);
        Assert.Equal(4_000, Tools.FromData<Dictionary<string, int>>(Tools.ToData(StoredShapes.Chapters(i => i, 4_000))).Count);
    }

    /// <summary>
    /// Builders keyed by test name, each giving a stream and the type to ask for. The string prefix
    /// FF FF FF FF 07 holds 7 bits per byte, lowest first, which makes 2,147,483,647. The patched
    /// cases swap runs of equal length, so the rest of the stream keeps its layout.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Func<(byte[] Data, Type Type)>> Hostile = new Dictionary<string, Func<(byte[], Type)>>
    {
        // A 30000 by 30000 grid with no cells: claims 1.8 GB.
        ["huge grid"] = () => (Stream((byte)0x07, 1, (byte)2, 2, 30_000, 30_000, (byte)0, (byte)7), typeof(short[,])),
        ["negative grid"] = () => (Stream((byte)0x07, 1, (byte)2, 2, -1, 6, (byte)0, (byte)7), typeof(short[,])),
        // A string whose length prefix says two gigabytes.
        ["huge string"] = () => (Stream((byte)0x06, 1, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }, Encoding.UTF8.GetBytes("abc")), typeof(string)),
        ["huge pair list"] = () => (Patched(Tools.ToData(StoredShapes.Chapters(i => i)), Ints((byte)0x07, 3, (byte)0, 1, 10), Ints((byte)0x07, 3, (byte)0, 1, int.MaxValue)), typeof(Dictionary<string, int>)),
        // The pair list member points back at the dictionary itself.
        ["pairs are the dictionary"] = () => (Patched(Tools.ToData(StoredShapes.Chapters(i => i)), Ints((byte)0x09, 3, (byte)0x04, 2), Ints((byte)0x09, 1, (byte)0x04, 2)), typeof(Dictionary<string, int>)),
        ["pair list of strings"] = () => (Patched(Tools.ToData(StoredShapes.Chapters(i => i, 1)), Ints((byte)0x07, 3, (byte)0, 1, 1, (byte)3), Ints((byte)0x07, 3, (byte)0, 1, 1, (byte)1)), typeof(Dictionary<string, int>)),
        ["header only"] = () => (Stream(), typeof(int)),
        ["end before root"] = () => (Stream((byte)0x0B)[..^1], typeof(int)),
        ["unknown record kind"] = () => (Stream((byte)0x63, 1), typeof(int)),
    };

    private static Outcome Read(Type type, byte[] data)
    {
        var read = typeof(Tools).GetMethod(nameof(Tools.FromData))!.MakeGenericMethod(type);
        // Counts everything this thread allocates, even if freed at once, so brief buffers show
        // up. Reflection and exception costs are included, which the fixed allowance has to cover.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Outcome outcome;
        try
        {
            read.Invoke(null, [data]);
            outcome = Outcome.Decoded;
        }
        catch (TargetInvocationException e) when (e.InnerException is SerializedDataException)
        {
            outcome = Outcome.Damaged;
        }
        catch (TargetInvocationException e) when (e.InnerException is InvalidCastException)
        {
            outcome = Outcome.OtherType;
        }
        catch (TargetInvocationException e)
        {
            // Reached only for exceptions the two filters above let through; the hex in the
            // message is enough to replay the read.
            throw new Xunit.Sdk.XunitException($"{e.InnerException!.GetType().Name} for {Convert.ToHexString(data)}: {e.InnerException.Message}");
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(
            allocated < FixedAllowance + (PerInputByte * data.Length),
            $"reading {data.Length} bytes allocated {allocated} bytes: {Convert.ToHexString(data)}");
        return outcome;
    }

    /// <summary>
    /// Applies one of five kinds of damage to a copy, so the original stays whole for the next
    /// round. The truncated flag is set only by the first kind, the one whose outcome is certain.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random, out bool truncated)
    {
        var bytes = new List<byte>(original);
        truncated = false;
        switch (random.Next(5))
        {
            case 0:
                // Keeps 0 to Count - 1 bytes, so at least the last byte is lost.
                var keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
                truncated = true;
                break;
            case 1:
                for (var n = random.Next(1, 5); n > 0; n--)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                break;
            case 2:
                bytes.Insert(random.Next(bytes.Count), (byte)random.Next(256));
                break;
            case 3:
                bytes.RemoveAt(random.Next(bytes.Count));
                break;
            default:
                // Lengths and counts are 32-bit fields: overwrite four bytes with a large claim.
                var at = random.Next(Math.Max(1, bytes.Count - 4));
                // The claims are 2,147,483,647, 1,073,741,824 and -1. In streams longer than four
                // bytes the start position stops short enough that the final end record is never
                // overwritten.
                var claim = BitConverter.GetBytes(random.Next(3) switch { 0 => int.MaxValue, 1 => 0x4000_0000, _ => -1 });
                // The second condition keeps the write inside streams shorter than four bytes.
                for (var i = 0; i < 4 && at + i < bytes.Count; i++)
                {
                    bytes[at + i] = claim[i];
                }

                break;
        }

        return [.. bytes];
    }

    /// <summary>
    /// A fixed formula, because string.GetHashCode differs between processes. For "ab": 17 * 31 +
    /// 97 = 624, then 624 * 31 + 98 = 19,442.
    /// </summary>
    private static int Seed(string shape) => shape.Aggregate(17, (seed, c) => (seed * 31) + c);

    /// <summary>A stream header, the given record fields, and the end record.</summary>
    private static byte[] Stream(params object[] fields) => [.. Ints((byte)0x00, 1, -1, 1, 0), .. Ints(fields), 0x0B];

    /// <summary>Bytes as one byte, ints as four little-endian bytes, arrays as they are.</summary>
    private static byte[] Ints(params object[] fields)
    {
        var bytes = new List<byte>();
        foreach (var field in fields)
        {
            // The boxed type decides the width, so callers must cast: (byte)0x07 adds one byte,
            // while a bare 7 adds 07 00 00 00. Values of other types add nothing.
            switch (field)
            {
                case byte b:
                    bytes.Add(b);
                    break;
                case int i:
                    bytes.AddRange(BitConverter.GetBytes(i));
                    break;
                case byte[] raw:
                    bytes.AddRange(raw);
                    break;
            }
        }

        return [.. bytes];
    }

    private static byte[] Patched(byte[] stream, byte[] from, byte[] to)
    {
        var hex = Convert.ToHexString(stream);
        var find = Convert.ToHexString(from);
        // Without this check a changed layout would leave the stream unpatched and valid, and the
        // hostile case would test nothing.
        Assert.Contains(find, hex, StringComparison.Ordinal);
        return Convert.FromHexString(hex.Replace(find, Convert.ToHexString(to), StringComparison.Ordinal));
    }
}
