/*
 * Checks the four sheet tables (chapters, heroes, sounds, stages): loading rows from CSV text,
 * finding them by column, and what remains after a bad or missing file. Load without arguments
 * reads the table's own path through the current world's content, while Load with a TextAsset
 * takes text directly, so most tests need no file. The first record is skipped as a header, and
 * each later one becomes a row of text cells. Errors go to the world's log and do not throw, so
 * tests read the outcome from IsLoaded, the rows and world.Errors together.
 */
using System.Text;
using KivoGame;
using Skyhop.Engine.Content;

namespace Skyhop.Game.Tests.Data;

public sealed class ConfTableTests : IDisposable
{
    /// <summary>
    /// Ends with a line break so that data rows can be appended directly.
    /// </summary>
    private const string HeroHeader = "HeroID,HeroName,PrefabPath,HorizontalVel,JumpForce,Mass,GravityScale,Cost\n";

    /// <summary>
    /// Made current because tables find their files and report their errors without being handed a
    /// world.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create().Current().ContentFolder("skyhop-game-").Build();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the asset in memory. The path is never opened; it only shows up in error messages,
    /// which is why the expected errors below name 'datasheet/test'.
    /// </summary>
    private static TextAsset Sheet(string text, string path = "datasheet/test") => new() { Path = path, Bytes = Encoding.UTF8.GetBytes(text) };

    [Fact]
    public void Rows_take_the_cells_in_column_order_and_ignore_extra_cells()
    {
        var table = new StagesConfTable();
        // The first data record has seven cells for five columns, and the last two are dropped.
        // The second has an empty name, which counts as a cell and so does not make the record
        // short.
        table.Load(Sheet("StageID,PrefabName,PrefabPath,Type,Height\n101,Base,stages/base,0,1200.5,extra,more\n102,,stages/ckpt,1,600\n"));

        Assert.True(table.IsLoaded());
        Assert.Equal(2, table.NumRows());
        Assert.Equal(new StagesConfRow("101", "Base", "stages/base", "0", "1200.5"), table.GetAt(0));
        Assert.Equal(new StagesConfRow("102", "", "stages/ckpt", "1", "600"), table.GetAt(1));
        // An index past the last row gives null, whereas a negative one throws.
        Assert.Null(table.GetAt(2));
        Assert.Same(table.GetRowList()[1], table.GetAt(1));
    }

    [Fact]
    public void Each_table_reads_its_own_columns_from_its_own_path()
    {
        world.Write("datasheet/chapters_conf.csv", "ChapterID,ChapterName,BaseStage,CheckPointStage,GameStages,EndStage\n1,第一章,100,199,101:102:103,150\n")
            .Write("datasheet/heros_conf.csv", HeroHeader + "1,蓝鸟,prefabs/heros/hero1,300,800,1,2.5,0\n")
            .Write("datasheet/sound_conf.csv", "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\nUIBGM,0,1,sounds/ui_bgm,0.8,1,TRUE\n")
            .Write("datasheet/stages_conf.csv", "StageID,PrefabName,PrefabPath,Type,Height\n101,Stage1,stages/stage1,0,1660\n");

        var chapters = new ChapterConfTable();
        var heroes = new HerosConfTable();
        var sounds = new SoundConfTable();
        var stages = new StagesConfTable();
        chapters.Load();
        heroes.Load();
        sounds.Load();
        stages.Load();

        // Cells are kept as text exactly as written: "101:102:103" is not split and "TRUE" keeps
        // its capitals. Turning them into numbers or lists is left to whoever reads the row.
        Assert.Equal(new ChapterConfRow("1", "第一章", "100", "199", "101:102:103", "150"), chapters.Find_ChapterID("1"));
        Assert.Equal(new HerosConfRow("1", "蓝鸟", "prefabs/heros/hero1", "300", "800", "1", "2.5", "0"), heroes.Find_HeroID("1"));
        Assert.Equal(new SoundConfRow("UIBGM", "0", "1", "sounds/ui_bgm", "0.8", "1", "TRUE"), sounds.Find_Key("UIBGM"));
        Assert.Equal(new StagesConfRow("101", "Stage1", "stages/stage1", "0", "1660"), stages.Find_StageID("101"));
        Assert.All([chapters.IsLoaded(), heroes.IsLoaded(), sounds.IsLoaded(), stages.IsLoaded()], Assert.True);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_new_table_is_empty_and_not_loaded()
    {
        var table = new SoundConfTable();

        Assert.False(table.IsLoaded());
        Assert.Equal(0, table.NumRows());
        Assert.Null(table.GetAt(0));
        Assert.Null(table.Find_Key(""));
    }

    /// <summary>
    /// Loaded means that a load reached the end of its text, not that there are rows. Even wholly
    /// empty text counts, and no error is logged.
    /// </summary>
    [Theory]
    [InlineData("Key,Delay,Channel,Sound,Volume,Pitch,IsLoop")]
    [InlineData("Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n")]
    [InlineData("Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\r\n")]
    [InlineData("")]
    public void A_file_without_data_records_loads_as_an_empty_table(string text)
    {
        var table = new SoundConfTable();
        table.Load(Sheet(text));

        Assert.True(table.IsLoaded());
        Assert.Equal(0, table.NumRows());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Finders_compare_exactly()
    {
        var table = new HerosConfTable();
        // The second ID has a trailing space, which the reader keeps. It is therefore found as "2
        // " and not as "2", just as "01" does not match "1" and case matters in names.
        table.Load(Sheet(HeroHeader + "1,Frog,p,1,1,1,1,0\n2 ,Bird,p,1,1,1,1,0\n"));

        Assert.Null(table.Find_HeroID("01"));
        Assert.Null(table.Find_HeroID("2"));
        Assert.Null(table.Find_HeroName("frog"));
        Assert.Equal("Frog", table.Find_HeroID("1")?.HeroName);
        Assert.Equal("Bird", table.Find_HeroID("2 ")?.HeroName);
    }

    [Fact]
    public void Find_gives_the_upper_row_and_FindAll_every_match_in_file_order()
    {
        var table = new SoundConfTable();
        table.Load(Sheet("Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\nJump,0,0,a,1,1,false\nDie,0,0,b,1,1,false\nJump,0,0,c,1,1,false\n"));

        var all = table.FindAll_Key("Jump");

        Assert.Same(table.GetAt(0), table.Find_Key("Jump"));
        Assert.Equal(["a", "c"], all.Select(r => r.Sound));
        // The rows in the result are the table's own objects, but the list around them is new on
        // each call, so a caller may change that list without touching the table.
        Assert.Same(table.GetAt(2), all[1]);
        Assert.Empty(table.FindAll_Key("jump"));
        Assert.NotSame(table.FindAll_Key("Jump"), all);
        Assert.Equal(3, table.FindAll_Channel("0").Count);
    }

    [Fact]
    public void Quoted_cells_reach_the_rows()
    {
        var table = new ChapterConfTable();
        // The quoted line break keeps the last cells in the same record, so one row results and
        // EndStage still gets 150. The break itself arrives as CR LF.
        table.Load(Sheet("ChapterID,ChapterName,BaseStage,CheckPointStage,GameStages,EndStage\n1,\"a,\"\"b\"\"\",100,199,\"101:\n102\",150\n"));

        var row = Assert.Single(table.GetRowList());
        Assert.Equal("a,\"b\"", row.ChapterName);
        Assert.Equal("101:\r\n102", row.GameStages);
        Assert.Equal("150", row.EndStage);
    }

    [Fact]
    public void Loading_again_keeps_only_the_second_file()
    {
        var table = new StagesConfTable();
        table.Load(Sheet("StageID,PrefabName,PrefabPath,Type,Height\n1,a,p,0,1\n2,b,p,0,1\n"));
        table.Load(Sheet("StageID,PrefabName,PrefabPath,Type,Height\n3,c,p,0,1\n"));

        Assert.Equal(["3"], table.GetRowList().Select(r => r.StageID));
    }

    [Theory]
    [InlineData("h\n1,a,p,0,1\n2,b,p,0\n3,c,p,0,1\n", 1, "StagesConfTable 'datasheet/test': the record on line 3 has 4 cells, 5 are needed; loading stops there with 1 rows")]
    [InlineData("h\n1,a,p,0,1\n\n3,c,p,0,1\n", 1, "StagesConfTable 'datasheet/test': the record on line 3 has 0 cells, 5 are needed; loading stops there with 1 rows")]
    [InlineData("h\n1,a,p,0,1\n\n", 1, "StagesConfTable 'datasheet/test': the record on line 3 has 0 cells, 5 are needed; loading stops there with 1 rows")]
    [InlineData("h\n1\n", 0, "StagesConfTable 'datasheet/test': the record on line 2 has 1 cells, 5 are needed; loading stops there with 0 rows")]
    public void A_short_record_stops_loading_and_keeps_the_rows_before_it(string text, int rowsKept, string error)
    {
        var table = new StagesConfTable();
        table.Load(Sheet(text));

        Assert.False(table.IsLoaded());
        Assert.Equal(rowsKept, table.NumRows());
        Assert.Equal([error], world.Errors);
    }

    [Fact]
    public void A_short_record_on_a_later_load_leaves_the_table_marked_loaded_from_before()
    {
        var table = new StagesConfTable();
        table.Load(Sheet("h\n1,a,p,0,1\n"));
        table.Load(Sheet("h\n2,b,p,0,1\n3,c\n"));

        Assert.True(table.IsLoaded());
        Assert.Equal(["2"], table.GetRowList().Select(r => r.StageID));
    }

    [Fact]
    public void A_missing_table_is_logged_and_the_rows_stay()
    {
        world.Write("datasheet/heros_conf.csv", HeroHeader + "1,Frog,p,1,1,1,1,0\n");
        var table = new HerosConfTable();
        table.Load();
        File.Delete(Path.Combine(world.Root, "datasheet/heros_conf.csv"));
        // The store may still hold the text read by the first Load, so the cache is emptied to
        // make the next one look for the deleted file.
        world.Store.ClearCache();

        table.Load();
        // A null asset gets a message of its own. In both failures the existing row survives,
        // unlike a short record, which is met only after the old rows have gone.
        table.Load(null);

        Assert.Equal(1, table.NumRows());
        Assert.Equal(
            [
                "HerosConfTable: no table at 'datasheet/heros_conf'; the table keeps its 1 rows",
                "HerosConfTable: no text resource to load; the table keeps its 1 rows",
            ],
            world.Errors);
    }

    [Fact]
    public void A_missing_table_never_loaded_stays_not_loaded()
    {
        var table = new ChapterConfTable();
        table.Load();

        // A missing file leaves the flag as it was, which for a new table is false.
        Assert.False(table.IsLoaded());
        Assert.Equal(["ChapterConfTable: no table at 'datasheet/chapters_conf'; the table keeps its 0 rows"], world.Errors);
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_first_cell()
    {
        var table = new StagesConfTable();
        // The mark stands before the header, and the text has no final line break. The only data
        // row must still be read, with its ID as plain "1".
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("StageID,PrefabName,PrefabPath,Type,Height\n1,a,p,0,1")).ToArray();
        table.Load(new TextAsset { Path = "datasheet/test", Bytes = bytes });

        Assert.Equal("1", table.GetAt(0)?.StageID);

        var headerless = new StagesConfTable();
        headerless.Load(new TextAsset { Path = "datasheet/test", Bytes = [.. Encoding.UTF8.GetPreamble(), .. "h\nx,a,p,0,1"u8] });
        Assert.NotNull(headerless.Find_StageID("x"));
    }

    [Fact]
    public void A_negative_index_is_a_caller_error()
    {
        var table = new StagesConfTable();

        // The table is empty here, yet index 0 would give null without an exception; only a
        // negative index is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetAt(-1));
    }

    [Fact]
    public void Every_column_has_a_finder()
    {
        // Each table is paired with its row type by hand, so a new table is covered only once it
        // is added here.
        var tables = new (Type Table, Type Row)[]
        {
            (typeof(ChapterConfTable), typeof(ChapterConfRow)),
            (typeof(HerosConfTable), typeof(HerosConfRow)),
            (typeof(SoundConfTable), typeof(SoundConfRow)),
            (typeof(StagesConfTable), typeof(StagesConfRow)),
        };

        foreach (var (table, row) in tables)
        {
            // The parameters of the row's constructor serve as the list of columns. Single makes
            // the test fail if a row type gains a second public constructor.
            var columns = row.GetConstructors().Single().GetParameters().Select(p => p.Name!).ToList();
            var finders = table.GetMethods().Where(m => m.Name.StartsWith("Find", StringComparison.Ordinal)).Select(m => m.Name).Order().ToList();
            // Every column needs exactly a Find_ and a FindAll_ method, so the five columns of
            // StagesConfRow call for ten. Any other public method whose name starts with Find
            // breaks the match as well.
            Assert.Equal(columns.SelectMany(c => new[] { "FindAll_" + c, "Find_" + c }).Order(), finders);
            // ColumnCount must follow the row type; for stages it is 5, the number that the
            // short-record errors say is needed. Reading it here requires a public constructor
            // without parameters on each table.
            Assert.Equal(columns.Count, table.GetProperty("ColumnCount")!.GetValue(Activator.CreateInstance(table)));
        }
    }
}
