using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI;

/// <summary>A short notice at the bottom of the screen that goes away by itself; a newer one replaces it.</summary>
public sealed class Toast : UIBehaviour
{
    public const string ToastClass = "toast";
    public const string ToastLayoutPath = "UI Toolkit/Toast";
    public const float SortOrderOfToast = 400f;
    public const float ShownSeconds = 2.5f;

    private static Toast? current;

    /// <summary>The text on screen now, or null.</summary>
    public static string? ShownText => current is { IsDestroyed: false } toast ? toast.Text : null;

    /// <summary>This toast's text.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Forgets the toast of an earlier run.</summary>
    public static void Reset() => current = null;

    /// <summary>Shows <paramref name="text"/> for <see cref="ShownSeconds"/> of real time.</summary>
    public static void Show(string text)
    {
        if (current is { IsDestroyed: false } previous)
        {
            previous.DestroyObject();
        }

        current = Common.CreateScreen<Toast>(ToastLayoutPath, SortOrderOfToast, toast => toast.Text = text);
        var label = new Label { Text = text, PickingMode = PickingMode.Ignore };
        label.AddToClassList(ToastClass);
        current.Root.Add(label);
        current.Invoke(current.DestroyObject, ShownSeconds, TimeMode.Real);
    }
}
