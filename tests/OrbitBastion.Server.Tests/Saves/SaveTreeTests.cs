/*
 * Exercises the save tree over HTTP: PATCH merges a map of paths into a player's node and GET
 * reads the node back as JSON. The tests live in the abstract class and run on SQLite and
 * PostgreSQL through the two sealed classes at the end. Each test gets its own server, started
 * with a legacy import file that feeds the read-only older tree. SignedInAsync supplies a new
 * anonymous player, whose user id names the node the test works on.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Saves;

public abstract class SaveTreeTests(TestStore store) : IAsyncLifetime
{
    /// <summary>
    /// Collects values that are easily damaged on the way: a number above the 32-bit limit of
    /// 2,147,483,647, a string that contains its own quotation marks, and the word "null" as a list
    /// item. It has three top-level children.
    /// </summary>
    private const string SpecimenNode = """
        {"Player":{"LastSaveDateTime":"\"2026-12-25T08:00:00Z\"","Bank":{"Palladium":3000000000,"StarOre":7},
          "CardSlots":["ScrapMetal","null","Overload"],"Upgrades":{"Damage":4}},
         "TutorialRewardReceived":false,"Extra":{"Keep":"me"}}
        """;

    private ServerInstance _server = null!;
    private string _legacyFile = null!;

    public async Task InitializeAsync()
    {
        _legacyFile = Path.GetTempFileName();
        // The first device holds a map, the second a plain string, which gives the import one
        // usable node and one that is not.
        await File.WriteAllTextAsync(_legacyFile, """{"device-1":{"Player":{"Bank":{"Palladium":12,"Credits":5}}},"device-2":"not a node"}""");
        // The path is passed as a start setting, so the file has to be complete before the server
        // starts.
        _server = await ServerInstance.StartAsync(store, ["--Saves:LegacyImportFile=" + _legacyFile]);
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its import file is deleted, so nothing is still using the
        // file.
        await _server.DisposeAsync();
        File.Delete(_legacyFile);
    }

    [StoreFact]
    public async Task AMultiPathUpdateReplacesOnlyTheChildrenItNames()
    {
        using GameClient player = await SignedInAsync();
        string node = $"/db/v1/Saves/{player.UserId}";
        // A node that has not been written reads as the JSON literal null with a successful
        // answer, not as a 404.
        Assert.Equal("null", await (await player.GetAsync(node)).Content.ReadAsStringAsync());

        JsonObject first = await GameClient.ReadOkAsync(await player.PatchAsync(node, SpecimenNode));
        // The count is of the paths named in the body, here Player, TutorialRewardReceived and
        // Extra, not of the leaves below them.
        Assert.Equal(3, (int?)first["updated"]);

        // The game's own save: the whole Player map replaced, the tutorial flag set; other children stay.
        await GameClient.ReadOkAsync(await player.PatchAsync(node,
            """{"Player":{"Bank":{"Palladium":5},"CardSlots":["null"]},"TutorialRewardReceived":true}"""));
        // Deep paths touch one leaf each; null removes a child and the maps it leaves empty.
        await GameClient.ReadOkAsync(await player.PatchAsync(node,
            """{"Player/Bank/StarOre":9,"Player/Skins/Current":"default","Extra/Keep":null}"""));

        // Traced through: the second update replaces Player, so StarOre 7, Upgrades and the save
        // time are gone and Palladium is 5. The third adds StarOre 9 and creates Skins for its one
        // leaf. Removing Keep empties Extra, which then disappears as well.
        JsonNode? read = JsonNode.Parse(await (await player.GetAsync(node)).Content.ReadAsStringAsync());
        // DeepEquals ignores the order of properties, and the text that was read is the failure
        // message.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""
            {"Player":{"Bank":{"Palladium":5,"StarOre":9},"CardSlots":["null"],"Skins":{"Current":"default"}},
             "TutorialRewardReceived":true}
            """), read), read?.ToJsonString());
    }

    [StoreFact]
    public async Task LargeIntegersAndListsComeBackAsTheyWereWritten()
    {
        using GameClient player = await SignedInAsync();
        string node = $"/db/v1/Saves/{player.UserId}";
        await GameClient.ReadOkAsync(await player.PatchAsync(node, SpecimenNode));

        JsonNode read = JsonNode.Parse(await (await player.GetAsync(node)).Content.ReadAsStringAsync())!;
        // Read as a long, because 3,000,000,000 does not fit an int.
        Assert.Equal(3000000000L, (long)read["Player"]!["Bank"]!["Palladium"]!);
        // The item "null" must stay a string. Had it become a JSON null, the list would differ
        // here.
        Assert.Equal(["ScrapMetal", "null", "Overload"], read["Player"]!["CardSlots"]!.AsArray().Select(v => (string)v!));
        Assert.Equal("\"2026-12-25T08:00:00Z\"", (string?)read["Player"]!["LastSaveDateTime"]);
    }

    [StoreFact]
    public async Task ConcurrentUpdatesOfOneNodeLoseNoChild()
    {
        using GameClient player = await SignedInAsync();
        string node = $"/db/v1/Saves/{player.UserId}";

        // The 24 updates run at once on a node that does not exist yet, each adding its own leaf
        // under the same two maps. An update that read the node, merged and wrote back over
        // another's work would leave fewer than 24 cards. Card0 carries the value 0, which must
        // count as a value and not as a removal.
        await Task.WhenAll(Enumerable.Range(0, 24).Select(async i =>
            await GameClient.ReadOkAsync(await player.PatchAsync(node, $$"""{"Player/Cards/Card{{i}}":{{i}}}"""))));

        JsonNode read = JsonNode.Parse(await (await player.GetAsync(node)).Content.ReadAsStringAsync())!;
        Assert.Equal(24, read["Player"]!["Cards"]!.AsObject().Count);
    }

    [StoreFact]
    public async Task AnotherPlayersNodeIsForbiddenBothWays()
    {
        using GameClient owner = await SignedInAsync();
        using GameClient other = await SignedInAsync();
        string node = $"/db/v1/Saves/{owner.UserId}";
        await GameClient.ReadOkAsync(await owner.PatchAsync(node, """{"Secret":1}"""));

        // Both requests are sent while the array is built, so the PATCH has already been tried
        // when the first answer is checked.
        foreach (HttpResponseMessage answer in new[] { await other.GetAsync(node), await other.PatchAsync(node, """{"Secret":2}""") })
        {
            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
            Assert.Equal(403, (await GameClient.ReadErrorAsync(answer)).Code);
        }

        // The value is still 1, so the refusal came before anything was written.
        Assert.Equal("""{"Secret":1}""", await (await owner.GetAsync(node)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each row gives a reason, a body and the expected status. The "too deep" body is well-formed
    /// JSON, 41 nested maps around a 1, so depth alone must refuse it. The next row nests 300 lists
    /// inside a map. The last carries 307,200 characters in one string and expects 413 instead of
    /// 400.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> RefusedUpdates => new()
    {
        { "not JSON", "{\"Player\": ", HttpStatusCode.BadRequest },
        { "a list, not a map", "[1, 2]", HttpStatusCode.BadRequest },
        { "a bare scalar", "7", HttpStatusCode.BadRequest },
        { "an empty path segment", """{"Player//Bank":1}""", HttpStatusCode.BadRequest },
        { "a dot in a name", """{"Player.Bank":1}""", HttpStatusCode.BadRequest },
        { "overlapping paths", """{"Player":{},"Player/Bank":1}""", HttpStatusCode.BadRequest },
        { "the same path twice", """{"A":1,"A":2}""", HttpStatusCode.BadRequest },
        { "too deep", "{\"a\":" + string.Concat(Enumerable.Repeat("{\"b\":", 40)) + "1" + new string('}', 41), HttpStatusCode.BadRequest },
        { "far too deep for the reader", "{\"a\":" + new string('[', 300) + new string(']', 300) + "}", HttpStatusCode.BadRequest },
        { "too large", "{\"Blob\":\"" + new string('x', 300 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [StoreTheory]
    [MemberData(nameof(RefusedUpdates))]
    public async Task ABadUpdateIsRefusedWithTheErrorBodyAndChangesNothing(string why, string body, HttpStatusCode status)
    {
        using GameClient player = await SignedInAsync();
        string node = $"/db/v1/Saves/{player.UserId}";
        // Gives the node known content, so that a partly applied update would show in the
        // comparison below.
        await GameClient.ReadOkAsync(await player.PatchAsync(node, """{"Kept":true}"""));

        HttpResponseMessage answer = await player.PatchAsync(node, body);

        // Assert.True is used for its message, which names the failing row by its reason and shows
        // the status that came back.
        Assert.True(status == answer.StatusCode, $"{why}: {(int)answer.StatusCode}");
        Assert.Equal((int)status, (await GameClient.ReadErrorAsync(answer)).Code);
        Assert.Equal("""{"Kept":true}""", await (await player.GetAsync(node)).Content.ReadAsStringAsync());

        // Nothing of the refused update holds the node: the next one goes through.
        await GameClient.ReadOkAsync(await player.PatchAsync(node, """{"Later":1}"""));
        // Compared as text, so the compact form and the order of the two children count as well.
        Assert.Equal("""{"Kept":true,"Later":1}""", await (await player.GetAsync(node)).Content.ReadAsStringAsync());
    }

    [StoreFact]
    public async Task TheOlderTreeServesImportedDevicesToAnyPlayerAndTakesNoWrites()
    {
        using GameClient player = await SignedInAsync();

        string device = await (await player.GetAsync("/legacy-db/v1/Saves/device-1")).Content.ReadAsStringAsync();
        Assert.Equal("""{"Player":{"Bank":{"Palladium":12,"Credits":5}}}""", device);
        // The entry that was not a map reads like a node that was never written, and it did not
        // stop device-1 from being served.
        Assert.Equal("null", await (await player.GetAsync("/legacy-db/v1/Saves/device-2")).Content.ReadAsStringAsync());

        // On the writable tree this body would remove Player. Here the method itself is refused,
        // with the usual error body.
        HttpResponseMessage write = await player.PatchAsync("/legacy-db/v1/Saves/device-1", """{"Player":null}""");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, write.StatusCode);
        await GameClient.ReadErrorAsync(write);
    }

    /// <summary>
    /// Each call signs in a separate anonymous player, which is what gives the forbidden-access
    /// test two different user ids. The caller disposes the client.
    /// </summary>
    private async Task<GameClient> SignedInAsync()
    {
        GameClient client = _server.CreateGameClient();
        await client.SignInAnonymouslyAsync();
        return client;
    }
}

/// <summary>
/// The parameterless constructor is what lets xUnit create the class. The inherited tests then run
/// with the store given here.
/// </summary>
public sealed class SaveTreeTestsOnSqlite() : SaveTreeTests(TestStore.Sqlite);

public sealed class SaveTreeTestsOnPostgres() : SaveTreeTests(TestStore.Postgres), IRunsOnPostgres;
