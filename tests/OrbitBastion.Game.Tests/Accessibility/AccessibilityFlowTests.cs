/*
 * Plays the game without a display and checks what the colour-blind palette, the interface size
 * and reduced motion change. Tests press the real settings buttons or set the values through
 * AccessibilitySettings, let frames run, and then read styles, sprites and preferences. Settings
 * live in the host's data folder or preferences, whereas the current palette and App are static.
 * GameStatics.Reset therefore separates one start from the next where a test launches a host
 * itself. AssertBattleDrawnIn compares a whole battle with one palette.
 */
using System.Globalization;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Accessibility;

/// <summary>The accessibility rows of the settings, pressed as a player presses them, and what they change on screen.</summary>
public sealed class AccessibilityFlowTests
{
    [Fact]
    public void The_colour_blind_palette_recolours_a_running_battle_at_once_and_is_kept_for_the_next_start()
    {
        // A new folder for each run means that the second start can read only what the first one
        // stored.
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dataFolder: folder))
            {
                host.LaunchGame(new LaunchOptions { Battle = true, Unlimited = true, Screen = LaunchScreenNames.Battle });
                // Waiting for enemies matters because the check below loops over them and would
                // pass with an empty field.
                host.Until(() => App.State.GameEpisode is { } e && e.EnemyController.Enemies.Count > 0, 30f, "enemies on the field");
                GameEpisode episode = App.State.GameEpisode!;
                AssertBattleDrawnIn(host, episode, BattlePalette.Default);

                host.PressButton("menu-button");
                host.ScrollToAndPress(AccessibilitySection.ColorBlindSwitchName);
                host.Frames(2);
                // Under the open settings, with the game still: the field and the bars have already changed.
                Assert.Equal(0f, host.Engine.Time.TimeScale);
                Assert.Contains(AccessibilitySection.ToggleOnClass, host.Find(AccessibilitySection.ColorBlindSwitchName).GetClasses());
                AssertBattleDrawnIn(host, episode, BattlePalette.ColorBlindSafe);

                host.PressButton("menu__close-button");
                // The battle runs on for a while after the settings close, so that whatever is on
                // the field by then is checked as well, not just what was recoloured by the
                // switch.
                host.RealSeconds(3f);
                AssertBattleDrawnIn(host, episode, BattlePalette.ColorBlindSafe);
            }

            // Clears what the first game left in static state, so the palette found below must
            // have come from the data folder.
            GameStatics.Reset();
            using (var again = new HeadlessHost(dataFolder: folder))
            {
                AppState state = again.LaunchGame();
                Assert.True(state.Accessibility.ColorBlindPalette);
                Assert.Same(BattlePalette.ColorBlindSafe, BattlePalette.Current);
            }
        }
        finally
        {
            // Repeated in the finally block so that a failed assertion does not carry this game's
            // static state into other tests.
            GameStatics.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_interface_size_steps_from_80_to_150_percent_resizes_every_screen_at_once_and_stops_at_both_ends()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        HeadlessHost host = game.Host;
        // The scale at 100 percent depends on the screen, so it is measured here and later steps
        // are compared with it: at 110 percent the panel scale must be 1.1 times this value.
        float fitted = host.Engine.UI.PanelScale;
        host.PressButton("menu-button");

        for (int percent = 110; percent <= 150; percent += 10)
        {
            host.ScrollToAndPress(AccessibilitySection.UiScaleUpName);
            host.Frames(1);
            Assert.Equal(fitted * percent / 100f, host.Engine.UI.PanelScale, 4);
            // Checked on each document, not just on the settings, because a screen left at the old
            // scale would not match the rest.
            Assert.All(host.Engine.UI.Documents, d => Assert.Equal(host.Engine.UI.PanelScale, d.Panel.Scale));
            Assert.Equal(Game.I18N.Locale.__(AccessibilitySection.UiScaleKey, percent.ToString(CultureInfo.InvariantCulture)), ((TextElement)host.Find(AccessibilitySection.UiScaleValueName)).Text);
        }

        Assert.False(host.Find(AccessibilitySection.UiScaleUpName).EnabledSelf);
        // The button is disabled by now; tapping it anyway must leave the value at 150 instead of
        // going to 160.
        host.Tap(AccessibilitySection.UiScaleUpName);
        Assert.Equal(150, game.State.Accessibility.UiScalePercent);
        // The start screen's panels take the whole height: the turning ship leaves rather than hide behind them.
        SceneObject menu = host.Engine.Find(MenuScene.RootObjectName)!;
        Assert.Null(host.Engine.Find(MenuController.DefenderObjectName));

        // Eight steps lead from 150 down to 80, passing 100 on the way, so both directions use the
        // same ten-percent scale.
        for (int percent = 140; percent >= 80; percent -= 10)
        {
            host.ScrollToAndPress(AccessibilitySection.UiScaleDownName);
            host.Frames(1);
            Assert.Equal(fitted * percent / 100f, host.Engine.UI.PanelScale, 4);
        }

        Assert.False(host.Find(AccessibilitySection.UiScaleDownName).EnabledSelf);
        Assert.Equal(80, host.Engine.Preferences.GetInt(AccessibilitySettings.UiScalePercentKey));
        // The ship that left at 150 percent must come back once the panels are small enough.
        Assert.NotNull(host.Engine.Find(MenuController.DefenderObjectName));
        Assert.Equal(System.Numerics.Vector2.One, menu.Transform.LocalScale);
    }

    [Theory]
    [InlineData(95, 100)]
    [InlineData(84, 80)]
    [InlineData(150, 150)]
    [InlineData(151, 150)]
    [InlineData(-3, 80)]
    [InlineData(int.MaxValue, 150)]
    public void A_stored_interface_size_off_the_scale_starts_on_its_nearest_step(int stored, int shown)
    {
        using var host = new HeadlessHost();
        // Written before LaunchGame, so the value is there when the settings load. 95 lies midway
        // between two steps and goes up to 100, 84 goes to 80, and values outside the range end at
        // 80 or 150; int.MaxValue also guards against overflow in the rounding.
        host.Engine.Preferences.SetInt(AccessibilitySettings.UiScalePercentKey, stored);
        AppState state = host.LaunchGame();
        Assert.Equal(shown, state.Accessibility.UiScalePercent);
        Assert.Equal(shown / 100f, host.Engine.UI.UserScale, 4);
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_tutorial_still_points_at_its_target_but_holds_the_pointer_still(bool reduced)
    {
        // Reduced motion is set before the scene loads, so the tutorial starts with it instead of
        // being switched midway.
        using var game = new MenuGame(levelsCount: null, beforeLoad: state => state.Accessibility.SetReducedMotion(reduced));
        HeadlessHost host = game.Host;
        // One tap per slide, each waiting for the button to become available, leads through the
        // introduction to the battle.
        for (int slide = 1; slide <= TutorialController.SlideCount; slide++)
        {
            host.Tap(host.WaitForTarget(TutorialController.SlideButtonName));
        }

        // The battle's first step: the pointer on the rate-of-fire upgrade, whose whole row is ringed.
        Button buy = host.WaitForTarget("upgrade_button_BlasterRateOfFire");
        // The ring goes around the parent row if the button has the buy-block class, and otherwise
        // around the button itself. The position checks must use the same element.
        VisualElement ringed = buy.ClassListContains(TutorialUIModificator.UpgradeBuyBlockClass) ? buy.Parent! : buy;
        VisualElement cursor = host.Find(string.Empty, TutorialUIModificator.ClickHereCursorClass);
        host.RealSeconds(0.5f);
        Assert.Equal(Visibility.Visible, cursor.ResolvedStyle.Visibility);
        Assert.True(cursor.ClassListContains(TutorialUIModificator.ClickHereCursorOpacityOnClass));

        // It points at the target's lower right corner, and over two seconds it nods only with full motion.
        int nods = 0;
        bool wasAtEnd = false;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Frames(1);
            bool atEnd = cursor.ClassListContains(TutorialUIModificator.ClickHereCursorEndPositionClass);
            // Counts each change of the end-position class, so moving out and back again counts as
            // two.
            nods += atEnd != wasAtEnd ? 1 : 0;
            wasAtEnd = atEnd;
            // Read anew in each frame, so the pointer has to stay on its target even if the layout
            // moves.
            Rect target = ringed.WorldBound;
            Assert.Equal(target.XMax, cursor.ResolvedStyle.Left.Value, 1);
            Assert.Equal(target.YMax, cursor.ResolvedStyle.Top.Value, 1);
            if (reduced)
            {
                Assert.Equal(Translate.None, cursor.ResolvedStyle.Translate);
            }
        }

        // Checks both cases at once: no change at all with reduced motion, at least one with full
        // motion.
        Assert.Equal(reduced, nods == 0);
        Assert.Equal(reduced ? AccessibilitySettings.ReducedParticleDensity : 1f, host.Engine.Rendering.ParticleDensity);
        // The pointer must not block its target: the tap still buys the upgrade and raises its
        // temporary level to 1.
        host.Tap(buy);
        Assert.Equal(1, game.Player.Upgrades.Single(u => u.Name == "BlasterRateOfFire").TemporaryLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_button_shakes_with_full_motion_and_only_dims_with_reduced_motion_and_rays_stand_still(bool reduced)
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        game.State.Accessibility.SetReducedMotion(reduced);
        VisualElement start = game.Host.Find("start-button");
        // A full turn takes two seconds and the 60 frames below last about one, so turning rays
        // cannot be back at angle 0 when they are checked.
        InfinityRotator rays = game.Host.Engine.CreateObject("Rays").AddComponent<InfinityRotator>(r => r.OneRotationPeriod = 2f);

        AnimationEffects.Shake(start);
        bool moved = false, dimmed = false;
        // Both flags gather over the frames, because the effect is brief and a look at the final
        // frame alone would miss it.
        for (int frame = 0; frame < 60; frame++)
        {
            game.Host.Frames(1);
            moved |= start.ResolvedStyle.Translate != Translate.None;
            dimmed |= start.ResolvedStyle.Opacity < 0.9f;
        }

        Assert.Equal(!reduced, moved);
        Assert.Equal(reduced, dimmed);
        Assert.Equal(reduced, rays.Transform.LocalRotation == 0f);
        // The effect has to clean up after itself in both modes: its class is gone and the opacity
        // is back at 1.
        Assert.False(start.ClassListContains(AnimationEffects.ShakingAnimationLaunchedClass));
        Assert.Equal(1f, start.ResolvedStyle.Opacity);
    }

    /// <summary>
    /// Compares the battle on screen with one palette: enemy sprites and tints, the wave and health
    /// bars, and the shots and damage numbers in flight. It only reads, so it can be called
    /// repeatedly on the same episode.
    /// </summary>
    private static void AssertBattleDrawnIn(HeadlessHost host, GameEpisode episode, BattlePalette palette)
    {
        foreach (Enemy enemy in episode.EnemyController.Enemies)
        {
            SpriteRenderer model = enemy.SceneObject.FindChild(Enemy.ModelName)!.GetComponent<SpriteRenderer>()!;
            Assert.StartsWith(palette.EnemyArtFolder, model.Sprite, StringComparison.Ordinal);
            // StartsWith alone would also accept a sprite in a subfolder. The last slash has to be
            // the folder's own, so the sprite lies directly in it.
            Assert.Equal(palette.EnemyArtFolder.Length, model.Sprite!.LastIndexOf('/') + 1);
            Assert.Equal(palette.EnemyTint, model.Color);
        }

        VisualElement waveBar = host.Find("wave-number-progress-bar");
        // The wave bar has two colours and shows one at a time, so the expected one is chosen by
        // the bar's current class.
        Color wave = waveBar.ClassListContains("waiting") ? palette.WaveWaiting : palette.WaveProgress;
        Assert.Equal(Css(wave), waveBar.Q(className: ProgressBar.ProgressClassName).ResolvedStyle.BackgroundColor.ToColor32());
        Assert.Equal(Css(palette.HealthBar), host.Find("health-progress-bar").Q(className: ProgressBar.ProgressClassName).ResolvedStyle.BackgroundColor.ToColor32());

        // Shots and damage numbers on the field take the palette as they are fired.
        var shown = new List<Renderer>();
        host.Engine.Rendering.CollectInDrawOrder(shown);
        foreach (Renderer renderer in shown)
        {
            // The renderer may sit on a child object, so the bullet or number is looked for
            // upwards from it. Renderers that belong to neither are skipped.
            if (Owner<Bullet>(renderer.SceneObject) is { } bullet)
            {
                Assert.Contains(bullet.Color, new[] { palette.EnemyShot, palette.DefenderShot });
            }

            // Inactive damage numbers are left out, since their colour is not on screen.
            if (Owner<DamageGraphicElement>(renderer.SceneObject) is { } number && number.SceneObject.ActiveInHierarchy)
            {
                Assert.Contains(number.Color, new[] { palette.DamageNumber, palette.CriticalDamageNumber });
            }
        }
    }

    /// <summary>
    /// Climbs from the object itself towards the root and returns the nearest component of the
    /// type, or null if the chain ends or obj is null.
    /// </summary>
    private static T? Owner<T>(SceneObject? obj)
        where T : Component
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Converts a game colour by way of #RRGGBB text, so it is rounded to 8 bits like a colour in a
    /// sheet: 0.5 becomes 128, written 80. Alpha is dropped, and the components have to lie between
    /// 0 and 1 to give two digits each.
    /// </summary>
    private static UiColor32 Css(Color color) =>
        UiColor.TryParse(string.Create(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(color.R * 255):X2}{(int)MathF.Round(color.G * 255):X2}{(int)MathF.Round(color.B * 255):X2}"), out UiColor parsed)
            ? parsed.ToColor32()
            : throw new InvalidOperationException("unparsable colour");
}
