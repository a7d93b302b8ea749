using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>A hidden way to start over: five releases on the game title open a dialog that deletes all progress.</summary>
public sealed class ProgressResetBehaviour : Component
{
    public const int ClickTimesToShowResetDialog = 5;
    public const string ResetProgressDescriptionKey = "reset_progress_description";
    public const string ResetProgressConfirmKey = "reset_progress_confirm";
    public const string ResetProgressCancelKey = "reset_progress_cancel";
    public const string GameTitleClass = "game-title";

    private int clickedTimes;
    private VisualElement? gameTitle;

    /// <summary>Releases counted towards the next dialog.</summary>
    public int ClickedTimes => clickedTimes;

    protected override void OnEnable()
    {
        gameTitle = SceneObject.GetRequiredComponent<UIDocument>().RootVisualElement.Q(className: GameTitleClass);
        gameTitle.RegisterCallback<PointerUpEvent>(OnTitleReleased);
    }

    protected override void OnDisable()
    {
        gameTitle?.UnregisterCallback<PointerUpEvent>(OnTitleReleased);
    }

    private void OnTitleReleased(PointerUpEvent evt)
    {
        clickedTimes++;
        if (clickedTimes < ClickTimesToShowResetDialog)
        {
            return;
        }

        clickedTimes = 0;
        ConfirmDialogModal.Builder()
            .DescriptionKey(ResetProgressDescriptionKey)
            .AddButtonKey(ResetProgressConfirmKey, ResetAndQuit, "button-red")
            .AddButtonKey(ResetProgressCancelKey, null, string.Empty)
            .Show();
    }

    /// <summary>The deletion under way since the dialog was confirmed, or null.</summary>
    public Task? Resetting { get; private set; }

    private void ResetAndQuit()
    {
        if (App.State.DeleteProgress is not { } deleteProgress)
        {
            Engine.Log.Warning("ProgressResetBehaviour no progress manager to delete the progress");
            return;
        }

        Resetting = DeleteThenQuit(deleteProgress);
        Engine.Log.Observe(Resetting, "Deleting the progress");
    }

    // A deletion that fails keeps the game open: the player sees it did not happen.
    private static async Task DeleteThenQuit(Func<Task> deleteProgress)
    {
        await deleteProgress();
        App.Quit();
    }
}
