using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Gallery;

/// <summary>
/// One screen with every control of the toolkit, radial progress at several values, the greeting in
/// each of the game's languages, and a modal, a confirm dialog and a toast open over it: what a
/// screenshot of the interface needs to show.
/// </summary>
public sealed class UiGalleryScreen : UIBehaviour
{
    public const string LayoutPath = "UIToolkit/UiGallery";
    public const string StyleSheetPath = "UI Toolkit/Styles/UiGallery";
    public const string RadialRowName = "gallery-radial-row";
    public const string LanguagesName = "gallery-languages";
    public const string OpenDialogButtonName = "gallery-open-dialog";
    public const string NewMarkButtonName = "gallery-button";
    public const string RadialCellClass = "gallery-radial-cell";
    public const string RadialValueClass = "gallery-radial-value";
    public const string LanguageRowClass = "gallery-language-row";
    public const string LanguageCodeClass = "gallery-language-code";
    public const string LanguageTextClass = "gallery-language-text";
    public const string SampleClass = "gallery-sample";
    public const string PlainModalClass = "gallery-plain-modal";
    public const string DialogClass = "gallery-dialog";
    public const string ModalTextClass = "gallery-modal-text";
    public const string GreetingKey = "ui_gallery_greeting";

    /// <summary>The radial progress values shown: empty, partial, the odd value of the reload overlay, nearly and wholly full.</summary>
    public static readonly float[] RadialValues = [0f, 25f, 37.3f, 75f, 100f];

    /// <summary>Opens the gallery as the only screen of the scene.</summary>
    public static UiGalleryScreen Show() => Common.CreateScreen<UiGalleryScreen>(LayoutPath);

    protected override void Start()
    {
        FillRadialRow();
        FillLanguages();
        ButtonsBlocker.BlockInactiveButtonsInElement(Root);
        Common.MarkAsNewIfPossible(Root.Q<Button>(NewMarkButtonName));
        Root.Q<Button>(OpenDialogButtonName).Clicked += OpenSamples;
        OpenSamples();
    }

    private void FillRadialRow()
    {
        VisualElement row = Root.Q(RadialRowName);
        foreach (float value in RadialValues)
        {
            var cell = new VisualElement();
            cell.AddToClassList(RadialCellClass);
            cell.Add(new RadialProgress { progress = value });
            var label = new Label(value.ToString("0.#", CultureInfo.InvariantCulture));
            label.AddToClassList(RadialValueClass);
            cell.Add(label);
            row.Add(cell);
        }
    }

    private void FillLanguages()
    {
        VisualElement list = Root.Q(LanguagesName);
        string[] locales = [.. App.AppLangs.Select(l => l.Value)];
        foreach (string code in locales)
        {
            // Each row reads its own language's table, whatever the game's language is.
            var service = new LocaleService(App.Engine.Resources, App.Engine.Log);
            service.Configure(locales, null, code);
            var row = new VisualElement();
            row.AddToClassList(LanguageRowClass);
            var codeLabel = new Label(code);
            codeLabel.AddToClassList(LanguageCodeClass);
            var text = new Label(service.Translate(GreetingKey, []));
            text.AddToClassList(LanguageTextClass);
            row.Add(codeLabel);
            row.Add(text);
            list.Add(row);
        }
    }

    private void OpenSamples()
    {
        StyleSheet sheet = App.Engine.UI.Assets.LoadStyleSheet(StyleSheetPath);

        BlankModal modal = BlankModal.Make(sheet, false);
        modal.AddClassToRoot(SampleClass);
        modal.AddClassToRoot(PlainModalClass);
        var text = new LocalizedLabel(GreetingKey);
        text.AddToClassList(ModalTextClass);
        modal.AddContent(text);

        BlankModal dialog = ConfirmDialogModal.Builder()
            .ModalType(ModalTypes.Success)
            .AddStyleSheets(sheet)
            .HeaderKey("app_name")
            .TitleKey("ui_gallery_confirm_title")
            .DescriptionKey("ui_gallery_confirm_description")
            .AddButtonKey("ui_gallery_yes", null, "button-green")
            .AddButtonKey("ui_gallery_no", null, "button-red")
            .Show();
        dialog.AddClassToRoot(SampleClass);
        dialog.AddClassToRoot(DialogClass);

        Toast.Show(Locale.__("ui_gallery_toast"));
    }
}
