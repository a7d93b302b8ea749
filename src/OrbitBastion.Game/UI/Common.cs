using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI;

/// <summary>Shared screen helpers: creating screens, locking buttons, marks on buttons never pressed.</summary>
public static class Common
{
    public const string NewButtonMarkClass = "new-button-mark";
    public const string PrefixPrefsMarks = "ui-not-new-";
    public const string BaseEmptyDocumentTemplatePath = "Prefabs/UI/BaseEmptyUIDocument";
    public const string LockButtonClass = "lock-button";
    public const string ResourceIconClass = "resource-icon";
    public const string LockIconClass = "lock-icon";

    private static readonly Dictionary<Button, Action> UnmarkHandlers = [];

    /// <summary>
    /// Creates a screen: the base document with <paramref name="layoutPath"/>, named after
    /// <typeparamref name="T"/>, with the behaviour attached. Destroying the object closes the screen.
    /// </summary>
    public static T CreateScreen<T>(string layoutPath, float sortOrder = 0f, Action<T>? configure = null)
        where T : UIBehaviour, new()
    {
        GameEngine engine = App.Engine;
        SceneObject instance = engine.Instantiate(BaseEmptyDocumentTemplatePath, Vector3.Zero);
        instance.Name = typeof(T).Name;
        UIDocument document = instance.GetRequiredComponent<UIDocument>();
        document.SortOrder = sortOrder;
        document.LayoutPath = layoutPath;
        return instance.AddComponent(configure);
    }

    /// <summary>Forgets the buttons of an earlier run of the game.</summary>
    internal static void Reset() => UnmarkHandlers.Clear();

    /// <summary>Replaces the button's content with a lock icon and disables it.</summary>
    public static void LockButton(Button button)
    {
        button.Clear();
        button.Text = string.Empty;
        var icon = new VisualElement();
        icon.AddToClassList(ResourceIconClass);
        icon.AddToClassList(LockIconClass);
        button.Add(icon);
        button.SetEnabled(false);
    }

    /// <summary>Adds a "new" mark to a named button never pressed before; the first click removes it for good.</summary>
    public static void MarkAsNewIfPossible(Button button)
    {
        if (string.IsNullOrEmpty(button.Name))
        {
            App.Engine.Log.Warning("Button not have name!");
            return;
        }

        if (App.Engine.Preferences.HasKey(NotNewPrefsName(button)))
        {
            return;
        }

        var mark = new VisualElement { PickingMode = PickingMode.Ignore };
        mark.AddToClassList(NewButtonMarkClass);
        button.Add(mark);
        Action handler = () => UnMarkAsNew(button);
        UnmarkHandlers[button] = handler;
        button.Clicked += handler;
    }

    public static string NotNewPrefsName(Button button) => PrefixPrefsMarks + button.Name;

    /// <summary>Removes the mark and remembers that the button was pressed.</summary>
    public static void UnMarkAsNew(Button button)
    {
        if (UnmarkHandlers.Remove(button, out Action? handler))
        {
            button.Clicked -= handler;
        }

        button.TryQ(className: NewButtonMarkClass)?.RemoveFromHierarchy();
        App.Engine.Preferences.SetInt(NotNewPrefsName(button), 1);
        App.Engine.Preferences.Save();
    }

    /// <summary>A panel position in screen pixels (no axis flipped).</summary>
    public static Vector2 PanelToScreen(Panel panel, Vector2 positionInPanel)
    {
        Vector2 screen = App.Engine.Platform.ScreenSize;
        Vector2 panelOfScreen = panel.ScreenToPanel(screen);
        return new Vector2(positionInPanel.X * screen.X / panelOfScreen.X, positionInPanel.Y * screen.Y / panelOfScreen.Y);
    }

    /// <summary>
    /// The point of the play plane shown under a panel position, at the main camera's own depth; screen
    /// pixels count from the top left here, so the point lies under the element on the screen.
    /// </summary>
    public static Vector3 PanelToWorldPoint(Panel panel, Vector2 positionInPanel)
    {
        GameEngine engine = App.Engine;
        Camera camera = Camera.FindMain(engine) ?? throw new InvalidOperationException($"No '{Camera.MainCameraName}' to place the point with.");
        Vector2 world = camera.ScreenToWorld(PanelToScreen(panel, positionInPanel), engine.Platform.ScreenSize);
        return new Vector3(world, camera.Transform.Position.Z);
    }
}
