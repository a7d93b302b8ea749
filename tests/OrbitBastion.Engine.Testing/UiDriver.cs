using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Testing;

/// <summary>Plays the UI as a player would: finds elements by name on the shown documents and taps them.</summary>
public static class UiDriver
{
    /// <summary>The element named <paramref name="name"/> on the topmost document that has one; throws with the name otherwise.</summary>
    public static VisualElement Find(this HeadlessHost host, string name, string? className = null)
    {
        IReadOnlyList<UIDocument> documents = host.Engine.UI.Documents;
        for (int i = documents.Count - 1; i >= 0; i--)
        {
            if (documents[i].RootVisualElement.TryQ(name, className) is { } found)
            {
                return found;
            }
        }

        throw new KeyNotFoundException($"No shown element named '{name}'{(className is null ? string.Empty : $" with class '{className}'")}.");
    }

    /// <summary>True when some shown document holds an element of that name and class.</summary>
    public static bool IsShown(this HeadlessHost host, string? name, string? className = null) =>
        host.Engine.UI.Documents.Any(d => d.RootVisualElement.TryQ(name, className) is { } e && e.ResolvedStyle.Display == DisplayStyle.Flex);

    /// <summary>Presses and releases the pointer on the element's centre, a frame each.</summary>
    public static void Tap(this HeadlessHost host, VisualElement element)
    {
        Panel panel = element.Panel ?? throw new InvalidOperationException($"'{element.Name}' is not shown.");
        host.TapScreen(panel.PanelToScreen(element.WorldBound.Center));
    }

    /// <summary>Taps the element named <paramref name="name"/>.</summary>
    public static void Tap(this HeadlessHost host, string name, string? className = null) => host.Tap(host.Find(name, className));

    /// <summary>Presses and releases the pointer at a screen point (pixels, origin top left).</summary>
    public static void TapScreen(this HeadlessHost host, Vector2 screenPoint)
    {
        host.Engine.Input.PressPointer(screenPoint);
        host.Frames(1);
        host.Engine.Input.ReleasePointer(screenPoint);
        host.Frames(1);
    }
}
