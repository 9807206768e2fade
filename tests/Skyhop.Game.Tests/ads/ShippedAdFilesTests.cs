/*
 * Guards the ad files in the repository against drifting from the generator that defines them. One
 * test encodes the generator's values again and compares the bytes with both copies, in the game's
 * content and in the server folder; the other decodes the content copies and checks that the
 * strategy tables point at entries the key texts really have.
 */
using KivoFramework;
using KivoGame;
using Skyhop.AdFiles;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.ads;

public sealed class ShippedAdFilesTests
{
    private static readonly string ContentPath = DataFolders.FindContentPath(AppContext.BaseDirectory);
    /// <summary>
    /// The server's folder lies beside the content folder, not inside it.
    /// </summary>
    private static readonly string ServerPath = Path.Combine(ContentPath, "..", "server", "skyhop");

    public static TheoryData<string, string> Addresses => new()
    {
        { SDK_Configs.RewardUrlFilePath, "rewardadconfig" },
        { SDK_Configs.RewardKeysFilePath, "rewardadids" },
        { SDK_Configs.InsertUrlFilePath, "insertadconfig" },
        { SDK_Configs.InsertKeysFilePath, "insertadids" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_shipped_file_is_where_downloads_fall_back_to_and_on_the_server_with_the_generator_s_bytes(string address, string name)
    {
        var (_, value) = Assert.Single(AdFileSet.Files(), f => f.Name == name);
        var expected = value is short[,] grid ? Tools.ToData(grid) : Tools.ToData((string)value);

        // A failed download looks for a local file named after the address, so the two names must
        // agree.
        Assert.Equal(name, DownloadTool.FileNameOf(address));
        Assert.Equal(expected, File.ReadAllBytes(Path.Combine(ContentPath, name)));
        Assert.Equal(expected, File.ReadAllBytes(Path.Combine(ServerPath, name)));
    }

    [Fact]
    public void The_shipped_files_decode_to_the_generator_s_values_and_every_candidate_names_an_entry()
    {
        var reward = Tools.FromData<short[,]>(File.ReadAllBytes(Path.Combine(ContentPath, "rewardadconfig")));
        var insert = Tools.FromData<short[,]>(File.ReadAllBytes(Path.Combine(ContentPath, "insertadconfig")));
        var rewardKeys = Tools.FromData<string>(File.ReadAllBytes(Path.Combine(ContentPath, "rewardadids")));
        var insertKeys = Tools.FromData<string>(File.ReadAllBytes(Path.Combine(ContentPath, "insertadids")));

        Assert.Equal(AdFileSet.RewardStrategy(), reward);
        Assert.Equal(AdFileSet.InsertStrategy(), insert);
        Assert.Equal(AdFileSet.RewardKeys, rewardKeys);
        Assert.Equal(AdFileSet.InsertKeys, insertKeys);

        AssertIdsInRange(reward, rewardKeys);
        AssertIdsInRange(insert, insertKeys);
    }

    private static void AssertIdsInRange(short[,] grid, string keys)
    {
        // An item's first two fields are the source name and app ID, and the rest are keys:
        // "alpha||app1||k1||k2|||beta||app2||k3" gives 2 + 1 = 3 entries, IDs 0 to 2. Max keeps an
        // item with fewer than two fields from lowering the sum.
        var entries = keys.Split("|||").Sum(item => Math.Max(item.Split("||").Length - 2, 0));
        Assert.Equal(AdRotationModule<RewardAdInterface, AdOnlineModule.Reason>.StrategyColumns, grid.GetLength(1));
        for (var row = 0; row < grid.GetLength(0); row++)
        {
            // The sixth column holds the entry ID that a strategy row picks.
            Assert.InRange(grid[row, 5], 0, entries - 1);
        }
    }
}
