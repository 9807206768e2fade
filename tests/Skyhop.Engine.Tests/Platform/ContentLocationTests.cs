/*
 * Checks which locations WebClient accepts when they come from downloaded data: http and https
 * addresses, and paths that end up inside the content folder. Each row is tried against a content
 * folder made for that test.
 */
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class ContentLocationTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Paths are judged by where they lead. packages/../data.zip stays inside, while
    /// packages/../../data.zip climbs one level too far. The "-other" row is a sibling folder whose
    /// path merely starts with the same text, and %2E%2E is an escaped "..".
    /// </summary>
    public static TheoryData<string, bool> Locations => new()
    {
        // location ("{content}" stands for the content folder), accepted
        { "http://cdn.skyhop.test/packs/game.zip", true },
        { "HTTPS://cdn.skyhop.test/packs/game.zip", true },
        { "packages/data.zip", true },
        { "./packages/data.zip", true },
        { "packages/../data.zip", true },
        { "file://{content}/packages/data.zip", true },
        { "{content}/packages/data.zip", true },
        { "../data.zip", false },
        { "packages/../../data.zip", false },
        { "{content}/../data.zip", false },
        { "{content}-other/data.zip", false },
        { "/etc/hostname", false },
        { "file:///etc/hostname", false },
        { "file://localhost/etc/hostname", false },
        { "file://{content}/%2E%2E/data.zip", false },
        { "ftp://cdn.skyhop.test/game.zip", false },
        { "javascript://x", false },
        { "http://", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Downloaded_data_may_name_the_web_or_the_content_folder_only(string location, bool accepted)
    {
        var content = Directory.CreateDirectory(temp.File("content")).FullName;
        var client = new WebClient(content);

        Assert.Equal(accepted, client.IsContentLocation(location.Replace("{content}", content, StringComparison.Ordinal)));
    }
}
