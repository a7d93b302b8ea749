using System.Globalization;
using System.Text.RegularExpressions;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Game.UI.Tutorial;
using StbImageSharp;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>A screen where nothing moves, or only slowly, is not drawn again every frame; a window out of sight is not drawn at all.</summary>
[Collection(WindowedRuns.Name)]
public sealed partial class StillScreenTests
{
    [Fact]
    public void A_battle_paused_by_its_settings_is_drawn_a_few_times_a_second_and_its_last_frame_still_shows_it()
    {
        (_, int ticked, int drawn, FrameContent content) = Run(300, ["--unlimited", "--screen", "battle", "--seed", "12345", "--tap", "menu-button"]);

        // The settings stop the game's clock: the sky, the Defender and the enemies stand still behind them.
        Assert.True(drawn * 2 < ticked, $"{drawn} of {ticked} frames of a paused battle were drawn.");
        Assert.True(content.StarPixels > 100, $"Only {content.StarPixels} pixels stand out: the sky behind the settings is gone.");
    }

    [Fact]
    public void The_menu_with_its_drifting_sky_and_turning_ship_is_drawn_as_often_as_they_move_by_half_a_pixel()
    {
        (int unchanged, int ticked, int drawn, FrameContent content) = Run(900, ["--screen", "menu"]);

        // The sky crawls at up to ten pixels a second and the ship turns five degrees a second: about
        // twenty frames a second show every step, sixty would draw the same picture three times. A loaded
        // machine also skips draws to keep up with the clock, so the pacing's own choice is read from the
        // frames it left undrawn, and what reached the window from the frames drawn.
        Assert.True(drawn * 2 < ticked, $"{drawn} of {ticked} frames of the menu were drawn.");
        Assert.True((ticked - unchanged) * 60 > ticked * 5, $"{unchanged} of {ticked} frames were left undrawn: the sky and the ship would stutter.");
        Assert.True(content.StarPixels > 100, $"Only {content.StarPixels} pixels stand out: the sky behind the menu is gone.");
    }

    [Fact]
    public void An_uncapped_run_of_the_slowly_drifting_sky_draws_every_frame_it_measures()
    {
        (int unchanged, int ticked, int drawn, _) = Run(240, ["--world-only", "--uncapped", "--color-scheme", "2", "--seed", "7"]);

        // None is left undrawn as unchanged; the window's first frame may come before it is shown.
        Assert.Equal(0, unchanged);
        Assert.True(drawn >= ticked - 2, $"Only {drawn} of {ticked} frames were drawn.");
    }

    [Fact]
    public void The_first_tutorial_slide_is_drawn_over_its_whole_frame_and_the_sky_still_shows_beside_it()
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-slide-").FullName;
        try
        {
            string shot = Path.Combine(data, "slide.png");
            (int exitCode, string output) = SmokeRunTests.RunGame(["--seed", "12345", "--frames", "300", "--screenshot", shot, "--data-dir", data]);
            Assert.True(exitCode == 0, output);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

            // The slide's frame leaves a strip of the dimmed sky on either side; the world under the frame is
            // not drawn, and nothing of that may reach the strips.
            int brightestBeside = 0;
            int frameColour = 0;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < 12; x++)
                {
                    brightestBeside = Math.Max(brightestBeside, Math.Max(Brightness(image, x, y), Brightness(image, image.Width - 1 - x, y)));
                }

                frameColour += Pixel(image, 40, y) == 0x16213a ? 1 : 0;
            }

            Assert.True(brightestBeside > 16, $"The strips beside the slide are black ({brightestBeside}): the sky there was not drawn.");
            Assert.True(frameColour > image.Height / 2, $"Only {frameColour} pixels of the frame's inner edge have its colour.");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_minimised_or_hidden_window_draws_nothing_and_shows_the_screen_again_when_it_comes_back()
    {
        using var desktop = VirtualDesktop.Start(1280, 1024);
        string data = Directory.CreateTempSubdirectory("orbit-bastion-out-of-sight-").FullName;
        try
        {
            using var game = new WindowedGame(desktop, data, "--screen", "menu");
            (string Away, string Back)[] ways = [("windowminimize", "windowactivate"), ("windowunmap", "windowmap")];
            for (int i = 0; i < ways.Length; i++)
            {
                desktop.Tool("xdotool", ways[i].Away, "--sync", game.Window);
                game.UntilLogged(WindowSight.OutOfSightLog, i + 1);
                Thread.Sleep(1500);
                desktop.Tool("xdotool", ways[i].Back, "--sync", game.Window);
                game.UntilLogged(WindowSight.BackInSightLog, i + 1);

                Match back = BackLine().Matches(string.Join('\n', game.LogLines()))[i];
                int frames = int.Parse(back.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(frames > 10, $"Only {frames} frames ran while the window was away ({ways[i].Away}).");
                Assert.Equal("0", back.Groups[2].Value);

                // The window system kept nothing of it: what shows now was drawn after it came back.
                VirtualDesktop.Until(() => WindowContent(desktop, game.Window).StarPixels > 100, $"the menu drawn again after {ways[i].Back}");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_tutorial_pointer_nods_over_a_kept_picture_of_the_stopped_battle_that_matches_the_battle_drawn_anew()
    {
        using var desktop = VirtualDesktop.Start(1280, 1024);
        string data = Directory.CreateTempSubdirectory("orbit-bastion-pointer-").FullName;
        try
        {
            string last = Path.Combine(data, "last.png");
            string slide = TutorialController.SlideButtonName;
            using var game = new WindowedGame(desktop, data, "--tap", slide, "--tap", slide, "--tap", slide, "--frames", "2400", "--screenshot", last);

            // The battle stops for the first purchase and the pointer starts to nod over it.
            game.UntilLogged(KeptWorld.FirstShownLog, 1, VirtualDesktop.StartPatience);
            Thread.Sleep(500);
            ImageResult kept = WindowPicture(desktop, game.Window);
            game.UntilEnded(TimeSpan.FromMinutes(2));
            // The run's last frame draws the world anew: above the pointer the two pictures are the same.
            ImageResult drawn = ImageResult.FromMemory(File.ReadAllBytes(last), ColorComponents.RedGreenBlue);
            Assert.Equal((drawn.Width, drawn.Height), (kept.Width, kept.Height));
            int rows = drawn.Height * 3 / 4;
            int apart = 0;
            for (int i = 0; i < drawn.Width * rows * 3; i++)
            {
                apart += Math.Abs(drawn.Data[i] - kept.Data[i]) > 2 ? 1 : 0;
            }

            Assert.True(apart < 50, $"{apart} colour values of the top three quarters differ between the kept picture and the battle drawn anew.");
            Assert.True(FrameContent.Of(kept.Data, kept.Width).StarPixels > 100, "The kept picture shows no sky.");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static ImageResult WindowPicture(VirtualDesktop desktop, string window)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"orbit-bastion-window-{Guid.NewGuid():N}.png");
        try
        {
            desktop.Tool("import", "-window", window, shot);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static int Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2];
    }

    private static int Brightness(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return Math.Max(image.Data[i], Math.Max(image.Data[i + 1], image.Data[i + 2]));
    }

    private static FrameContent WindowContent(VirtualDesktop desktop, string window)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"orbit-bastion-window-{Guid.NewGuid():N}.png");
        try
        {
            desktop.Tool("import", "-window", window, shot);
            if (!File.Exists(shot))
            {
                return default;
            }

            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            return FrameContent.Of(image.Data, image.Width);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static (int Unchanged, int Ticked, int Drawn, FrameContent Content) Run(int frames, string[] args)
    {
        string data = Directory.CreateTempSubdirectory("orbit-bastion-still-").FullName;
        try
        {
            string shot = Path.Combine(data, "frame.png");
            (int exitCode, string output) = SmokeRunTests.RunGame([.. args, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data]);
            Assert.True(exitCode == 0, output);
            Match counted = DrawnLine().Match(File.ReadAllText(Path.Combine(data, DesktopGame.LogFileName)));
            Assert.True(counted.Success, output);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            int Group(int i) => int.Parse(counted.Groups[i].Value, CultureInfo.InvariantCulture);
            return (Group(3), Group(2), Group(1), FrameContent.Of(image.Data, image.Width));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [GeneratedRegex(@"Frames drawn: (\d+) of (\d+), (\d+) left undrawn as unchanged")]
    private static partial Regex DrawnLine();

    [GeneratedRegex(@"The window is back in sight after (\d+) frames; (\d+) of them drawn")]
    private static partial Regex BackLine();
}
