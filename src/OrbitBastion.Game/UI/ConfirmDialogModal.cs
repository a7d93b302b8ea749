/*
 * Collects the parts of a dialog through chained setters, then turns them into interface elements
 * in one go. Builder() starts an empty description, each setter stores its value and returns the
 * same instance, and Show() reads the stored values into a BlankModal, which it returns so that
 * the caller can still add classes to its root. Setters called after Show() do not change a dialog
 * already built. The Key variants look their text up through Locale at the moment they are called
 * and hand it to the Text variants.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI;

/// <summary>Builds a dialog on a <see cref="BlankModal"/>: header, image with count, title, description and buttons.</summary>
public sealed class ConfirmDialogModal
{
    public const string StyleSheetPath = "UI Toolkit/Styles/Modals/ConfirmDialog";

    private ModalTypes _modalType = ModalTypes.Default;
    private bool _closeOnBackgroundClick = true;
    private bool _letsTapsThrough;
    private string? _headerText;
    private string? _image;
    /// <summary>
    /// Used only beside an image: Show() leaves the count out when no image path was set.
    /// </summary>
    private string? _countText;
    private string? _titleText;
    private string? _descriptionText;
    /// <summary>
    /// Plain and rich descriptions share one text field, so whichever setter is called last decides
    /// both the text and how it is read.
    /// </summary>
    private bool _descriptionIsRich;
    /// <summary>
    /// The buttons appear in the row in the order they were added here.
    /// </summary>
    private readonly List<ConfirmDialogButtonConfig> _buttonConfigs = [];
    private readonly List<StyleSheet> _additionalStyleSheets = [];

    private ConfirmDialogModal()
    {
    }

    /// <summary>The dialog's style sheet, loaded once.</summary>
    public static StyleSheet ConfirmDialogModalStyleSheet => App.Engine.UI.Assets.LoadStyleSheet(StyleSheetPath);

    public static ConfirmDialogModal Builder() => new();

    public ConfirmDialogModal ModalType(ModalTypes type)
    {
        _modalType = type;
        return this;
    }

    public ConfirmDialogModal CloseOnBackgroundClick(bool close)
    {
        _closeOnBackgroundClick = close;
        return this;
    }

    /// <summary>A notice only to read: a tap beside it closes it and reaches the screen beneath.</summary>
    public ConfirmDialogModal LetTapsThrough()
    {
        _letsTapsThrough = true;
        return this;
    }

    public ConfirmDialogModal AddStyleSheets(StyleSheet styleSheet)
    {
        _additionalStyleSheets.Add(styleSheet);
        return this;
    }

    /// <summary>The image by texture resource path.</summary>
    public ConfirmDialogModal Image(string texturePath)
    {
        _image = texturePath;
        return this;
    }

    public ConfirmDialogModal CountText(string text)
    {
        _countText = text;
        return this;
    }

    public ConfirmDialogModal HeaderText(string text)
    {
        _headerText = text;
        return this;
    }

    public ConfirmDialogModal HeaderKey(string key) => HeaderText(Locale.__(key));

    public ConfirmDialogModal TitleText(string text)
    {
        _titleText = text;
        return this;
    }

    public ConfirmDialogModal TitleKey(string key) => TitleText(Locale.__(key));

    public ConfirmDialogModal DescriptionText(string text)
    {
        _descriptionText = text;
        // Clears what an earlier DescriptionRichText call may have left, so that this text is not
        // read as markup.
        _descriptionIsRich = false;
        return this;
    }

    /// <summary>A description with markup: sizes, raised runs, line breaks and inline sprites such as currency icons.</summary>
    public ConfirmDialogModal DescriptionRichText(string markup)
    {
        _descriptionText = markup;
        _descriptionIsRich = true;
        return this;
    }

    public ConfirmDialogModal DescriptionKey(string key) => DescriptionText(Locale.__(key));

    /// <summary>
    /// A null action gives a button that only closes the dialog; a null name leaves the element's
    /// name untouched.
    /// </summary>
    public ConfirmDialogModal AddButtonText(string text, Action? action, string colorClass, string? name = null)
    {
        _buttonConfigs.Add(new ConfirmDialogButtonConfig(text, action, colorClass, name));
        return this;
    }

    public ConfirmDialogModal AddButtonKey(string key, Action? action, string colorClass, string? name = null) => AddButtonText(Locale.__(key), action, colorClass, name);

    /// <summary>Builds and opens the dialog; each button runs its action, then closes the dialog.</summary>
    public BlankModal Show()
    {
        BlankModal modal = BlankModal.Make(ConfirmDialogModalStyleSheet, false);
        foreach (StyleSheet sheet in _additionalStyleSheets)
        {
            modal.AddStyleSheet(sheet);
        }

        // A type outside the three named ones yields an empty class name here, where a switch
        // without the last arm would throw.
        modal.AddClassToRoot(_modalType switch
        {
            ModalTypes.Default => "modal-default",
            ModalTypes.Success => "modal-success",
            ModalTypes.Error => "modal-error",
            _ => string.Empty,
        });
        modal.CloseOnBackgroundClick = _closeOnBackgroundClick;
        modal.LetsTapsThrough = _letsTapsThrough;

        // The parts are added in this fixed order, whatever the order of the setter calls. A part
        // left null adds no element, while an empty string still adds an empty label.
        if (_headerText is not null)
        {
            modal.AddContent(LabelWith(_headerText, "confirm-dialog-header-label"));
        }

        if (_image is not null)
        {
            // The particles are decoration; with picking ignored, the element does not take taps
            // itself.
            var particles = new VisualElement { PickingMode = PickingMode.Ignore };
            particles.AddToClassList("confirm-dialog-particles-container");
            modal.AddContent(particles);
            var row = new VisualElement();
            row.AddToClassList("confirm-dialog-count-row");
            var container = new VisualElement();
            container.AddToClassList("confirm-dialog-image-container");
            var image = new Image { ImagePath = _image };
            image.AddToClassList("confirm-dialog-image");
            container.Add(image);
            row.Add(container);
            if (_countText is not null)
            {
                row.Add(LabelWith(_countText, "confirm-dialog-large-count-label"));
            }

            modal.AddContent(row);
        }

        if (_titleText is not null)
        {
            modal.AddContent(LabelWith(_titleText, "confirm-dialog-title-label"));
        }

        if (_descriptionText is not null)
        {
            Label description = LabelWith(_descriptionText, "confirm-dialog-description-label");
            description.EnableRichText = _descriptionIsRich;
            modal.AddContent(description);
        }

        var buttons = new VisualElement();
        buttons.AddToClassList("confirm-dialog-buttons-row");
        foreach (ConfirmDialogButtonConfig config in _buttonConfigs)
        {
            var button = new Button { Text = config.Text };
            if (config.Name is not null)
            {
                button.Name = config.Name;
            }

            if (config.Action is not null)
            {
                button.Clicked += config.Action;
            }

            // Subscribed after the button's own action because handlers run in the order they were
            // added: the action still finds the dialog open, and a dialog it opens itself comes
            // before this one closes.
            button.Clicked += modal.DefaultCloseAction;
            button.AddToClassList(config.StyleClass);
            button.AddToClassList("button");
            buttons.Add(button);
        }

        // The row is added even when it holds no buttons; such a dialog has no button to close it
        // and depends on the background tap or on the caller.
        modal.AddContent(buttons);
        return modal;
    }

    private static Label LabelWith(string text, string className)
    {
        var label = new Label(text);
        label.AddToClassList(className);
        return label;
    }
}
