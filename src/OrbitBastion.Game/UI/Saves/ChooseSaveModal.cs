using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.UI.Saves;

/// <summary>
/// The choice between the progress of this device and the progress in the cloud: two cards side by side,
/// each confirmed by a warning. Neither the backdrop nor the back key closes it: the question needs an answer.
/// </summary>
public sealed class ChooseSaveModal
{
    public const string StyleSheetPath = "UI Toolkit/Styles/Modals/ChooseSave";

    public SaveModal? LocalSave { get; private set; }

    public SaveModal? RemoteSave { get; private set; }

    public static StyleSheet StyleSheet => App.Engine.UI.Assets.LoadStyleSheet(StyleSheetPath);

    public static ChooseSaveModal Builder() => new();

    public static BlankModal ShowDefaultScreen(SaveData localSave, SaveData remoteSave) => Builder().SetSaves(localSave, remoteSave).Show();

    public ChooseSaveModal SetSaves(SaveData local, SaveData remote)
    {
        LocalSave = new SaveModal(new Button(), local, isLocal: true);
        RemoteSave = new SaveModal(new Button(), remote, isLocal: false);
        return this;
    }

    public BlankModal Show()
    {
        SaveModal local = LocalSave ?? throw new InvalidOperationException("SetSaves comes before Show");
        SaveModal remote = RemoteSave!;
        BlankModal modal = BlankModal.Make(StyleSheet, true);
        modal.CloseOnBackgroundClick = false;

        var content = new VisualElement();
        content.AddToClassList("choose-save");
        var header = new VisualElement();
        header.AddToClassList("choose_container");
        header.Add(Labelled(new LocalizedLabel("auth_choose_save_label"), "choose_title"));
        header.Add(Labelled(new LocalizedLabel("auth_choose_save_description"), "choose_description"));
        content.Add(header);

        var cards = new VisualElement();
        cards.AddToClassList("choose_container");
        cards.Add(local.RootElement);
        var arrows = new VisualElement { PickingMode = PickingMode.Ignore };
        arrows.AddToClassList("choose_arrows");
        arrows.AddToClassList("choose_element");
        arrows.Add(Arrow("choose_arrow-up"));
        arrows.Add(Arrow("choose_arrow-down"));
        cards.Add(arrows);
        cards.Add(remote.RootElement);
        content.Add(cards);
        // At a large interface size the two cards are taller than a phone-shaped window: the player scrolls.
        var scroll = new ScrollView();
        scroll.AddToClassList("choose-save-scroll");
        scroll.Add(content);
        modal.AddContent(scroll);

        local.ApplyAction.Add(modal.DefaultCloseAction);
        remote.ApplyAction.Add(modal.DefaultCloseAction);
        return modal;
    }

    private static VisualElement Arrow(string className)
    {
        var arrow = new VisualElement { PickingMode = PickingMode.Ignore };
        arrow.AddToClassList(className);
        return arrow;
    }

    private static Label Labelled(Label label, string className)
    {
        label.AddToClassList(className);
        return label;
    }
}
