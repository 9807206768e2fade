/*
 * Tests how the server hands out static files: their bytes and types, conditional requests, the
 * limits of the folder, and the choice between HTTPS and plain HTTP. The first two tests use a
 * client from the shared TestServers fixture, while the last starts servers of its own because it
 * changes the options.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Skyhop.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class ContentTests(TestServers servers)
{
    [Theory]
    [InlineData("/skyhop/notice.json", "application/json")]
    [InlineData("/skyhop/rewardadconfig", "application/octet-stream")]
    public async Task The_served_files_are_the_server_folders_bytes_and_a_cached_copy_is_answered_not_modified(string path, string type)
    {
        var client = await servers.ClientAsync(TestServers.Sqlite);
        // The leading slash has to go, because Path.Combine drops everything before a rooted part
        // and would lose the base folder.
        var file = Path.Combine(AppContext.BaseDirectory, "files", path.TrimStart('/'));

        var first = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(type, first.Content.Headers.ContentType?.MediaType);
        Assert.Equal(await File.ReadAllBytesAsync(file), await first.Content.ReadAsByteArrayAsync());
        var tag = first.Headers.ETag ?? throw new InvalidDataException("no ETag");
        Assert.NotNull(first.Content.Headers.LastModified);

        using var again = new HttpRequestMessage(HttpMethod.Get, path);
        // Sends back the tag just received, so the server can answer 304 with an empty body.
        again.Headers.IfNoneMatch.Add(tag);
        var second = await client.SendAsync(again);

        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Empty(await second.Content.ReadAsByteArrayAsync());

        // A tag that does not match must get the full answer, which shows that the server compares
        // tags and does not answer 304 to just any If-None-Match.
        using var stale = new HttpRequestMessage(HttpMethod.Get, path);
        stale.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"another\""));
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(stale)).StatusCode);
    }

    [Fact]
    public async Task Files_outside_the_folder_are_not_served()
    {
        var client = await servers.ClientAsync(TestServers.Sqlite);

        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/skyhop/missing.json")).StatusCode);
        // The slashes are escaped as %2F because the client's Uri would resolve a plain "../"
        // before sending, and the server would never see the climb.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/..%2F..%2FSkyhop.Server.dll")).StatusCode);
    }

    [Fact]
    public async Task Plain_http_is_served_only_when_asked_for()
    {
        await using var https = await servers.StartOwnAsync(TestServers.Sqlite, _ => { });
        var httpsAddress = https.Client.BaseAddress!;
        Assert.Equal("https", httpsAddress.Scheme);
        // UriBuilder keeps the host and port and changes only the scheme, so the plain request
        // goes to the port that expects TLS.
        using (var plain = new HttpClient { BaseAddress = new UriBuilder(httpsAddress) { Scheme = "http" }.Uri })
        {
            // TLS is all the port speaks: a plain request gets no file.
            var refused = await Record.ExceptionAsync(async () => Assert.NotEqual(HttpStatusCode.OK, (await plain.GetAsync("/skyhop/notice.json")).StatusCode));
            // Either outcome passes: an answer other than 200, which leaves no exception, or a
            // broken connection. If the file were served, the inner assertion's own exception
            // would be recorded and fail the type check here.
            Assert.True(refused is null or HttpRequestException, refused?.ToString());
        }

        await using var http = await servers.StartOwnAsync(TestServers.Sqlite, o => o.Http = true);

        Assert.Equal("http", http.Client.BaseAddress!.Scheme);
        Assert.Equal(HttpStatusCode.OK, (await http.Client.GetAsync("/skyhop/notice.json")).StatusCode);
    }
}
