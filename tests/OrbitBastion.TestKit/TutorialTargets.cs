using OrbitBastion.Engine.Testing;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.UI.Tutorial;

namespace OrbitBastion.TestKit;

/// <summary>The button the tutorial points at now, as a player finds it: shown, ringed and clickable.</summary>
public static class TutorialTargets
{
    /// <summary>Steps frames until the tutorial points at the button named so (or the first button under that class).</summary>
    public static Button WaitForTarget(this HeadlessHost host, string? name = null, string? className = null, float maxSeconds = 30f)
    {
        Button? target = null;
        host.Until(() => (target = host.FindTarget(name, className)) is not null, maxSeconds, "the tutorial to point at " + (name ?? className));
        return target!;
    }

    /// <summary>The button the tutorial points at, or null while it points elsewhere.</summary>
    public static Button? FindTarget(this HeadlessHost host, string? name, string? className)
    {
        VisualElement? holder = className is null ? host.TryFindDisplayed<Button>(name) : host.TryFindDisplayed<VisualElement>(className: className);
        Button? button = holder switch
        {
            Button b => b,
            { } row => row.Q<Button>(),
            null => null,
        };
        if (button is null)
        {
            return null;
        }

        // A workshop row is ringed as a whole; its buy button is the target inside it.
        VisualElement highlighted = button.ClassListContains(TutorialUIModificator.UpgradeBuyBlockClass) ? button.Parent! : button;
        return highlighted.ClassListContains(TutorialUIModificator.TutorialTargetClass) && TutorialUIModificator.HasClick(button) ? button : null;
    }
}
