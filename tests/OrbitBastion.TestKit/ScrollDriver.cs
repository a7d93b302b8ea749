using OrbitBastion.Engine.UI;

namespace OrbitBastion.TestKit;

/// <summary>Brings a scrolled-away element into view the way a player does: the wheel over its list.</summary>
public static class ScrollDriver
{
    /// <summary>Turns the wheel over the list holding the displayed button of that name until the whole button shows, then taps it.</summary>
    public static void ScrollToAndPress(this HeadlessHost host, string name)
    {
        Button button = host.TryFindDisplayed<Button>(name) ?? throw new InvalidOperationException($"No button named '{name}' on screen.");
        host.ScrollIntoView(button);
        host.Tap(button);
    }

    public static void ScrollIntoView(this HeadlessHost host, VisualElement element, int maxNotches = 60)
    {
        ScrollView? list = null;
        for (VisualElement? e = element.Parent; e is not null && list is null; e = e.Parent)
        {
            list = e as ScrollView;
        }

        if (list is null)
        {
            return;
        }

        Panel panel = list.Panel ?? throw new InvalidOperationException($"'{element.Name}' is not shown.");
        for (int notch = 0; notch < maxNotches; notch++)
        {
            Rect view = list.WorldBound;
            Rect shown = element.WorldBound;
            if (shown.Y >= view.Y - 0.5f && shown.YMax <= view.YMax + 0.5f)
            {
                return;
            }

            host.Engine.Input.MovePointer(panel.PanelToScreen(view.Center));
            host.Engine.Input.Scroll(shown.Y < view.Y ? 1f : -1f);
            host.Frames(1);
        }

        throw new InvalidOperationException($"'{element.Name}' did not come into view after {maxNotches} wheel notches.");
    }
}
