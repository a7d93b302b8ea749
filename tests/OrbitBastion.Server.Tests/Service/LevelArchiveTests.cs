/*
 * Checks the download of the zipped level database: that its content opens as SQLite, that
 * If-Modified-Since is honoured, and that other paths give 404 with the error body. The tests only
 * read from the server, so they share one instance through the class fixture.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Service;

public sealed class LevelArchiveTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private readonly ServerInstance _server = shared.Server;

    [Fact]
    public async Task TheShippedLevelDatabaseIsServedZippedWithItsStamp()
    {
        using HttpClient http = _server.CreateClient();

        HttpResponseMessage answer = await http.GetAsync("/2/sdc.zip");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/zip", answer.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(answer.Content.Headers.LastModified);
        using var archive = new ZipArchive(await answer.Content.ReadAsStreamAsync(), ZipArchiveMode.Read);
        ZipArchiveEntry entry = Assert.Single(archive.Entries);
        // SQLite opens a path rather than a stream, so the single entry is unpacked into the
        // server's data directory first.
        string file = Path.Combine(_server.DataDirectory, "levels.db");
        entry.ExtractToFile(file, overwrite: true);
        // ReadOnly makes a missing file an error instead of creating an empty database. With
        // pooling off, closing the connection also releases the file.
        await using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await db.OpenAsync();
        await using SqliteCommand count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'";
        // SQLite returns the count as a boxed long, so a cast to int would throw.
        Assert.True((long)(await count.ExecuteScalarAsync())! > 0);
    }

    [Fact]
    public async Task ACopyThatIsNotOlderGetsNotModified()
    {
        using HttpClient http = _server.CreateClient();
        DateTimeOffset stamp = (await http.GetAsync("/2/sdc.zip")).Content.Headers.LastModified!.Value;

        // HTTP dates carry whole seconds, so one second is the smallest step that can make a copy
        // older. An equal or later date gets 304, and one second earlier gets the archive again.
        foreach ((DateTimeOffset since, HttpStatusCode expected) in new[]
        {
            (stamp, HttpStatusCode.NotModified),
            (stamp.AddDays(1), HttpStatusCode.NotModified),
            (stamp.AddSeconds(-1), HttpStatusCode.OK),
        })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/2/sdc.zip");
            request.Headers.IfModifiedSince = since;
            Assert.Equal(expected, (await http.SendAsync(request)).StatusCode);
        }
    }

    /// <summary>
    /// The rows vary the leading number, the file name and an attempt to climb directories. There
    /// the slashes are written as %2F, so the client does not resolve the ".." itself and the
    /// server receives it.
    /// </summary>
    [Theory]
    [InlineData("/9/sdc.zip", HttpStatusCode.NotFound)]
    [InlineData("/-1/sdc.zip", HttpStatusCode.NotFound)]
    [InlineData("/..%2F..%2Fetc/sdc.zip", HttpStatusCode.NotFound)]
    [InlineData("/2/other.zip", HttpStatusCode.NotFound)]
    public async Task AnythingElseIsNotFound(string path, HttpStatusCode status)
    {
        using HttpClient http = _server.CreateClient();

        HttpResponseMessage answer = await http.GetAsync(path);

        Assert.Equal(status, answer.StatusCode);
        await GameClient.ReadErrorAsync(answer);
    }
}
