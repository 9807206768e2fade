/*
 * Checks the game's stream code against BinaryFormatter by building a value from StoredShapes,
 * writing it with one side and reading it with the other, or by writing it with both and comparing
 * bytes. Decoded values are compared through their StoredShapes.Describe results. Where the type
 * is known only at run time, the private FromData helper closes the generic Tools.FromData over
 * it. The remaining tests pin the recorded library name, dictionaries with a worn table, and
 * custom comparers.
 */
using System.Reflection;
using System.Text;
using KivoFramework;
using KivoGame;

namespace Skyhop.Game.Tests.Data;

/// <summary>Our streams against the reference serializer's, in both directions, for every stored and downloaded shape.</summary>
public class NrbfInteropTests
{
    [Theory]
    [MemberData(nameof(StoredShapes.Names), MemberType = typeof(StoredShapes))]
    public void Our_stream_is_the_reference_stream_byte_for_byte(string shape)
    {
        var value = StoredShapes.Cases[shape]();

        // Under the name the reference records for the game's assembly, so the two can match.
        var ours = NrbfWriter.Write(value, typeof(BagModule).Assembly.FullName!);
        var reference = ReferenceSerializer.Serialize(value);

        // Hex text makes a failure show the differing bytes in readable form.
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
    }

    [Theory]
    [MemberData(nameof(StoredShapes.Names), MemberType = typeof(StoredShapes))]
    public void The_reference_reads_our_stream_as_the_same_value(string shape)
    {
        var value = StoredShapes.Cases[shape]();

        var read = ReferenceSerializer.Deserialize(Tools.ToData(value));

        Assert.Equal(StoredShapes.Describe(value), StoredShapes.Describe(read));
    }

    [Theory]
    [MemberData(nameof(StoredShapes.Names), MemberType = typeof(StoredShapes))]
    public void We_read_the_reference_stream_as_the_same_value(string shape)
    {
        var value = StoredShapes.Cases[shape]();

        var read = FromData(value.GetType(), ReferenceSerializer.Serialize(value));

        Assert.Equal(StoredShapes.Describe(value), StoredShapes.Describe(read));
    }

    [Fact]
    public void Hero_ownership_is_recorded_under_the_game_library_name()
    {
        var stream = Tools.ToData(StoredShapes.Heroes());

        var read = (Dictionary<string, BagModule.PurchaseType>)ReferenceSerializer.Deserialize(stream);

        // Latin-1 maps each byte to one character, so binary records can be searched as text. In
        // the library record, 05 00 00 00 is the little-endian id and 0B is 11, the length of
        // "Skyhop.Game".
        var text = Encoding.Latin1.GetString(stream);
        Assert.Contains("[KivoGame.BagModule+PurchaseType, Skyhop.Game]]", text, StringComparison.Ordinal);

        // The library record itself: record kind 12, id 5, then the length-prefixed name.
        Assert.Contains("\x0C\x05\0\0\0\x0BSkyhop.Game", text, StringComparison.Ordinal);
        Assert.Equal(BagModule.PurchaseType.notHave, read["6"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Skyhop.Game")]
    [InlineData("Some.Other.Build, Version=9.8.7.6, Culture=neutral, PublicKeyToken=0123456789abcdef")]
    public void Hero_ownership_reads_under_any_library_name(string? library)
    {
        // With null no binder is set, so BinaryFormatter records the assembly's own full name.
        var stream = ReferenceSerializer.Serialize(StoredShapes.Heroes(), library);

        var read = Tools.FromData<Dictionary<string, BagModule.PurchaseType>>(stream);

        Assert.Equal(StoredShapes.Describe(StoredShapes.Heroes()), StoredShapes.Describe(read));
    }

    [Fact]
    public void A_dictionary_changed_after_filling_still_reads_back_on_both_sides()
    {
        // Removals and a clear leave a table larger than the pairs and a change count above it.
        var scores = StoredShapes.Chapters(i => i, 12);
        // Removing "3" and adding it again refills a freed slot; removing "0" then leaves a hole,
        // so count and table size differ when the dictionary is written.
        scores.Remove("3");
        scores["3"] = 33;
        scores.Remove("0");
        var cleared = StoredShapes.Chapters(i => (float)i, 5);
        cleared.Clear();

        foreach (var value in new object[] { scores, cleared })
        {
            var ours = Tools.ToData(value);
            Assert.Equal(StoredShapes.Describe(value), StoredShapes.Describe(ReferenceSerializer.Deserialize(ours)));
            Assert.Equal(StoredShapes.Describe(value), StoredShapes.Describe(FromData(value.GetType(), ReferenceSerializer.Serialize(value))));
        }
    }

    [Fact]
    public void A_dictionary_with_a_custom_comparer_reads_with_exact_keys()
    {
        // Only the pairs survive: "a" is found and "A" is not, although the source dictionary
        // would have found both.
        var loose = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["a"] = 1 };

        var read = Tools.FromData<Dictionary<string, int>>(ReferenceSerializer.Serialize(loose));

        Assert.Equal(1, read["a"]);
        Assert.False(read.ContainsKey("A"));
    }

    private static object? FromData(Type type, byte[] data)
    {
        // The lookup is by name alone, so a second public FromData overload would make it
        // ambiguous and throw.
        var read = typeof(Tools).GetMethod(nameof(Tools.FromData))!.MakeGenericMethod(type);
        try
        {
            return read.Invoke(null, [data]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the reader throws; unwrapping shows the test the reader's own
            // exception.
            throw e.InnerException;
        }
    }
}
