/*
 * Keeps one overlay at a time and ties it to the busy flag: Reset subscribes Follow to
 * App.LoadingChanged, Follow calls Show or Hide, and the static handle tells whether a screen is
 * up. A new screen finds its elements in Awake and then runs two timers in Update, one for the
 * circle and one for the cancel button. That button only clears App.IsLoading; taking the screen
 * down is left to Follow.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Loading;

/// <summary>
/// The loading screen that covers the game while <see cref="App.IsLoading"/> is set: a circle turning in
/// 45° steps every 0.1 s and, after 15 s of frames at the target rate, a cancel button.
/// </summary>
public sealed class LoadingScreenController : UIBehaviour
{
    public const string LayoutPath = "UIToolkit/LoadingScreen";
    public const string LoadingImageName = "loading-image";
    public const string CancelButtonName = "loading-cancel-button";
    public const float RotateInterval = 0.1f;
    public const int RotateStep = 45;
    public const float CancelButtonDelay = 15f;
    public const float SortOrderOfLoadingScreen = 900f;

    private VisualElement? loadingCircle;
    private Button? loadingCancelButton;
    private float elapsedTimeNewRotate;
    private float elapsedTimeCancelButtonShow;
    private int angel;

#pragma warning disable IDE1006 // The overlay's handle keeps its established name.
    public static LoadingScreenController? loadingScreenObject { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Seconds per frame at the target rate, read on first use.</summary>
    public static float DeltaTimeInterval { get; private set; } = float.NaN;

    /// <summary>The circle's angle now, in whole degrees.</summary>
    public int Angle => angel;

    public static void Show()
    {
        if (loadingScreenObject is { IsDestroyed: false })
        {
            return;
        }

        LoadingScreenController screen = Common.CreateScreen<LoadingScreenController>(LayoutPath, SortOrderOfLoadingScreen);
        // Keeps the overlay through a change of scene, so that a load spanning two scenes stays
        // covered until Hide.
        screen.SceneObject.MakePersistent();
        loadingScreenObject = screen;
    }

    public static void Hide()
    {
        if (loadingScreenObject is { IsDestroyed: false } screen)
        {
            screen.DestroyObject();
        }

        loadingScreenObject = null;
    }

    /// <summary>Follows the global busy flag: shown while it is set.</summary>
    public static void Follow(bool isLoading)
    {
        if (isLoading)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    internal static void Reset()
    {
        loadingScreenObject = null;
        DeltaTimeInterval = float.NaN;
        // Removing before adding leaves one subscription however often Reset runs; removing a
        // handler that is not there does nothing.
        App.LoadingChanged -= Follow;
        App.LoadingChanged += Follow;
    }

    protected override void Awake()
    {
        base.Awake();
        if (float.IsNaN(DeltaTimeInterval))
        {
            DeltaTimeInterval = 1f / Engine.Time.TargetFrameRate;
        }

        loadingCircle = Root.Q(LoadingImageName);
        loadingCancelButton = Root.Q<Button>(CancelButtonName);
        // The class both hides the button and tells Update that the delay is still being counted.
        loadingCancelButton.AddToClassList(DisplayNoneClass);
        loadingCancelButton.Clicked += OnCancel;
    }

    protected override void Update()
    {
        elapsedTimeNewRotate += Engine.Time.UnscaledDeltaTime;
        if (elapsedTimeNewRotate >= RotateInterval)
        {
            // Wraps after a full turn: 315 + 45 gives 0.
            angel = (angel + RotateStep) % 360;
            loadingCircle!.Style.Rotate = angel;
            // Time beyond the interval is dropped, so a frame of 0.35 s turns the circle one step,
            // not three.
            elapsedTimeNewRotate = 0f;
        }

        if (Engine.Application.HasFocus && !App.IsPause && loadingCancelButton!.ClassListContains(DisplayNoneClass))
        {
            // Counts frames, not measured time: at a target of 60 the button needs about 900
            // frames, which take 30 s if the game really runs at 30.
            elapsedTimeCancelButtonShow += DeltaTimeInterval;
            if (elapsedTimeCancelButtonShow >= CancelButtonDelay)
            {
                loadingCancelButton.RemoveFromClassList(DisplayNoneClass);
            }
        }
    }

    private static void OnCancel() => App.IsLoading = false;
}
