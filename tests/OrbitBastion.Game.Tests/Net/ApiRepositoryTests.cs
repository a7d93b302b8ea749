/*
 * Drives ApiRepository against loopback stubs and dead addresses to pin down failover between
 * hosts, time-outs, error bodies, request contents and the cases where nothing is sent. A test
 * builds its repository through NetFixture, hands a request to Execute and then runs frames with
 * Until until a callback has been counted. Call holds what the callbacks received. Where the
 * absence of something is the point, Settle runs frames for a fixed time before the check.
 */
using System.Text.Json.Nodes;
using System.Web;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Net;
using OrbitBastion.TestKit.Net;

namespace OrbitBastion.Game.Tests.Net;

public sealed class ApiRepositoryTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class per test, so the engine and its captured log are
    /// fresh and Logged cannot match a message of another test.
    /// </summary>
    private readonly NetFixture _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>One GET whose outcome the test reads: the success body, or the failure's error (null when none).</summary>
    private sealed class Call
    {
        public JsonNode? Result { get; private set; }

        public DefaultErrorResponse? Error { get; private set; }

        /// <summary>
        /// Counts successes and failures together, so a failure with a null error can be told from
        /// a call that has not ended yet, and a second callback would show.
        /// </summary>
        public int Callbacks { get; private set; }

        public ApiGetRequest<JsonNode, DefaultErrorResponse> Get(string path = "v1/thing", Dictionary<string, string>? query = null) =>
            new(path, query, r => { Result = r; Callbacks++; }, e => { Error = e; Callbacks++; });
    }

    [Fact]
    public void Three_unreachable_hosts_are_tried_in_turn_once_each_then_the_call_fails_and_the_next_call_starts_at_the_last()
    {
        string a = LoopbackHttpStub.DeadAddress(), b = LoopbackHttpStub.DeadAddress(), c = LoopbackHttpStub.DeadAddress();
        ApiRepository repository = _net.Repository([a, b, c]);

        var first = new Call();
        repository.Execute(first.Get("v1/first"));
        _net.Until(() => first.Callbacks > 0, what: "the first call's failure");
        // Until returns at the first callback; the extra 0.2 s gives a surplus one time to appear
        // before the count is checked.
        _net.Settle(0.2);

        Assert.Equal(1, first.Callbacks);
        Assert.Null(first.Error);
        // Dead addresses have no stub to record requests, so TriedHosts reads the log and cuts out
        // the host between the "Api request GET " prefix and the path.
        Assert.Equal([a, b, c], TriedHosts("v1/first"));
        Assert.True(_net.Logged(LogLevel.Warning, ApiRepository.NoMoreUrlsLog));
        Assert.Equal(c, repository.ApiHost);

        var second = new Call();
        repository.Execute(second.Get("v1/second"));
        _net.Until(() => second.Callbacks > 0, what: "the second call's failure");

        // The index stayed on the last host and the count of tried hosts started afresh.
        Assert.Equal([c, a, b], TriedHosts("v1/second"));
        // Starting at c, the second call wraps past the end of the list to a and b, and again
        // stays on the last host it tried.
        Assert.Equal(b, repository.ApiHost);
    }

    /// <summary>The hosts a call went to, in order, as the connection errors name them.</summary>
    private List<string> TriedHosts(string path) =>
        [.. _net.Host.LogCapture.Entries
            .Where(e => e.Message.StartsWith("Api request GET ", StringComparison.Ordinal) && e.Message.Contains("/" + path + ":", StringComparison.Ordinal))
            .Select(e => e.Message["Api request GET ".Length..e.Message.IndexOf("/" + path, StringComparison.Ordinal)])];

    [Fact]
    public void A_refused_host_passes_the_call_to_the_next_and_the_one_that_answered_stays_current()
    {
        string dead = LoopbackHttpStub.DeadAddress();
        // The stub echoes the request target, so the result proves which call it answered.
        using var b = new LoopbackHttpStub(r => StubReply.Json(200, "{\"path\":\"" + r.Target + "\"}"));
        ApiRepository repository = _net.Repository([dead, b.Address]);

        var first = new Call();
        repository.Execute(first.Get());
        _net.Until(() => first.Callbacks > 0);
        Assert.Equal("/v1/thing", first.Result?["path"]?.GetValue<string>());
        Assert.Equal(b.Address, repository.ApiHost);

        var second = new Call();
        repository.Execute(second.Get("v1/again"));
        _net.Until(() => second.Callbacks > 0);
        Assert.Equal("/v1/again", second.Result?["path"]?.GetValue<string>());
        Assert.Equal(2, b.Requests.Count);
    }

    [Fact]
    public void A_host_that_never_answers_times_out_as_a_connection_error_and_the_call_moves_on()
    {
        // This host takes the request but sends no reply, so only the repository's own time-out
        // can end the attempt.
        using var silent = new LoopbackHttpStub(_ => StubReply.Silent);
        string dead = LoopbackHttpStub.DeadAddress();
        using var good = new LoopbackHttpStub(_ => StubReply.Json(200, "{\"ok\":true}"));
        ApiRepository repository = _net.Repository([silent.Address, dead, good.Address], timeout: TimeSpan.FromMilliseconds(300));

        var call = new Call();
        repository.Execute(call.Get());
        _net.Until(() => call.Callbacks > 0, what: "the answer of the third host");

        Assert.True(call.Result?["ok"]?.GetValue<bool>());
        // One request only: a host that timed out is not asked again within the same call.
        Assert.Single(silent.Requests);
        // The message gives the 300 ms set above in seconds.
        Assert.True(_net.Logged(LogLevel.Warning, "no answer within 0.3 s"));
    }

    [Fact]
    public void A_lone_host_that_never_answers_ends_the_call_as_a_failure()
    {
        using var silent = new LoopbackHttpStub(_ => StubReply.Silent);
        ApiRepository repository = _net.Repository([silent.Address], timeout: TimeSpan.FromMilliseconds(200));

        var call = new Call();
        repository.Execute(call.Get());
        _net.Until(() => call.Callbacks > 0, what: "the time-out");

        // A time-out leaves no server body to parse, so the failure carries a null error.
        Assert.Null(call.Error);
        Assert.True(_net.Logged(LogLevel.Warning, ApiRepository.NoMoreUrlsLog));
    }

    /// <summary>
    /// The second case shows that "Code" is matched as well as "code", and that a missing message
    /// is read as null.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":7,\"message\":\"x\"}", 7, "x")]
    [InlineData(404, "{\"Code\":3}", 3, null)]
    public void An_error_status_hands_the_servers_error_body_to_the_failure_without_failing_over(int status, string body, int code, string? message)
    {
        using var a = new LoopbackHttpStub(_ => StubReply.Json(status, body));
        using var b = new LoopbackHttpStub(_ => StubReply.Json(200, "{}"));
        ApiRepository repository = _net.Repository([a.Address, b.Address]);

        var call = new Call();
        repository.Execute(call.Get());
        _net.Until(() => call.Callbacks > 0);

        Assert.Equal(code, call.Error?.Code);
        Assert.Equal(message, call.Error?.Message);
        // An error status still counts as an answer: unlike a connection error, it ends the call
        // at this host, which stays current.
        Assert.Empty(b.Requests);
        Assert.Equal(a.Address, repository.ApiHost);
    }

    /// <summary>
    /// Both a JSON null and an HTML page leave nothing to read. Under status 200 they turn the call
    /// into a failure; under 502 the failure merely lacks its error object.
    /// </summary>
    [Theory]
    [InlineData(200, "null", ApiRepository.NullSuccessLog)]
    [InlineData(200, "<html>gateway</html>", "unreadable body")]
    [InlineData(502, "null", ApiRepository.NullErrorLog)]
    [InlineData(502, "<html>bad gateway</html>", "")]
    public void An_answer_that_gives_nothing_to_read_is_a_failure_without_an_error_body(int status, string body, string warning)
    {
        using var a = new LoopbackHttpStub(_ => StubReply.Json(status, body));
        ApiRepository repository = _net.Repository([a.Address]);

        var call = new Call();
        repository.Execute(call.Get());
        _net.Until(() => call.Callbacks > 0);
        // Leaves time for a second callback, so that the count of 1 below means exactly one.
        _net.Settle(0.1);

        Assert.Equal(1, call.Callbacks);
        Assert.Null(call.Result);
        Assert.Null(call.Error);
        Assert.True(_net.Logged(LogLevel.Warning, warning));
    }

    [Fact]
    public void A_request_carries_the_bearer_token_and_each_query_value_whole_in_the_order_given()
    {
        using var a = new LoopbackHttpStub(_ => StubReply.Json(200, "{}"));
        // The added slash checks the joining of host and path, which must give "/v2/top" and not
        // "//v2/top".
        ApiRepository repository = _net.Repository([a.Address + "/"], new FixedTokenAuth("id.token.value"));

        var call = new Call();
        repository.Execute(call.Get("v2/top", new Dictionary<string, string> { ["nick"] = "a&b=c d", ["mode"] = "levels" }));
        _net.Until(() => call.Callbacks > 0);

        StubRequest request = Assert.Single(a.Requests);
        Assert.Equal("GET", request.Method);
        // The "&" and "=" inside the value must be escaped, or the server would read "a&b=c d" as
        // two parameters, nick=a and b=c d.
        Assert.Equal("/v2/top?nick=a%26b%3Dc%20d&mode=levels", request.Target);
        Assert.Equal("a&b=c d", HttpUtility.ParseQueryString(new Uri("http://h" + request.Target).Query)["nick"]);
        Assert.Equal("Bearer id.token.value", request.Headers["Authorization"]);
    }

    /// <summary>
    /// A null body is not left out but sent as the JSON text null, and a string goes out with its
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData(null, "null")]
    [InlineData("pilot", "\"pilot\"")]
    public void A_post_sends_its_body_as_json_text(string? body, string sent)
    {
        using var a = new LoopbackHttpStub(_ => StubReply.Json(200, "{}"));
        ApiRepository repository = _net.Repository([a.Address]);

        int callbacks = 0;
        repository.Execute(new ApiPostRequest<JsonNode, DefaultErrorResponse>("v1/nick-name", body, null, _ => callbacks++, _ => callbacks++));
        _net.Until(() => callbacks > 0);

        StubRequest request = Assert.Single(a.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal(sent, request.Body);
    }

    [Theory]
    [InlineData(false, "token", ApiRepository.AuthUserMissingReport)]
    [InlineData(true, null, ApiRepository.TokenMissedReport)]
    public void Without_a_user_or_a_token_nothing_is_sent_no_callback_runs_and_a_non_fatal_is_reported(bool signedIn, string? token, string report)
    {
        // The report is logged at error level, so the host is told to expect that line before the
        // call that causes it.
        _net.Host.ExpectError(LogCrashReporter.LinePrefix);
        using var a = new LoopbackHttpStub(_ => StubReply.Json(200, "{}"));
        ApiRepository repository = _net.Repository([a.Address], new FixedTokenAuth(token, signedIn));

        var call = new Call();
        repository.Execute(call.Get());
        // There is no callback to wait for here, so frames run for a fixed 0.3 s before the checks
        // that nothing happened.
        _net.Settle(0.3);

        Assert.Equal(0, call.Callbacks);
        Assert.Empty(a.Requests);
        Assert.True(_net.Logged(LogLevel.Error, report));
    }

    [Fact]
    public void With_every_host_refused_the_call_fails_without_going_out()
    {
        // Plain http to an address outside loopback is refused, which leaves the repository with
        // an empty host list.
        ApiRepository repository = _net.Repository(["http://192.0.2.10:5080"]);

        var call = new Call();
        repository.Execute(call.Get());
        // Unlike a missing user or token, an empty host list does reach the failure callback.
        _net.Until(() => call.Callbacks > 0);

        Assert.Null(call.Error);
        Assert.True(_net.Logged(LogLevel.Warning, ApiRepository.NoHostsLog));
    }
}
