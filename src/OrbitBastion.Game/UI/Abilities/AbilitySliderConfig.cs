using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>One slot's selector on the selection screen: the ability in it and the arrows that change it.</summary>
public sealed class AbilitySliderConfig
{
    public required AbilityType CurrentType { get; set; }

    public required Button PrevAbilityButton { get; init; }

    public required Button NextAbilityButton { get; init; }

    public required VisualElement AbilityInfoImage { get; init; }

    public required LocalizedLabel AbilityInfoLabel { get; init; }

    /// <summary>Shows the name and icon of <see cref="CurrentType"/>.</summary>
    public void Refresh()
    {
        AbilityInfoLabel.TranslationKey = AbilityTranslationKeys.Title(CurrentType);
        AbilityInfoImage.Style.BackgroundImage = AbilityTranslationKeys.IconPath(CurrentType);
    }
}
