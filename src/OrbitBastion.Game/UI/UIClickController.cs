using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI;

/// <summary>Tells the battlefield whether a touch landed on the interface.</summary>
public static class UIClickController
{
    private static readonly List<VisualElement> Picked = [];

    /// <summary>The documents that count as interface, in registration order.</summary>
    public static List<UIDocument?> WatchedPanels { get; } = [];

    /// <summary>Drops destroyed documents, then adds <paramref name="document"/> unless it is there.</summary>
    public static void RegisterPanel(UIDocument document)
    {
        WatchedPanels.RemoveAll(d => d is null || d.IsDestroyed);
        if (!WatchedPanels.Contains(document))
        {
            WatchedPanels.Add(document);
        }
    }

    /// <summary>
    /// True when the touch at <paramref name="screenPosition"/> (pixels, origin bottom left) lies on an
    /// enabled element with a visible background. Transparent containers never block.
    /// </summary>
    public static bool IsPointerOverBlockUI(Vector2 screenPosition)
    {
        float screenHeight = App.Engine.Platform.ScreenSize.Y;
        var flipped = new Vector2(screenPosition.X, screenHeight - screenPosition.Y);
        foreach (UIDocument? document in WatchedPanels)
        {
            if (document is null || document.IsDestroyed || !document.IsActiveAndEnabled)
            {
                continue;
            }

            Panel panel = document.Panel;
            Picked.Clear();
            panel.PickAll(panel.ScreenToPanel(flipped), Picked);
            foreach (VisualElement element in Picked)
            {
                if (element.ResolvedStyle.BackgroundColor.ToColor32().A != 0 && element.EnabledInHierarchy)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Forgets every document (a new run of the game).</summary>
    internal static void Reset()
    {
        WatchedPanels.Clear();
        Picked.Clear();
    }
}
