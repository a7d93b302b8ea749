/*
 * Shows one start screen at a time through a static handle and gives each new one a random
 * background. Show does nothing while a live screen exists, and Hide destroys the screen and
 * clears the handle. The picture is chosen in Start, so BackgroundImage is null until then.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Loading;

/// <summary>The start screen shown while the player's progress loads after launch.</summary>
public sealed class StartLoadingScreenController : UIBehaviour
{
    public const string LayoutPath = "UIToolkit/StartLoadingScreen";
    public const string BackgroundName = "start-screen-background";
    public const string BackgroundFolder = "Images/StartScreens/";
    public const float SortOrderOfStartScreen = 500f;

#pragma warning disable IDE1006 // The overlay's handle keeps its established name.
    public static StartLoadingScreenController? loadingScreenObject { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The background picture chosen, "Images/StartScreens/01" to "03".</summary>
    public string? BackgroundImage { get; private set; }

    public static void Show()
    {
        if (loadingScreenObject is { IsDestroyed: false })
        {
            return;
        }

        loadingScreenObject = Common.CreateScreen<StartLoadingScreenController>(LayoutPath, SortOrderOfStartScreen);
    }

    public static void Hide()
    {
        if (loadingScreenObject is { IsDestroyed: false } screen)
        {
            screen.DestroyObject();
        }

        loadingScreenObject = null;
    }

    /// <summary>
    /// Only forgets the handle; unlike Hide, it does not destroy a screen.
    /// </summary>
    internal static void Reset() => loadingScreenObject = null;

    protected override void Start()
    {
        int number = App.Engine.Random.Range(1, 4);
        // Two digits match the picture names: 2 gives "Images/StartScreens/02".
        BackgroundImage = BackgroundFolder + number.ToString("00", CultureInfo.InvariantCulture);
        Root.Q(BackgroundName).Style.BackgroundImage = BackgroundImage;
    }
}
