using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>The settings layout; each opening gets a fresh clone.</summary>
public static class SettingsMenuModal
{
    public const string MenuModalTemplate = "UIToolkit/Menu";

    /// <summary>On the clone itself: it takes the dialog's whole width, whatever the interface size.</summary>
    public const string ContainerClass = "settings-container";

    /// <summary>The latest clone.</summary>
#pragma warning disable IDE1006 // The settings code knows the clone by this name.
    public static VisualElement? menuModal { get; private set; }
#pragma warning restore IDE1006

    public static VisualElement GetModal()
    {
        menuModal = App.Engine.UI.Assets.LoadLayout(MenuModalTemplate).Instantiate();
        menuModal.AddToClassList(ContainerClass);
        return menuModal;
    }
}
