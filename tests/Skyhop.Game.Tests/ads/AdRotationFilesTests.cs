/*
 * Tests how the two rotation files become the module's tables: OnKeys splits the key text into
 * IDlist and adAppIDs, and OnStrategy turns a grid of shorts into the groups of nodelist. Each
 * sets its own loaded flag only when its file could be used, and whichever completes the pair
 * triggers the binding, initialising and first loading of the sources. Damaged files are passed to
 * these two methods directly as bytes. Groups, IDs and faults are also logged, and the tests
 * compare those lines exactly, so a change of wording breaks them.
 */
using System.Text;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.ads;

public sealed class AdRotationFilesTests
{
    private readonly RotationWorld world = new();

    /// <summary>
    /// Three bars separate items; within an item two bars separate source name, application ID and
    /// then any keys. An item with a name alone adds nothing, one without keys still sets the
    /// application ID, and a trailing separator yields an empty key. When alpha appears twice both
    /// keys stay, but app3 replaces app1. In the four-bar row the second item is "|k1||", which
    /// reads as the name "|k1" with an empty application ID.
    /// </summary>
    public static TheoryData<string, string[], string[]> KeyTexts => new()
    {
        // key text, id list as name/key, application ids as name=app
        { "alpha||app1||k1||k2|||beta||app2||k3", ["alpha/k1", "alpha/k2", "beta/k3"], ["alpha=app1", "beta=app2"] },
        { "alpha||app1", [], ["alpha=app1"] },
        { "alpha||app1||k1|||beta||app2|||alpha||app3||k2", ["alpha/k1", "alpha/k2"], ["alpha=app3", "beta=app2"] },
        { "alpha|||beta||app2||k3", ["beta/k3"], ["beta=app2"] },
        { "alpha||app1||k1||", ["alpha/k1", "alpha/"], ["alpha=app1"] },
        { "||app1||k1", ["/k1"], ["=app1"] },

        // Items are split first, so four bars are an item break followed by one stray bar.
        { "alpha||||k1||", [], ["|k1="] },
        { "", [], [] },
        { "lonely", [], [] },
        { "甲||应用||键1", ["甲/键1"], ["甲=应用"] },
    };

    /// <summary>
    /// The first two cannot be read as data at all; the other two are well-formed data of another
    /// type than the string a key file must hold.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("alpha||app1||k1"),
        Tools.ToData(7),
        Tools.ToData(new short[,] { { 1, 1, 0, 0, 0, 0 } }),
    };

    /// <summary>
    /// The last row reads well but is one column short, so it gets a message with both counts
    /// instead of the general one.
    /// </summary>
    public static TheoryData<byte[], string> UnreadableStrategies => new()
    {
        { Array.Empty<byte>(), "AdOnlineModule strategy file unreadable: " },
        { Encoding.UTF8.GetBytes("1,1,0,0,0,0"), "AdOnlineModule strategy file unreadable: " },
        { Tools.ToData("alpha||app1||k1"), "AdOnlineModule strategy file unreadable: " },
        { Tools.ToData(new short[,] { { 1, 1, 0, 0, 0 } }), "AdOnlineModule strategy file has 5 columns, 6 needed" },
    };

    [Theory]
    [MemberData(nameof(KeyTexts))]
    public void The_key_text_lists_every_key_in_file_order_and_the_last_application_id_of_each_source(string text, string[] ids, string[] apps)
    {
        world.Mark();

        world.Keys(text);

        var module = world.Module;
        Assert.Equal(ids, module.IDlist.Select(e => e.AdName + "/" + e.Key));
        // Sorted by ordinal name, so that the comparison does not hang on the dictionary's
        // enumeration order.
        Assert.Equal(apps, module.adAppIDs.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
        Assert.True(module.keysloaded);
        // The earliest date stands for never played, so a minimum interval cannot hold back an ad
        // that has not been shown yet.
        Assert.All(module.IDlist, e => Assert.Equal(DateTime.MinValue, e.lastplayed));
        Assert.Equal(ids.Select(id => "AdOnlineModule ID:(" + id.Replace('/', ',') + ")"), world.Infos);

        // No source is registered: every key's source name is unresolved, once per key.
        Assert.All(module.IDlist, e => Assert.Null(e.adp));
        Assert.Equal(ids.Select(id => "AdOnlineModule 未解析AdName" + id[..id.IndexOf('/')]), world.Errors);
    }

    [Fact]
    public void A_registered_source_serves_its_keys_and_the_others_stay_unresolved_in_their_places()
    {
        var alpha = world.Source("alpha");
        world.Mark();

        world.Keys("alpha||app1||k1|||ghost||app9||g1|||alpha||app1||k2");

        // The unresolved ghost key keeps position 1 and k2 stays at 2. Strategy rows name ads by
        // position, so dropping the entry would point later rows at the wrong ad.
        Assert.Equal([alpha, null, alpha], world.Module.IDlist.Select(e => (object?)e.adp));
        Assert.Equal(["AdOnlineModule 未解析AdNameghost"], world.Errors);
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_key_file_is_logged_and_changes_nothing(byte[] bytes)
    {
        world.Mark();

        world.Module.OnKeys(true, bytes);

        Assert.False(world.Module.keysloaded);
        Assert.Empty(world.Module.IDlist);
        Assert.StartsWith("AdOnlineModule key file unreadable: ", Assert.Single(world.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Strategy_rows_make_groups_in_ascending_key_order_with_rows_kept_in_order_and_extra_columns_ignored()
    {
        world.Mark();

        // After the group come weight, same-source flag, same-ad flag, interval and ID; the
        // seventh column is ignored. Any non-zero flag is true, as 3 and -2 show, and an interval
        // of -5 is kept as it stands. Group -1 sorts before 1 and 2, while the two rows of group 2
        // keep their order, ad 0 and then ad 2.
        world.Strategy(new short[,]
        {
            { 2, 5, 1, 0, 30, 0, 99 },
            { 1, 4, 0, 1, 0, 3, 99 },
            { 2, 1, 0, 0, 0, 2, 99 },
            { -1, 7, 3, -2, -5, 1, 99 },
        });

        var module = world.Module;
        Assert.Equal(
            [["(7,True,True,-5,1)"], ["(4,False,True,0,3)"], ["(5,True,False,30,0)", "(1,False,False,0,2)"]],
            module.nodelist!.Select(g => g.Select(n => $"({n.Weight},{n.LasdSDK},{n.LastID},{n.LastTime},{n.ID})").ToArray()));
        Assert.Equal(["AdOnlineModule(7,True,True,-5,1)", "AdOnlineModule(4,False,True,0,3)", "AdOnlineModule(5,True,False,30,0)(1,False,False,0,2)"], world.Infos);
        Assert.True(module.strategyloaded);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_group_of_many_thousand_candidates_logs_its_first_ones_and_its_count()
    {
        // All of these rows fall into group 1, with IDs running from 0 to 299 and round again. The
        // expected text counts straight up from 0, so it holds only while LoggedCandidates is at
        // most 300.
        const int Rows = 20_000;
        var grid = new short[Rows + 1, AdOnlineModule.StrategyColumns];
        for (var row = 0; row < Rows; row++)
        {
            grid[row, 0] = 1;
            grid[row, 1] = 1;
            grid[row, 5] = (short)(row % 300);
        }

        // A last row in a group of its own shows that the limit applies per group: the next group
        // is still logged in full.
        grid[Rows, 0] = 2;
        grid[Rows, 1] = 9;
        world.Mark();

        world.Strategy(grid);

        var shown = string.Concat(Enumerable.Range(0, AdOnlineModule.LoggedCandidates).Select(id => $"(1,False,False,0,{id})"));
        Assert.Equal(["AdOnlineModule" + shown + "… (20000 candidates in all)", "AdOnlineModule(9,False,False,0,0)"], world.Infos);
        Assert.Equal(Rows, world.Module.nodelist![0].Count);
        Assert.True(world.Module.strategyloaded);
    }

    [Fact]
    public void A_source_name_in_the_key_file_is_quoted_only_by_its_start()
    {
        // Well over the quoting limit. The log line must keep only the first MaxQuoted characters
        // and then give the full length, so a damaged file cannot flood the log.
        var name = new string('n', 5000);
        world.Mark();

        world.Keys(name + "||app||k1");

        var error = Assert.Single(world.Errors);
        Assert.Equal("AdOnlineModule 未解析AdName" + new string('n', LogText.MaxQuoted) + "… (5000 characters in all)", error);
    }

    [Theory]
    [MemberData(nameof(UnreadableStrategies))]
    public void An_unreadable_strategy_leaves_an_empty_list_and_the_strategy_not_loaded(byte[] bytes, string error)
    {
        world.Mark();

        world.Module.OnStrategy(true, bytes);

        // A file that arrived but cannot be used leaves an empty list, whereas a failed fetch
        // leaves nodelist null. With the flag still false, the sources are not started.
        Assert.Empty(world.Module.nodelist!);
        Assert.False(world.Module.strategyloaded);
        Assert.StartsWith(error, Assert.Single(world.Errors), StringComparison.Ordinal);
        Assert.Empty(world.Infos);
    }

    [Fact]
    public void A_file_that_could_not_be_fetched_changes_nothing_and_logs_nothing()
    {
        world.Mark();

        world.Module.OnStrategy(false, null);
        world.Module.OnKeys(false, null);

        Assert.Null(world.Module.nodelist);
        Assert.False(world.Module.strategyloaded || world.Module.keysloaded);
        Assert.Empty(world.Infos.Concat(world.Errors));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sources_are_bound_initialised_and_loaded_once_when_the_second_file_arrives_whichever_it_is(bool strategyFirst)
    {
        world.Source("alpha");
        world.Source("beta");
        var strategy = new short[,] { { 1, 1, 0, 0, 0, 0 } };
        // The alpha source appears in two items with different application IDs, and ghost has no
        // registered source, so it must cause no calls at all.
        const string keys = "alpha||app1||k1||k2|||ghost||app9||g1|||beta||app2||k3|||alpha||app3||k4";
        world.Mark();

        if (strategyFirst)
        {
            world.Strategy(strategy);
        }
        else
        {
            world.Keys(keys);
        }

        // The first file alone must not touch a source, whichever of the two it is.
        Assert.False(world.Module.inited);
        Assert.Empty(world.Journal);

        if (strategyFirst)
        {
            world.Keys(keys);
        }
        else
        {
            world.Strategy(strategy);
        }

        // The application id is the one the whole file left for the source.
        Assert.Equal(["alpha bind alpha", "alpha init app3", "alpha load k1", "alpha load k2", "beta bind beta", "beta init app2", "beta load k3", "alpha load k4"], world.Journal);
        Assert.True(world.Module.inited);
    }
}
