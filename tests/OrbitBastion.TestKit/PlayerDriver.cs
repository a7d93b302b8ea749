using OrbitBastion.Engine.UI;

namespace OrbitBastion.TestKit;

/// <summary>Presses only what a player could see: elements on screen, not hidden by a screen switch.</summary>
public static class PlayerDriver
{
    /// <summary>The displayed element of that name and class on the topmost document holding one, or null.</summary>
    public static T? TryFindDisplayed<T>(this HeadlessHost host, string? name = null, string? className = null)
        where T : VisualElement
    {
        IReadOnlyList<UIDocument> documents = host.Engine.UI.Documents;
        for (int i = documents.Count - 1; i >= 0; i--)
        {
            foreach (T element in documents[i].RootVisualElement.Query<T>(name, className))
            {
                if (IsDisplayed(element))
                {
                    return element;
                }
            }
        }

        return null;
    }

    /// <summary>Taps the displayed button named <paramref name="name"/>; fails when no such button is on screen.</summary>
    public static void PressButton(this HeadlessHost host, string name)
    {
        Button button = host.TryFindDisplayed<Button>(name) ?? throw new InvalidOperationException($"No button named '{name}' on screen.");
        host.Tap(button);
    }

    /// <summary>True when the element and every parent are displayed and visible.</summary>
    public static bool IsDisplayed(VisualElement element)
    {
        for (VisualElement? e = element; e is not null; e = e.Parent)
        {
            if (e.ResolvedStyle.Display == DisplayStyle.None || e.ResolvedStyle.Visibility == Visibility.Hidden)
            {
                return false;
            }
        }

        return element.Panel is not null;
    }
}
