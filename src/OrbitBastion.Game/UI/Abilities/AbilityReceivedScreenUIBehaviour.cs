/*
 * Fills and closes the notice of a received ability. OnEnable loads the row layout that Init
 * instantiates for each parameter, so Init must run after enabling. Init also finds the close
 * button and subscribes Close to it, and OnDisable takes that subscription off. Close only raises
 * Closed.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>The notice of an ability received on this level: its picture, name, description and parameters.</summary>
public sealed class AbilityReceivedScreenUIBehaviour : UIBehaviour
{
    public const string AbilityParameterRowTemplatePath = "UIToolkit/Templates/AbilityParameterRow";
    public const string CloseButtonName = "ability-received-close-button";

    private VisualTreeAsset _abilityParameterRowTemplate = null!;
    /// <summary>
    /// Null until Init has run, so OnDisable checks it: the screen can be disabled without having
    /// been filled.
    /// </summary>
    private Button? _closeButton;

    /// <summary>The player closed the notice.</summary>
    public event Action? Closed;

    protected override void OnEnable() => _abilityParameterRowTemplate = Engine.UI.Assets.LoadLayout(AbilityParameterRowTemplatePath);

    protected override void OnDisable()
    {
        if (_closeButton is not null)
        {
            _closeButton.Clicked -= Close;
        }
    }

    /// <summary>Fills the notice for <paramref name="receivedAbilitySetup"/>.</summary>
    public void Init(AbilitySetup receivedAbilitySetup)
    {
        VisualElement root = Root;
        AbilityType type = receivedAbilitySetup.Type;
        _closeButton = root.Q<Button>(CloseButtonName);
        _closeButton.Clicked += Close;
        root.Q("ability-received-image").Style.BackgroundImage = AbilityTranslationKeys.IconPath(type);
        LocalizedLabel name = root.Q<LocalizedLabel>("ability-received-name");
        name.TranslationKey = AbilityTranslationKeys.Title(type);
        // Upper-casing works on the text that setting the key has put in the label, so the two
        // steps cannot change places. The current culture decides the casing, as some languages
        // map letters differently.
        name.Text = name.Text.ToUpper(CultureInfo.CurrentCulture);
        root.Q<LocalizedLabel>("ability-received-description").TranslationKey = AbilityTranslationKeys.Description(type);

        VisualElement parameters = root.Q("ability-parameters-block");
        foreach (ParameterDescription parameter in receivedAbilitySetup.ParameterDescriptions)
        {
            VisualElement row = _abilityParameterRowTemplate.Instantiate();
            row.Q<LocalizedLabel>(className: "ability-parameter-name").TranslationKey = AbilityTranslationKeys.ParameterName(parameter.Name, type);
            // A parameter without a value shows an empty text; a number is written with a point as
            // its decimal separator in every language.
            row.Q<Label>(className: "ability-parameter-value").Text = parameter.Value?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
            row.Q<LocalizedLabel>(className: "ability-parameter-value-suffix").TranslationKey = AbilityTranslationKeys.ToTranslationKey(parameter.SuffixType);
            parameters.Add(row);
        }
    }

    /// <summary>Closes the screen as its close button does.</summary>
    public void Close() => Closed?.Invoke();
}
