using Microsoft.Xna.Framework;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Tests.Hosting;

public sealed class WindowPlacementTests
{
    // One 1920×1080 display, and a second 1280×1024 one to its right, a little lower.
    private static readonly Rectangle Left = new(0, 0, 1920, 1080);
    private static readonly Rectangle Right = new(1920, 56, 1280, 1024);

    // Saved window x, y, width, height → where it opens; "both" has the two displays, "one" only the left.
    [Theory]
    [InlineData("one", 100, 60, 540, 960, 100, 60, 540, 960)] // on screen: untouched
    [InlineData("both", 2000, 100, 540, 960, 2000, 100, 540, 960)] // on the second display: untouched
    [InlineData("one", 2000, 100, 540, 960, 1380, 100, 540, 960)] // the second display is gone: onto the first, at its right edge
    [InlineData("one", -5000, -3000, 540, 960, 0, 32, 540, 960)] // far above and left: corner of the nearest, title bar kept
    [InlineData("one", 1700, 500, 540, 960, 1380, 120, 540, 960)] // hanging off the bottom right: pulled in
    [InlineData("one", 10, 10, 4000, 3000, 10, 32, 1397, 1048)] // larger than the display: shrunk in proportion
    [InlineData("both", 1800, 300, 540, 960, 1920, 120, 540, 960)] // across both, mostly on the second: onto it
    [InlineData("both", 5000, 2000, 540, 960, 2660, 120, 540, 960)] // far off to the lower right: the second is nearest
    public void A_saved_place_off_every_display_or_too_large_is_brought_onto_the_nearest(string displays, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Rectangle[] set = displays == "both" ? [Left, Right] : [Left];
        var saved = new WindowPlacement(x, y, w, h, WindowMode.Fullscreen);

        WindowPlacement opened = saved.ClampOnto(set, titleBar: 32);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, WindowMode.Fullscreen), opened);
        Assert.Contains(set, d => d.Contains(opened.Bounds));
    }

    [Fact]
    public void With_no_display_known_the_saved_place_stays()
    {
        var saved = new WindowPlacement(-9000, 9000, 540, 960, WindowMode.Windowed);

        Assert.Equal(saved, saved.ClampOnto([], titleBar: 32));
    }

    [Fact]
    public void The_placement_file_keeps_a_placement_across_runs()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var placement = new WindowPlacement(-1280, 40, 700, 900, WindowMode.Borderless);

        new WindowPlacementFile(folder.Path, log).Write(placement);

        Assert.Equal(placement, new WindowPlacementFile(folder.Path, log).Read());
        // The file earlier versions wrote and read: camel-case names, the mode by name.
        Assert.Equal(
            "{\"x\":-1280,\"y\":40,\"width\":700,\"height\":900,\"mode\":\"Borderless\"}",
            File.ReadAllText(System.IO.Path.Combine(folder.Path, WindowPlacementFile.FileName)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"x\":1,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":0,\"height\":900,\"mode\":\"Windowed\"}")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":500,\"height\":-4,\"mode\":\"Windowed\"}")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":500,\"height\":900,\"mode\":\"Cinema\"}")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":500,\"height\":900,\"mode\":7}")]
    [InlineData("{\"x\":1e12,\"y\":1,\"width\":500,\"height\":900,\"mode\":\"Windowed\"}")]
    [InlineData("{\"x\":1,\"y\":1,\"width\":999999999,\"height\":900,\"mode\":\"Windowed\"}")]
    public void A_damaged_placement_file_is_no_placement_and_says_so(string text)
    {
        using var folder = new TempFolder();
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        File.WriteAllText(System.IO.Path.Combine(folder.Path, WindowPlacementFile.FileName), text);

        Assert.Null(new WindowPlacementFile(folder.Path, log).Read());
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(WindowPlacementFile.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void No_placement_file_is_a_first_run_without_a_warning()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);

        Assert.Null(new WindowPlacementFile(folder.Path, log).Read());
        Assert.Empty(memory.Entries);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("orbit-bastion-window-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
