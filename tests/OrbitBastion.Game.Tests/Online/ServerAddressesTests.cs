/*
 * Checks how a configured host text becomes a base address or is refused, and that refusals are
 * logged without repetition. Each test builds its own log with a memory sink, so warnings from one
 * case cannot count in another.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Tests.Online;

public sealed class ServerAddressesTests
{
    [Theory]
    [InlineData("game.example.org", "https://game.example.org/")]
    [InlineData("https://game.example.org/base", "https://game.example.org/base/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:7000/", "http://localhost:7000/")]
    [InlineData("http://[::1]:7000", "http://[::1]:7000/")]
    [InlineData("http://127.3.4.5:80", "http://127.3.4.5/")]
    [InlineData("http://game.example.org", null)]
    [InlineData("http://10.0.0.2:5080", null)]
    [InlineData("ftp://game.example.org", null)]
    [InlineData("", null)]
    public void Plain_http_is_allowed_only_to_this_machine_and_a_bare_host_means_https(string host, string? expected)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        Uri? address = new ServerAddresses(log).TryMake(host);

        Assert.Equal(expected, address?.AbsoluteUri);
    }

    [Fact]
    public void A_refused_host_is_named_in_one_warning_however_often_it_is_asked_for()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var addresses = new ServerAddresses(log);

        addresses.TryMake("http://game.example.org");
        addresses.TryMake("http://game.example.org");
        // An accepted loopback address must add no entry, so the log still holds one.
        addresses.TryMake("http://127.0.0.1:1");

        (LogLevel level, string message) = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Equal(ServerAddresses.PlainHttpRefusedWarning + "http://game.example.org", message);
    }
}
