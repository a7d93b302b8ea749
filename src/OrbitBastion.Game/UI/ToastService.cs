using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>
/// Short notices in the lower half of the screen, over every screen and dialog. A notice stays for
/// <see cref="ShowSeconds"/> of real time, then fades; a new one replaces the one shown. Toasts never
/// take a touch and survive scene loads.
/// </summary>
public sealed class ToastService
{
    public const string ObjectName = "Toast";
    public const string ToastClass = "toast";
    public const string FadeOutClass = "fade-out";
    public const string StyleSheetPath = "UI Toolkit/Styles/Common";

    /// <summary>How long a notice stays before it fades, in real seconds (a short notice).</summary>
    public const float ShowSeconds = 2f;

    /// <summary>How long the fade of the style sheet takes, after which the notice is gone.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>Over modals and the loading screens.</summary>
    public const float SortOrderOfToast = 1000f;

    private readonly GameEngine _engine;
    private SceneObject? _object;
    private Label? _label;
    private TimedCall? _timer;

    public ToastService(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The notice shown now, or null.</summary>
    public string? CurrentText => _label is not null && _object is { IsDestroyed: false } ? _label.Text : null;

    /// <summary>Shows <paramref name="text"/> at once, in place of any notice shown.</summary>
    public void Show(string text)
    {
        Label label = EnsureLabel();
        label.Text = text;
        label.RemoveFromClassList(FadeOutClass);
        _timer?.Cancel();
        _timer = _engine.Routines.Invoke(FadeOut, ShowSeconds, _object, TimeMode.Real);
    }

    private void FadeOut()
    {
        _label?.AddToClassList(FadeOutClass);
        _timer = _engine.Routines.Invoke(Hide, FadeSeconds, _object, TimeMode.Real);
    }

    private void Hide()
    {
        _timer = null;
        _object?.Destroy();
        _object = null;
        _label = null;
    }

    private Label EnsureLabel()
    {
        if (_object is { IsDestroyed: false } && _label is not null)
        {
            return _label;
        }

        SceneObject created = _engine.CreateObject(ObjectName);
        created.MakePersistent();
        UIDocument document = created.AddComponent<UIDocument>();
        document.SortOrder = SortOrderOfToast;
        VisualElement root = document.RootVisualElement;
        root.AddStyleSheet(_engine.UI.Assets.LoadStyleSheet(StyleSheetPath));
        var label = new Label { PickingMode = PickingMode.Ignore };
        label.AddToClassList(ToastClass);
        root.Add(label);
        _object = created;
        _label = label;
        return label;
    }
}
