/*
 * Pins how StorageModule keeps values in the preferences: the names and numbers of the keys, the
 * base64 text stored under them, and what loading does when a value is absent or of another type.
 * Each test works on a world with its own preferences, which StorageModule reaches through the
 * current world, not through an argument. Tests that know the type only at run time go through the
 * private Save, Load and LoadDef helpers, which share Invoke to pick the right generic overload.
 */
using KivoFramework;
using KivoGame;

namespace Skyhop.Game.Tests.Data;

public class StorageModuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no stored value carries over from one
    /// case to the next.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create().Current().Prefs().Build();

    /// <summary>
    /// Key, preference name and number. The numbers have gaps, 9 to 10 and 28 to 39, so a key's
    /// number can't be worked out from its position. A new key needs a row here, or the count test
    /// below fails.
    /// </summary>
    public static TheoryData<StorageKey, string, int> Keys => new()
    {
        { StorageKey.IsOldPlayer, "IsOldPlayer", 0 },
        { StorageKey.TotalCoins, "TotalCoins", 1 },
        { StorageKey.Heros, "Heros", 2 },
        { StorageKey.ScoresPerChapter, "ScoresPerChapter", 3 },
        { StorageKey.ProgressPerChapter, "ProgressPerChapter", 4 },
        { StorageKey.CurrentHero, "CurrentHero", 5 },
        { StorageKey.CurrentChapter, "CurrentChapter", 6 },
        { StorageKey.Audio, "Audio", 7 },
        { StorageKey.Music, "Music", 8 },
        { StorageKey.HasFinishChapter, "HasFinishChapter", 11 },
        { StorageKey.UserID, "UserID", 12 },
        { StorageKey.IntTotalRetryCount, "IntTotalRetryCount", 13 },
        { StorageKey.IntBeginLevelTime, "IntBeginLevelTime", 14 },
        { StorageKey.Language, "Language", 15 },
        { StorageKey.Fullscreen, "Fullscreen", 16 },
        { StorageKey.WindowPlacement, "WindowPlacement", 17 },
        { StorageKey.MusicVolume, "MusicVolume", 18 },
        { StorageKey.EffectsVolume, "EffectsVolume", 19 },
        { StorageKey.JumpKeys, "JumpKeys", 20 },
        { StorageKey.JumpButton, "JumpButton", 21 },
        { StorageKey.PauseKeys, "PauseKeys", 22 },
        { StorageKey.PauseButton, "PauseButton", 23 },
        { StorageKey.ShowTimer, "ShowTimer", 24 },
        { StorageKey.GameSpeed, "GameSpeed", 25 },
        { StorageKey.Invincible, "Invincible", 26 },
        { StorageKey.BestTime, "BestTime", 27 },
        { StorageKey.ShowGhost, "ShowGhost", 40 },
        { StorageKey.FlagKeys, "FlagKeys", 41 },
        { StorageKey.FlagButton, "FlagButton", 42 },
    };

    /// <summary>
    /// Pairs a key with the name of a shape in StoredShapes. HasFinishChapter comes twice, with two
    /// different shapes.
    /// </summary>
    public static TheoryData<StorageKey, string> SavedValues => new()
    {
        { StorageKey.IsOldPlayer, "bool true" },
        { StorageKey.Music, "bool false" },
        { StorageKey.TotalCoins, "int zero" },
        { StorageKey.UserID, "int user id" },
        { StorageKey.CurrentHero, "string hero id" },
        { StorageKey.CurrentChapter, "string non-ascii" },
        { StorageKey.Heros, "heroes default" },
        { StorageKey.ScoresPerChapter, "scores first run" },
        { StorageKey.ProgressPerChapter, "progress heights" },
        { StorageKey.HasFinishChapter, "finished" },
        { StorageKey.HasFinishChapter, "scores empty" },
    };

    public void Dispose() => world.Dispose();

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_keeps_its_number_and_its_member_name_is_the_preference_name(StorageKey key, string name, int number)
    {
        // Reordering or inserting members without explicit numbers would shift the later ones and
        // fail here.
        Assert.Equal(number, (int)key);
        Assert.Equal(name, StorageModule.NameOf(key));
    }

    [Fact]
    public void There_are_no_other_keys()
    {
        // The rows above prove the listed keys exist; equal counts then rule out an unlisted one.
        // This holds only while no key is listed twice.
        Assert.Equal(Keys.Count, Enum.GetValues<StorageKey>().Length);
    }

    [Theory]
    [MemberData(nameof(SavedValues))]
    public void A_saved_value_is_the_base64_of_its_stream_under_the_key_name_and_loads_back(StorageKey key, string shape)
    {
        var value = StoredShapes.Cases[shape]();

        // Goes through the helper because the value is typed object here, and a direct call would
        // save it as object, not as its real type.
        Save(key, value);

        // One save leaves exactly one preference, with no side entries.
        Assert.Equal([StorageModule.NameOf(key)], world.Prefs.Keys);
        Assert.Equal(Convert.ToBase64String(Tools.ToData(value)), world.Prefs.GetString(StorageModule.NameOf(key)));
        Assert.True(StorageModule.Has(key));
        Assert.Equal(StoredShapes.Describe(value), StoredShapes.Describe(Load(key, value.GetType())));
        // A clean round trip logs nothing.
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void Saving_again_replaces_the_value()
    {
        StorageModule.Save(StorageKey.TotalCoins, 10);
        StorageModule.Save(StorageKey.TotalCoins, 25);

        Assert.Equal(25, StorageModule.Load<int>(StorageKey.TotalCoins));
        // The second save reuses the name, so there is still one entry.
        Assert.Single(world.Prefs.Keys);
    }

    [Fact]
    public void False_under_audio_is_present_and_wins_over_the_default()
    {
        // False is also what a missing bool would default to, so only a real presence check tells
        // the two apart. The default passed below is true, to make a mix-up visible.
        StorageModule.Save(StorageKey.Audio, false);

        Assert.True(StorageModule.Has(StorageKey.Audio));
        Assert.False(StorageModule.LoadDef(StorageKey.Audio, true));
    }

    [Fact]
    public void The_default_is_the_callers_own_object_and_is_not_written()
    {
        var empty = new Dictionary<string, int>();

        var loaded = StorageModule.LoadDef(StorageKey.ScoresPerChapter, empty);

        // The same object comes back, not a copy, so a caller that fills it changes its own
        // dictionary and must call Save to keep the result.
        Assert.Same(empty, loaded);
        Assert.False(StorageModule.Has(StorageKey.ScoresPerChapter));
        Assert.Empty(world.Prefs.Keys);
    }

    [Theory]
    [InlineData(0, "ScoresPerChapter0")]
    [InlineData(3, "ScoresPerChapter3")]
    [InlineData(12, "ScoresPerChapter12")]
    public void An_indexed_key_appends_the_index_in_decimal(int index, string name)
    {
        // The index follows the name with no separator or padding, as 12 gives
        // "ScoresPerChapter12".
        Assert.Equal(name, StorageModule.NameOf(StorageKey.ScoresPerChapter, index));

        // Adding the index makes the content differ per case: for index 3 the entry "9" holds 12,
        // which the load below expects as index + 9.
        StorageModule.Save(StorageKey.ScoresPerChapter, index, StoredShapes.Chapters(i => i + index));

        Assert.Equal([name], world.Prefs.Keys);
        Assert.True(StorageModule.Has(StorageKey.ScoresPerChapter, index));
        // Saving under an index makes neither the plain key nor the next index present.
        Assert.False(StorageModule.Has(StorageKey.ScoresPerChapter));
        Assert.False(StorageModule.Has(StorageKey.ScoresPerChapter, index + 1));
        Assert.Equal(index + 9, StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter, index)["9"]);
        // The next index was not saved, so the default is used; -1 can't be mistaken for the saved
        // entry, which is at least 9.
        Assert.Equal(-1, StorageModule.LoadDef(StorageKey.ScoresPerChapter, index + 1, new Dictionary<string, int> { ["9"] = -1 })["9"]);
    }

    [Fact]
    public void The_plain_key_looks_for_neither_indexed_name()
    {
        // Indexes 0 and 3 are both stored, so a plain key treated as index 0, or as a prefix of
        // the name, would be found by mistake.
        StorageModule.Save(StorageKey.ScoresPerChapter, 0, new Dictionary<string, int>());
        StorageModule.Save(StorageKey.ScoresPerChapter, 3, new Dictionary<string, int>());

        Assert.False(StorageModule.Has(StorageKey.ScoresPerChapter));
    }

    [Fact]
    public void Ownership_reads_back_as_the_enumeration()
    {
        StorageModule.Save(StorageKey.Heros, StoredShapes.Heroes());

        // The type argument has to be the enumeration: asking for int values is a type fault, as
        // the mismatch cases below show.
        var heroes = StorageModule.Load<Dictionary<string, BagModule.PurchaseType>>(StorageKey.Heros);

        Assert.Equal(BagModule.PurchaseType.purchased, heroes["1"]);
        Assert.All(["2", "3", "4", "5", "6"], id => Assert.Equal(BagModule.PurchaseType.notHave, heroes[id]));
    }

    [Fact]
    public void Loading_an_absent_key_fails()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => StorageModule.Load<int>(StorageKey.TotalCoins));

        // Load has no default to fall back on, unlike LoadDef, and the message carries the
        // preference name.
        Assert.Equal("there is no readable stored value TotalCoins", error.Message);
    }

    /// <summary>
    /// Each row gives the stored shape, the type asked for and the full message. The rows cover
    /// plain values, dictionaries whose value types differ, and the enumeration against int in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData("int zero", typeof(bool), "the stream holds a 32-bit int, not a bool")]
    [InlineData("bool true", typeof(int), "the stream holds a bool, not a 32-bit int")]
    [InlineData("string hero id", typeof(int), "the stream holds a string, not a 32-bit int")]
    [InlineData("scores first run", typeof(Dictionary<string, float>), "the stream holds a dictionary of string to 32-bit int, not a dictionary of string to 32-bit float")]
    [InlineData("progress heights", typeof(Dictionary<string, int>), "the stream holds a dictionary of string to 32-bit float, not a dictionary of string to 32-bit int")]
    [InlineData("scores first run", typeof(Dictionary<string, BagModule.PurchaseType>), "the stream holds a dictionary of string to 32-bit int, not a dictionary of string to KivoGame.BagModule+PurchaseType")]
    [InlineData("heroes default", typeof(Dictionary<string, int>), "the stream holds a dictionary of string to KivoGame.BagModule+PurchaseType, not a dictionary of string to 32-bit int")]
    public void A_value_of_another_type_fails_and_stays_stored(string shape, Type asked, string message)
    {
        // TotalCoins takes any supported shape, as the key itself does not fix a type.
        Save(StorageKey.TotalCoins, StoredShapes.Cases[shape]());
        var stored = world.Prefs.GetString("TotalCoins");

        var load = Assert.Throws<InvalidCastException>(() => Load(StorageKey.TotalCoins, asked));
        // The default stands in only for an absent value. A present value of another type fails
        // here too, so a wrong type argument can't pass as a missing save.
        var loadDef = Assert.Throws<InvalidCastException>(() => LoadDef(StorageKey.TotalCoins, asked));

        Assert.Equal(message, load.Message);
        Assert.Equal(message, loadDef.Message);
        Assert.True(StorageModule.Has(StorageKey.TotalCoins));
        // Unlike damaged text, a type mismatch leaves the entry under its own name, with no ".bad"
        // copy and no log entry, so a caller asking for the right type can still read it.
        Assert.Equal(["TotalCoins"], world.Prefs.Keys);
        Assert.Equal(stored, world.Prefs.GetString("TotalCoins"));
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void A_stream_of_a_type_the_game_never_stores_is_a_type_fault_too()
    {
        // Written straight to the preferences, because Save would not accept a list.
        world.Prefs.SetString("TotalCoins", Convert.ToBase64String(ReferenceSerializer.Serialize(new List<int> { 1 })));

        // Has asks only whether the stream is readable, not whether the game knows its type.
        Assert.True(StorageModule.Has(StorageKey.TotalCoins));
        var error = Assert.Throws<InvalidCastException>(() => StorageModule.Load<int>(StorageKey.TotalCoins));
        // Only the start is compared, since the rest of the type name carries the runtime's
        // assembly name and version.
        Assert.StartsWith("the stream holds a System.Collections.Generic.List`1[[System.Int32,", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(typeof(long))]
    [InlineData(typeof(Dictionary<string, string>))]
    [InlineData(typeof(int[]))]
    public void Shapes_the_game_does_not_store_are_refused_on_both_sides(Type type)
    {
        // An array needs a length, so int[] gets 3 elements; the other types use their
        // parameterless form, giving 0 and an empty dictionary.
        var value = Activator.CreateInstance(type, type == typeof(int[]) ? [3] : null)!;

        Assert.Throws<NotSupportedException>(() => Save(StorageKey.TotalCoins, value));
        // A readable int is stored first, so the failure below comes from the type asked for and
        // not from an absent key.
        StorageModule.Save(StorageKey.TotalCoins, 1);
        Assert.Throws<NotSupportedException>(() => Load(StorageKey.TotalCoins, type));
    }

    [Fact]
    public void Without_a_prefs_store_every_call_fails_plainly()
    {
        // Takes the place of the fixture's world as the current one and has no preferences added.
        // Dispose still releases the fixture's world.
        new Skyhop.Engine.Core.World().MakeCurrent();

        Assert.Throws<InvalidOperationException>(() => StorageModule.Has(StorageKey.Audio));
        Assert.Throws<InvalidOperationException>(() => StorageModule.Save(StorageKey.Audio, true));
    }

    /// <summary>
    /// MakeGenericMethodParameter(0) stands for the method's own T in the signature, which selects
    /// the two-argument Save and not the one that also takes an index.
    /// </summary>
    private static void Save(StorageKey key, object value) =>
        Invoke(nameof(StorageModule.Save), [typeof(StorageKey), Type.MakeGenericMethodParameter(0)], value.GetType(), key, value);

    /// <summary>
    /// The single StorageKey parameter selects the Load without an index.
    /// </summary>
    private static object? Load(StorageKey key, Type type) =>
        Invoke(nameof(StorageModule.Load), [typeof(StorageKey)], type, key);

    /// <summary>
    /// The default is a zeroed instance for value types and null for reference types. The mismatch
    /// test needs no meaningful default, since it expects the call to throw.
    /// </summary>
    private static object? LoadDef(StorageKey key, Type type) =>
        Invoke(nameof(StorageModule.LoadDef), [typeof(StorageKey), Type.MakeGenericMethodParameter(0)], type, key, type.IsValueType ? Activator.CreateInstance(type) : null);

    /// <summary>
    /// The 1 passed to GetMethod asks for methods with one type parameter, and the parameter list
    /// then settles the overload. If a signature in StorageModule changes, the lookup returns null
    /// and the tests fail at run time, not at compile time.
    /// </summary>
    private static object? Invoke(string name, Type[] parameters, Type type, params object?[] arguments)
    {
        var method = typeof(StorageModule).GetMethod(name, 1, parameters)!.MakeGenericMethod(type);
        try
        {
            return method.Invoke(null, arguments);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // Assert.Throws accepts only the exact exception type, so the wrapper added by
            // reflection has to come off first.
            throw e.InnerException;
        }
    }
}
