/*
 * Checks three helpers that screens share: the mark on new buttons, the lock on inactive ones, and
 * the mapping from panel to world points. Each test runs a whole game on a temporary data folder
 * of its own, and ScreenWith lays a button over the game's screens for it. The host can be
 * replaced during a test, while the folder stays the same, which is how a second run on kept data
 * is played.
 */
using System.Numerics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI;

public sealed class ScreenHelperTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side out of each other's data. Field
    /// initializers run before the constructor, so Launch can already use the path.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public ScreenHelperTests()
    {
        _host = Launch();
    }

    [Fact]
    public void A_new_mark_goes_with_the_first_click_for_good_and_an_unnamed_button_gets_none()
    {
        (UIDocument document, Button named) = ScreenWith("upgrade-tab");
        Common.MarkAsNewIfPossible(named);
        var unnamed = new Button { Text = "?" };
        document.RootVisualElement.Add(unnamed);
        Common.MarkAsNewIfPossible(unnamed);
        _host.Frames(1);

        Assert.NotNull(named.TryQ(className: Common.NewButtonMarkClass));
        // The click is remembered under the button's name, so a button without one gets a warning
        // in the log instead of a mark.
        Assert.Null(unnamed.TryQ(className: Common.NewButtonMarkClass));
        Assert.True(_host.LogCapture.Contains("Button not have name!", LogLevel.Warning));

        _host.Tap("upgrade-tab");
        Assert.Null(named.TryQ(className: Common.NewButtonMarkClass));
        Assert.Equal(1, _host.Engine.Preferences.GetInt("ui-not-new-upgrade-tab"));

        // The store was saved: a new run of the game on the same data marks the button no more.
        _host.Dispose();
        _host = Launch();
        (_, Button again) = ScreenWith("upgrade-tab");
        Common.MarkAsNewIfPossible(again);
        Assert.Null(again.TryQ(className: Common.NewButtonMarkClass));
        (_, Button other) = ScreenWith("cards-tab");
        // The memory is kept per name: a click on upgrade-tab leaves cards-tab marked as new.
        Common.MarkAsNewIfPossible(other);
        Assert.NotNull(other.TryQ(className: Common.NewButtonMarkClass));
    }

    [Fact]
    public void Blocking_locks_only_the_lock_buttons_below_the_element_with_an_icon_in_place_of_their_content()
    {
        (UIDocument document, Button locked) = ScreenWith("locked");
        locked.AddToClassList(Common.LockButtonClass);
        locked.Add(new Label("inside"));
        var free = new Button { Name = "free", Text = "Go" };
        document.RootVisualElement.Add(free);
        int clicks = 0;
        locked.Clicked += () => clicks++;

        ButtonsBlocker.BlockInactiveButtonsInElement(document.RootVisualElement);
        _host.Frames(1);

        Assert.False(locked.EnabledSelf);
        // A single child means that the "inside" label was taken out, not just covered by the
        // icon.
        VisualElement icon = Assert.Single(locked.Children);
        Assert.Contains(Common.LockIconClass, icon.GetClasses());
        Assert.Contains(Common.ResourceIconClass, icon.GetClasses());
        Assert.True(free.EnabledSelf);
        Assert.Equal("Go", free.Text);
        _host.Tap("locked");
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The 1080 by 1920 panel shows a world 10 units high, so 192 pixels make a unit and half the
    /// width is 540 / 192 = 2.8125. Panel y grows downwards and world y upwards, so the corner (0,
    /// 0) lands at (-2.8125, 5) from the camera's centre.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]
    [InlineData(0f, 0f, -2.8125f, 5f)]
    [InlineData(1080f, 1920f, 2.8125f, -5f)]
    public void A_panel_point_maps_to_the_play_plane_point_under_it_at_the_cameras_depth(float x, float y, float worldX, float worldY)
    {
        Camera camera = Camera.FindMain(_host.Engine)!;
        (UIDocument document, _) = ScreenWith("any");

        Vector3 world = Common.PanelToWorldPoint(document.Panel, new Vector2(x, y));

        Assert.Equal(worldX + camera.Center.X, world.X, 3);
        Assert.Equal(worldY + camera.Center.Y, world.Y, 3);
        Assert.Equal(camera.Transform.Position.Z, world.Z);
    }

    public void Dispose()
    {
        // The host ends before its folder is deleted, so the game is no longer using the files.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each call opens the same folder, so a host launched after another was disposed finds what
    /// that one saved.
    /// </summary>
    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(dataFolder: _folder);
        host.LaunchGame();
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Builds on whichever host is current, so after a relaunch it has to be called again; elements
    /// from the former host are of no use. The fixed size gives taps a target.
    /// </summary>
    private (UIDocument Document, Button Button) ScreenWith(string buttonName)
    {
        UIDocument document = _host.Engine.CreateObject("test-screen").AddComponent<UIDocument>();
        document.SortOrder = 900f; // over the menu and its loading screens, so the taps land here
        var button = new Button { Name = buttonName, Text = "Tab" };
        button.Style.Width = 200f;
        button.Style.Height = 100f;
        button.Style.BackgroundColor = UiColor.White;
        document.RootVisualElement.Add(button);
        return (document, button);
    }
}
