namespace Skyhop.AdFiles;

/// <summary>
/// The ad rotation files the game ships and the content server serves: for each ad kind a
/// strategy grid (group, weight, same-source rule, same-ad rule, minimum seconds, ad ID) and a
/// key text of sources, application ids and ad keys. Changing a value here and running the tool
/// is the only way these files change.
/// </summary>
public static class AdFileSet
{
    public const string RewardKeys =
        "skyreel||sr-app-20418||sr_reward_main||sr_reward_backup|||cloudhop||ch-77310-app||ch_reward_01|||pixelcast||pc-app-5520||pc_reward_video";

    public const string InsertKeys =
        "skyreel||sr-app-20418||sr_insert_main|||cloudhop||ch-77310-app||ch_insert_01||ch_insert_02";

    /// <summary>Rewarded: the two main keys first, three to one, never the same ad twice running; the backups after.</summary>
    public static short[,] RewardStrategy() => new short[,]
    {
        { 1, 3, 0, 1, 30, 0 },
        { 1, 1, 0, 1, 30, 2 },
        { 2, 5, 1, 0, 0, 1 },
        { 2, 1, 0, 0, 0, 3 },
    };

    /// <summary>Insert: at most one a minute from each key of the first group, switching source each time.</summary>
    public static short[,] InsertStrategy() => new short[,]
    {
        { 1, 2, 1, 1, 60, 0 },
        { 1, 1, 1, 1, 60, 1 },
        { 2, 1, 0, 0, 0, 2 },
    };

    /// <summary>Each file by name (the last part of its address), with the value it holds.</summary>
    public static IReadOnlyList<(string Name, object Value)> Files() =>
    [
        ("rewardadconfig", RewardStrategy()),
        ("rewardadids", RewardKeys),
        ("insertadconfig", InsertStrategy()),
        ("insertadids", InsertKeys),
    ];
}
