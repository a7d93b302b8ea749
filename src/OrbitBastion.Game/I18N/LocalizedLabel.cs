/*
 * Keeps its text equal to the translation of its key: the constructor, the key setter and the
 * translate-key attribute all end in Refresh, and so does a locale change until the label leaves
 * its panel.
 */
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.I18N;

/// <summary>A label that shows the translation of its key and follows locale changes.</summary>
public class LocalizedLabel : Label
{
    public const string USSClassName = "localized-label";
    public const string TranslateKeyAttribute = "translate-key";

    private string _translationKey;

    public LocalizedLabel()
        : this(string.Empty)
    {
    }

    public LocalizedLabel(string key)
    {
        AddToClassList(USSClassName);
        _translationKey = key;
        Refresh();
        Locale.LocaleChanged += Refresh;
        RegisterCallback<DetachFromPanelEvent>(OnDetach);
    }

    public string TranslationKey
    {
        get => _translationKey;
        set
        {
            _translationKey = value;
            Refresh();
        }
    }

    protected override bool ApplyAttribute(string attribute, string value)
    {
        if (attribute == TranslateKeyAttribute)
        {
            TranslationKey = value;
            return true;
        }

        return base.ApplyAttribute(attribute, value);
    }

    /// <summary>
    /// An empty key skips the lookup, so a label without a key stays blank and logs no miss.
    /// </summary>
    private void Refresh() => Text = string.IsNullOrEmpty(_translationKey) ? string.Empty : Locale.__(_translationKey);

    /// <summary>
    /// The static event would otherwise keep the detached label reachable and go on refreshing it.
    /// </summary>
    private void OnDetach(DetachFromPanelEvent evt) => Locale.LocaleChanged -= Refresh;
}
