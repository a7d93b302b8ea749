using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>
/// Base of every screen behaviour: sits on a screen's document, gives it safe-area margins and lets the
/// battlefield know that the document counts as interface.
/// </summary>
public abstract class UIBehaviour : Component
{
    public const string DisplayNoneClass = "d-none";
    public const string NotActiveClass = "not-active";
    public const string FadeInClass = "fade-in";

    /// <summary>The document this screen drives.</summary>
    public UIDocument Document => SceneObject.GetRequiredComponent<UIDocument>();

    /// <summary>The document's root element.</summary>
    public VisualElement Root => Document.RootVisualElement;

    /// <summary>Toggles "fade-in" on the element whose transition ended; screens use it for repeating fades.</summary>
    public static void FadeInOutAnimation(TransitionEndEvent e) => e.Target.ToggleInClassList(FadeInClass);

    /// <summary>Hides every element of <paramref name="query"/>.</summary>
    public static void AddDisplayNoneClass(IEnumerable<VisualElement> query)
    {
        foreach (VisualElement element in query)
        {
            element.AddToClassList(DisplayNoneClass);
        }
    }

    /// <summary>Marks every button of <paramref name="query"/> as an inactive tab.</summary>
    public static void AddNotActiveClass(IEnumerable<Button> query)
    {
        foreach (Button button in query)
        {
            button.AddToClassList(NotActiveClass);
        }
    }

    protected override void Awake()
    {
        if (SceneObject.GetComponent<SafeAreaMargin>() is null)
        {
            SceneObject.AddComponent<SafeAreaMargin>();
        }

        UIClickController.RegisterPanel(Document);
    }
}
