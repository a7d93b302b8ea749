/*
 * Launches the game straight into its UI gallery scene and checks the samples by name and class.
 * The launch options fix the language to en-US, which the English texts compared here depend on.
 * The dialogs are then closed through the backdrop and opened again with the gallery's button,
 * which must bring back both.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Gallery;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI;

public sealed class UiGalleryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void The_gallery_shows_every_sample_and_reopens_its_dialogs_after_the_player_closes_them()
    {
        _host.LaunchGame(new LaunchOptions { UiGallery = true, Language = "en-US" });
        _host.Frames(3);

        Assert.Equal(GameScenes.UiGalleryBuildIndex, _host.Engine.Scenes.ActiveScene.BuildIndex);
        VisualElement languages = _host.Find(UiGalleryScreen.LanguagesName);
        string[] greetings = [.. languages.Query<Label>(className: UiGalleryScreen.LanguageTextClass).Select(l => l.Text)];
        // Distinct texts are counted, not labels, so two languages showing the same greeting would
        // bring the number below five.
        Assert.Equal(5, greetings.Distinct().Count());
        Assert.Contains("Defend the orbit!", greetings);
        // The values are compared in tree order, so a reordered row fails just as a wrong number
        // of steps does.
        Assert.Equal([0, 50, 74, 150, 200], _host.Find(UiGalleryScreen.RadialRowName).Query<RadialProgress>().Select(r => r.DrawnSteps));
        Assert.NotNull(_host.Find("gallery-button").TryQ(className: Common.NewButtonMarkClass));
        Assert.False(_host.Find("gallery-button-locked").EnabledSelf);
        Assert.Equal("Buy this card?", ((Label)_host.Find("", "confirm-dialog-title-label")).Text);
        Assert.Equal("Progress saved", Toast.Service.CurrentText);

        // Two samples are open: each touch on a backdrop closes the topmost.
        _host.TapScreen(new Vector2(20, 20));
        _host.TapScreen(new Vector2(20, 20));
        Assert.False(_host.IsShown(null, BlankModal.ModalBodyClass));

        _host.Tap(UiGalleryScreen.OpenDialogButtonName);
        _host.Frames(1);
        Assert.True(_host.IsShown(null, "confirm-dialog-buttons-row"));
        // Each open dialog has a document of its own, so two documents with a modal body mean that
        // both samples are back.
        Assert.Equal(2, _host.Engine.UI.Documents.Count(d => d.RootVisualElement.TryQ(null, BlankModal.ModalBodyClass) is not null));
    }

    public void Dispose() => _host.Dispose();
}
