/*
 * Tests the parts of the desktop host that need no open window: fitting the play area and the
 * window, parsing the command line, mapping language codes and the platform services. Most tests
 * feed plain values to a static method and compare the result. The last one works on a real
 * folder, because the device identifier has to outlive the object that made it.
 */
using System.Numerics;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Platform;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Tests;

public class HostTests
{
    /// <summary>
    /// The area keeps a 9:16 shape and spare space is halved, with fractions dropped. At 1920 by
    /// 1080 the width is 1080 * 9 / 16 = 607.5, so 607, and the left margin is (1920 - 607) / 2 =
    /// 656.5, so 656. A window without width gives an empty area.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    [InlineData(1081, 1920, 0, 0, 1080, 1920)]
    [InlineData(0, 960, 0, 0, 0, 0)]
    public void The_play_area_is_the_largest_centred_portrait_rectangle_in_the_window(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new PlayArea(x, y, aw, ah), PlayArea.Fit(w, h));
    }

    /// <summary>
    /// The window shrinks only when the display is too small, and keeps its shape: 768 rows allow
    /// 768 * 9 / 16 = 432 columns. A display size of zero leaves the default.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1280, 1024, 540, 960)]
    [InlineData(1366, 768, 432, 768)]
    [InlineData(640, 480, 270, 480)]
    [InlineData(0, 0, 540, 960)]
    public void The_window_starts_at_its_default_size_or_shrinks_to_fit_the_display(int dw, int dh, int w, int h)
    {
        Assert.Equal((w, h), PlayArea.FitWindow(540, 960, dw, dh));
    }

    [Fact]
    public void Window_pixels_become_play_area_pixels()
    {
        PlayArea area = PlayArea.Fit(1920, 1080);

        // The play area starts at x = 656 in this window, so window x 666 becomes 10.
        Vector2 inside = area.FromWindow(new Vector2(656f + 10f, 20f));
        Assert.Equal(new Vector2(10f, 20f), inside);
        Assert.True(area.Contains(inside));
        // Window x 100 lies in the left margin and becomes -556, outside the area.
        Assert.False(area.Contains(area.FromWindow(new Vector2(100f, 20f))));
    }

    /// <summary>
    /// Mixes flags the window reads with one for the game, --color-scheme. Arguments must still
    /// hold the full list, and --lang shows up in both results.
    /// </summary>
    [Fact]
    public void Host_flags_are_read_and_all_arguments_go_on_to_the_launcher()
    {
        string[] args = ["--frames", "120", "--screenshot", "out.png", "--color-scheme", "3", "--lang", "de", "--data-dir", "/tmp/x"];

        HostOptions options = HostOptions.Parse(args);

        Assert.Equal(120, options.Frames);
        Assert.Equal("out.png", options.ScreenshotPath);
        Assert.Equal("de", options.Language);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal(args, options.Arguments);
        Assert.Equal(3, options.Launch.ColorScheme);
        Assert.Equal("de", options.Launch.Language);
    }

    /// <summary>
    /// Covers zero, negative and non-numeric numbers, a flag standing where a value belongs, and a
    /// flag that ends the line.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--data-dir", null)]
    [InlineData("--color-scheme", "blue")]
    public void Host_flags_without_a_usable_value_are_refused(string flag, string? value)
    {
        // A null value stands for a flag with nothing after it, so it is left out rather than
        // passed on.
        string[] args = value is null ? [flag] : [flag, value];

        Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
    }

    /// <summary>
    /// In each row the last argument is the unknown one; those before it are valid and must not be
    /// blamed.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--Battle")]
    [InlineData("stray")]
    [InlineData("--frames", "10", "extra")]
    [InlineData("--unlimited", "--screen", "battle", "--lang", "de", "-x")]
    public void An_argument_neither_the_window_nor_the_game_knows_is_refused_in_one_line_naming_every_flag(params string[] args)
    {
        ArgumentException refused = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));

        Assert.DoesNotContain('\n', refused.Message);
        Assert.Contains($"'{args[^1]}'", refused.Message);
        // The message has to list the flags of both the window and the game, so a flag added to
        // either list is checked here too.
        Assert.All(HostOptions.FlagNames.Concat(Game.Core.LaunchOptions.FlagNames), flag => Assert.Contains(flag, refused.Message));
    }

    [Fact]
    public void An_unknown_screen_is_refused_with_the_screens_there_are()
    {
        ArgumentException refused = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--screen", "shop"]));

        Assert.Contains("'shop'", refused.Message);
        // Checked against the live list of screens, so the message cannot fall behind it.
        Assert.All(Game.Core.LaunchScreenNames.All, screen => Assert.Contains(screen, refused.Message));
    }

    [Fact]
    public void Every_documented_flag_together_is_accepted()
    {
        string[] args = ["--frames", "5", "--screenshot", "a.png", "--lang", "ko", "--data-dir", "/tmp/y", "--world-only", "--uncapped", "--seed", "3", "--color-scheme", "2",
            "--level", "4", "--screen", "card-shop", "--tap", "menu-button", "--tap", "x", "--server", "http://127.0.0.1:1", "--ui-gallery"];

        HostOptions options = HostOptions.Parse(args);

        // The two --tap flags add up to two taps instead of the later one replacing the earlier.
        Assert.Equal((5, 4, "card-shop", 2, true), (options.Frames, options.Launch.Level, options.Launch.Screen, options.Launch.Taps.Count, options.Uncapped));
    }

    /// <summary>
    /// The region is ignored for most languages but decides between the two Chinese scripts. Hyphen
    /// and underscore both separate, a bare language code is enough, and an unlisted language gives
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("zh_Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ko", SystemLanguage.Korean)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("tlh", SystemLanguage.Unknown)]
    public void Culture_and_locale_codes_give_the_device_language(string code, SystemLanguage expected)
    {
        Assert.Equal(expected, LanguageCodes.FromCode(code));
    }

    /// <summary>
    /// Three platform objects share one folder and one log, as successive starts of the game would
    /// share the folder.
    /// </summary>
    [Fact]
    public void The_device_id_is_kept_in_the_data_folder_and_only_web_addresses_open()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-host", Guid.NewGuid().ToString("N"));
        try
        {
            var log = new OrbitBastion.Engine.Logging.Log();
            var memory = new OrbitBastion.Engine.Logging.MemoryLogSink();
            log.AddSink(memory);
            string first = new DesktopPlatform(folder, "ko", log).DeviceUniqueIdentifier;
            // The second object is given no language code, which shows that the identifier does
            // not depend on it.
            var again = new DesktopPlatform(folder, null, log);

            Assert.Equal(first, again.DeviceUniqueIdentifier);
            Assert.Equal(SystemLanguage.Korean, new DesktopPlatform(folder, "ko", log).SystemLanguage);

            // A local file, a script and text that is no address must each be turned away.
            again.OpenUrl("file:///etc/passwd");
            again.OpenUrl("javascript:alert(1)");
            again.OpenUrl("not a url");
            // One message for each refused address; an address let through would leave the count
            // short.
            Assert.Equal(3, memory.Entries.Count(e => e.Message.Contains("only http and https", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
