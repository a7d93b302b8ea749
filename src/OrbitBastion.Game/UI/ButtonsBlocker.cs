/*
 * Finds the buttons under an element that carry the lock class and hands each to
 * Common.LockButton, which swaps its content for a lock icon and disables it; the instance method
 * starts from its own object's document root.
 */
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>Locks the buttons of a screen that are not available yet (class "lock-button").</summary>
public sealed class ButtonsBlocker : Component
{
    public void BlockInactiveButtons() =>
        BlockInactiveButtonsInElement(SceneObject.GetRequiredComponent<UIDocument>().RootVisualElement);

    public static void BlockInactiveButtonsInElement(VisualElement element) =>
        AddLockIconOnButtons(element.Query<Button>(className: Common.LockButtonClass));

    public static void AddLockIconOnButtons(IEnumerable<Button> buttons)
    {
        foreach (Button button in buttons)
        {
            Common.LockButton(button);
        }
    }
}
