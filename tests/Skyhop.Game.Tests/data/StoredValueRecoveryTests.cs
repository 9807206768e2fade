/*
 * Checks what happens when the prefs hold something under a storage key that the game cannot read.
 * The tests write raw text or numbers straight into the prefs, bypassing StorageModule, and then
 * read through StorageModule or StoredValues. The read moves the bad value to a backup key, logs
 * one error and behaves as if the key were missing. The main theory combines the entries of
 * BadTexts with the ways of reading in Entry, and the remaining tests cover wrong types, existing
 * backups, saving afterwards and neighbouring keys.
 */
using System.Text;
using KivoFramework;
using KivoGame;

namespace Skyhop.Game.Tests.Data;

/// <summary>A stored value that cannot be decoded counts as absent, is logged, and is kept aside rather than lost.</summary>
public class StoredValueRecoveryTests : IDisposable
{
    /// <summary>
    /// An expected message is Opening, the reason, ")" and Kept; the bracket opened at the end of
    /// Opening is closed by the tests, not by either constant.
    /// </summary>
    private const string Kept = "; it is kept as TotalCoins.bad and counts as absent";
    private const string Opening = "The stored value TotalCoins cannot be read (";

    private readonly TestWorld world = TestWorld.Create().Current().Prefs().Build();

    /// <summary>
    /// The three ways of reading that can be the first to meet a bad value. They differ only in how
    /// they report absence: false, the caller's default, or a KeyNotFoundException.
    /// </summary>
    public enum Entry
    {
        Has,
        LoadDef,
        Load,
    }

    /// <summary>Bad stored texts and the reason logged for each: whole, or (ending in "…") its opening.</summary>
    public static IReadOnlyDictionary<string, (string Text, string Reason)> BadTexts { get; } = new Dictionary<string, (string, string)>
    {
        // Each text fails at a different stage. The "too long" text adds 4 characters so its
        // length stays a multiple of four and it remains valid Base64, leaving length as the only
        // fault. "AAEC" decodes to the bytes 0, 1, 2. The truncated case keeps the first 30 bytes
        // of a real stream, and "no end record" drops just its last byte.
        ["not base64"] = ("not base64 at all!", "the text is not Base64"),
        ["empty text"] = ("", "the stream is empty"),
        ["too long"] = (new string('A', 1_398_104 + 4), "the text has 1398108 characters, more than the 1398104 allowed"),
        ["no stream"] = ("AAEC", "not a valid stream: …"),
        ["text, not a stream"] = (Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"coins\": 5}")), "not a valid stream: …"),
        ["truncated"] = (Convert.ToBase64String(Tools.ToData(1234)[..30]), "not a valid stream: …"),
        ["no end record"] = (Convert.ToBase64String(Tools.ToData(1234)[..^1]), "not a valid stream: …"),
        ["pair member renamed"] = (Convert.ToBase64String(Renamed(Tools.ToData(StoredShapes.Chapters(i => i)), "key", "kex")), "damaged a dictionary of string to 32-bit int: …"),
    };

    public static TheoryData<string, Entry> Cases
    {
        get
        {
            // The full cross product: 8 bad texts times 3 ways of reading gives 24 cases.
            var cases = new TheoryData<string, Entry>();
            foreach (var name in BadTexts.Keys)
            {
                foreach (var entry in Enum.GetValues<Entry>())
                {
                    cases.Add(name, entry);
                }
            }

            return cases;
        }
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_undecodable_value_is_logged_kept_aside_and_counts_as_absent(string bad, Entry entry)
    {
        var (text, reason) = BadTexts[bad];
        world.Prefs.SetString("TotalCoins", text);

        // This first read triggers the recovery, so it must be the only access to the key before
        // the log and the prefs are checked.
        switch (entry)
        {
            case Entry.Has:
                Assert.False(StorageModule.Has(StorageKey.TotalCoins));
                break;
            case Entry.LoadDef:
                Assert.Equal(-5, StorageModule.LoadDef(StorageKey.TotalCoins, -5));
                break;
            case Entry.Load:
                Assert.Throws<KeyNotFoundException>(() => StorageModule.Load<int>(StorageKey.TotalCoins));
                break;
        }

        var error = Assert.Single(world.Log.Entries).Message;
        // A reason ending in "…" is followed by detail the test does not pin down, so the mark is
        // cut off and only the two ends of the message are compared. Other reasons must match the
        // message exactly.
        if (reason.EndsWith('…'))
        {
            Assert.StartsWith(Opening + reason[..^1], error, StringComparison.Ordinal);
            Assert.EndsWith(")" + Kept, error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(Opening + reason + ")" + Kept, error);
        }

        // The backup is the sole key left, so the value was moved rather than copied, and its text
        // is unchanged.
        Assert.Equal(["TotalCoins.bad"], world.Prefs.Keys);
        Assert.Equal(text, world.Prefs.GetString("TotalCoins.bad"));
        // Later reads find no value at all, so they report absence without logging; the log still
        // holds the single entry from the first read.
        Assert.False(StorageModule.Has(StorageKey.TotalCoins));
        Assert.Equal(7, StorageModule.LoadDef(StorageKey.TotalCoins, 7));
        Assert.Single(world.Log.Entries);
    }

    [Fact]
    public void A_number_where_text_belongs_is_kept_aside_as_that_number()
    {
        // The prefs can hold a number as well as text. The backup must keep that kind, which is
        // why it is read with GetInt below.
        world.Prefs.SetInt("TotalCoins", 350);

        Assert.Equal(0, StorageModule.LoadDef(StorageKey.TotalCoins, 0));

        Assert.Equal([Opening + "it is a number, not text)" + Kept], world.Errors);
        Assert.Equal(350, world.Prefs.GetInt("TotalCoins.bad"));
        Assert.False(world.Prefs.HasKey("TotalCoins"));
    }

    [Fact]
    public void A_value_of_another_type_is_kept_aside_so_the_default_saved_back_cannot_replace_it()
    {
        // "321" is stored as a properly encoded string, so decoding succeeds and only the
        // requested type, int, does not fit.
        StorageModule.Save(StorageKey.TotalCoins, "321");
        var stored = world.Prefs.GetString("TotalCoins");

        // The last argument names the reader and appears in the logged message as "CoinModule
        // reads it as another type".
        Assert.Equal(0, StoredValues.Load(StorageKey.TotalCoins, 0, "CoinModule"));
        // Saving the default writes to the original key again. Without the backup made by the
        // load, this would destroy the only copy of the stored value.
        StorageModule.Save(StorageKey.TotalCoins, 0);

        Assert.Equal(stored, world.Prefs.GetString("TotalCoins.bad"));
        Assert.Equal(0, StorageModule.Load<int>(StorageKey.TotalCoins));
        var error = Assert.Single(world.Errors);
        Assert.StartsWith(Opening + "CoinModule reads it as another type: ", error, StringComparison.Ordinal);
        Assert.EndsWith(Kept, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Earlier_backups_are_never_overwritten()
    {
        // With .bad already taken, the next backups go to the first free names: .bad2, then .bad3.
        // Writing the key again between the two reads is what produces the second backup.
        world.Prefs.SetString("TotalCoins.bad", "from an older run");
        world.Prefs.SetString("TotalCoins", "first bad!");
        Assert.False(StorageModule.Has(StorageKey.TotalCoins));
        world.Prefs.SetString("TotalCoins", "second bad!");
        Assert.False(StorageModule.Has(StorageKey.TotalCoins));

        Assert.Equal("from an older run", world.Prefs.GetString("TotalCoins.bad"));
        Assert.Equal("first bad!", world.Prefs.GetString("TotalCoins.bad2"));
        Assert.Equal("second bad!", world.Prefs.GetString("TotalCoins.bad3"));
        Assert.Equal(
            [
                "The stored value TotalCoins cannot be read (the text is not Base64); it is kept as TotalCoins.bad2 and counts as absent",
                "The stored value TotalCoins cannot be read (the text is not Base64); it is kept as TotalCoins.bad3 and counts as absent",
            ],
            world.Errors);
    }

    [Fact]
    public void After_recovery_a_save_is_read_back_and_the_backup_stays()
    {
        // The number passed beside the key is appended to its name, so ScoresPerChapter with 4 is
        // stored under "ScoresPerChapter4", and the backup name builds on that.
        world.Prefs.SetString("ScoresPerChapter4", "%%%");
        var fallback = new Dictionary<string, int>();
        // The caller's own default instance comes back, not a copy or a new empty dictionary.
        Assert.Same(fallback, StorageModule.LoadDef(StorageKey.ScoresPerChapter, 4, fallback));

        StorageModule.Save(StorageKey.ScoresPerChapter, 4, StoredShapes.Chapters(i => i * 2));

        Assert.True(StorageModule.Has(StorageKey.ScoresPerChapter, 4));
        // Chapters fills the keys "0" to "9" with twice their number, so "9" reads back as 18.
        Assert.Equal(18, StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter, 4)["9"]);
        Assert.Equal("%%%", world.Prefs.GetString("ScoresPerChapter4.bad"));
        Assert.Equal(["The stored value ScoresPerChapter4 cannot be read (the text is not Base64); it is kept as ScoresPerChapter4.bad and counts as absent"], world.Errors);
    }

    [Fact]
    public void Values_under_other_keys_are_untouched()
    {
        StorageModule.Save(StorageKey.Music, false);
        world.Prefs.SetString("Audio", "broken");

        Assert.True(StorageModule.LoadDef(StorageKey.Audio, true));

        Assert.False(StorageModule.LoadDef(StorageKey.Music, true));
        // Music keeps its own key while Audio survives only as its backup. Music was saved first,
        // so the expected list does not follow the order of writing.
        Assert.Equal(["Audio.bad", "Music"], world.Prefs.Keys);
    }

    /// <summary>The stream with one length-prefixed name replaced by another of the same length.</summary>
    private static byte[] Renamed(byte[] stream, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so the binary stream can be edited as
        // text without loss.
        var text = Encoding.Latin1.GetString(stream);
        // The length of the name becomes the character in front of it, (char)3 for "key". That
        // prefix is reused for the new name, so both names need the same length. Including it in
        // the search also avoids matching the letters inside a longer name.
        var prefix = (char)from.Length;
        // Without this check a name that is not found would leave the stream intact, and the test
        // would run on a good value.
        Assert.Contains(prefix + from, text, StringComparison.Ordinal);
        return Encoding.Latin1.GetBytes(text.Replace(prefix + from, prefix + to, StringComparison.Ordinal));
    }
}
