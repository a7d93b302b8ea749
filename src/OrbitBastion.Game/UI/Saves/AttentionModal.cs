/*
 * Builds and opens the warning that stands between choosing a save and applying it. Show assembles
 * the texts and two buttons in a BlankModal; only the apply button runs the caller's action, while
 * cancel just closes the warning.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Saves;

/// <summary>The warning before a save card takes effect: apply, or cancel back to the choice.</summary>
public sealed class AttentionModal
{
    public const string StyleSheetPath = "UI Toolkit/Styles/Modals/AttentionModal";
    public const string ApplyButtonName = "attention-apply";
    public const string CancelButtonName = "attention-cancel";

    public static StyleSheet StyleSheet => App.Engine.UI.Assets.LoadStyleSheet(StyleSheetPath);

    /// <summary>The warning this builder opened, once shown.</summary>
    public BlankModal? Modal { get; private set; }

    public static AttentionModal Builder() => new();

    /// <summary>
    /// The flag picks only the wording; what applying does lies wholly in applyAction. Each call
    /// builds a new modal, and Modal then points to the latest one.
    /// </summary>
    public BlankModal Show(bool localIsChoosed, Action applyAction)
    {
        BlankModal modal = Modal = BlankModal.Make(StyleSheet, false);
        // A key prefix: for the local save, the two paragraphs come from
        // attention_local_description_first_part and attention_local_description_second_part, so
        // both must exist in the translations.
        string descriptionKey = localIsChoosed ? "attention_local_description" : "attention_remote_description";

        var texts = new VisualElement();
        texts.AddToClassList("attention-text-container");
        var title = new LocalizedLabel("attention_label");
        title.AddToClassList("attention-label");
        texts.Add(title);
        var description = new Label(Locale.__(descriptionKey + "_first_part") + "\n \n" + Locale.__(descriptionKey + "_second_part"));
        description.AddToClassList("attention-description");
        texts.Add(description);
        modal.AddContent(texts);

        var buttons = new VisualElement();
        buttons.AddToClassList("confirm-dialog-buttons-row");
        Button apply = MakeButton(ApplyButtonName, "attention_apply", "button-red");
        // The action runs before the modal closes, so if it throws, the warning stays open.
        apply.Clicked += () =>
        {
            applyAction();
            modal.CloseModal();
        };
        Button cancel = MakeButton(CancelButtonName, "exit_window_cancel_button", null);
        cancel.Clicked += modal.DefaultCloseAction;
        buttons.Add(apply);
        buttons.Add(cancel);
        modal.AddContent(buttons);
        return modal;
    }

    private static Button MakeButton(string name, string key, string? colorClass)
    {
        var button = new Button { Name = name };
        button.AddToClassList("button");
        if (colorClass is not null)
        {
            button.AddToClassList(colorClass);
        }

        // The label covers part of the button, so it ignores picking and leaves the press to the
        // button.
        var label = new LocalizedLabel(key) { PickingMode = PickingMode.Ignore };
        button.Add(label);
        return button;
    }
}
