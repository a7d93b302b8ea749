using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.Core;

/// <summary>
/// Presses buttons by name, one after another, as a player's finger would: for automated runs that must
/// show a given screen (a menu tab for a screenshot). Each tap waits until its button is on screen;
/// a name starting with "." stands for the first button of that style class (a dialog's unnamed buttons).
/// </summary>
public sealed class ScriptedTaps : Component
{
    public const string ObjectName = "ScriptedTaps";

    // Long enough for the screen opened by the last tap to finish its transitions.
    private const float SecondsBetweenTaps = 0.6f;

    private readonly Queue<string> _names = new();
    private float _wait = SecondsBetweenTaps;

    /// <summary>Names still to press.</summary>
    public int Remaining => _names.Count;

    /// <summary>Starts pressing <paramref name="names"/> in order, on an object that survives scene changes.</summary>
    public static ScriptedTaps? Start(GameEngine engine, IReadOnlyList<string> names)
    {
        if (names.Count == 0)
        {
            return null;
        }

        SceneObject owner = engine.CreateObject(ObjectName);
        owner.MakePersistent();
        ScriptedTaps taps = owner.AddComponent<ScriptedTaps>();
        foreach (string name in names)
        {
            taps._names.Enqueue(name);
        }

        return taps;
    }

    protected override void Update()
    {
        _wait -= Engine.Time.Real.DeltaTime;
        if (_wait > 0f || !_names.TryPeek(out string? name))
        {
            return;
        }

        if (FindShown(name) is not { } button)
        {
            return;
        }

        // A button scrolled out of its list is first brought into view, as a finger would scroll to it.
        if (ScrolledAway(button) is { } list)
        {
            list.ScrollTo(button);
            return;
        }

        Panel panel = button.Panel!;
        System.Numerics.Vector2 centre = button.WorldBound.Center;
        // A screen opened this very frame has no layout yet, and one still fading in may lie under another:
        // a finger presses what it sees where it sees it, so the tap waits until the button is there.
        if (panel.Pick(centre) is not { } under || !button.Contains(under))
        {
            return;
        }

        panel.PointerDown(centre);
        panel.PointerUp(centre);
        _names.Dequeue();
        _wait = SecondsBetweenTaps;
        if (_names.Count == 0)
        {
            SceneObject.Destroy();
        }
    }

    private Button? FindShown(string name)
    {
        IReadOnlyList<UIDocument> documents = Engine.UI.Documents;
        for (int i = documents.Count - 1; i >= 0; i--)
        {
            List<Button> candidates = name.StartsWith('.')
                ? documents[i].RootVisualElement.Query<Button>(className: name[1..])
                : documents[i].RootVisualElement.Query<Button>(name);
            foreach (Button button in candidates)
            {
                // A locked button (the tutorial points elsewhere, a dialog still opening) is waited for.
                if (IsShown(button) && button.EnabledInHierarchy && button.Clickable.Activators.Count > 0)
                {
                    return button;
                }
            }
        }

        return null;
    }

    private static ScrollView? ScrolledAway(Button button)
    {
        for (VisualElement? e = button.Parent; e is not null; e = e.Parent)
        {
            if (e is ScrollView list)
            {
                Rect view = list.WorldBound;
                Rect shown = button.WorldBound;
                return shown.Y < view.Y - 0.5f || shown.YMax > view.YMax + 0.5f ? list : null;
            }
        }

        return null;
    }

    private static bool IsShown(VisualElement element)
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
