/*
 * Collects a picture class and three translation keys through chained setters, then Show clones
 * the slide layout, fills it in and puts it into a new modal. The setters only store values, so
 * they may come in any order but must precede Show. The caller gets the modal back and uses its
 * document to find and follow the slide's button.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Tutorial;

/// <summary>Builds one full-screen tutorial slide: a picture, a title, a description and one button.</summary>
public sealed class TutorialSlide
{
    public const string TutorialSlideTemplatePath = "Tutorial/Slides/UIToolkit/Templates/TutorialSlide";
    public const string ImageClassName = "tutorial-slide-image";
    public const string TitleLabelClass = "tutorial-slide-title-label";
    public const string DescriptionLabelClass = "tutorial-slide-description-label";
    /// <summary>
    /// The tutorial script finds the same button by name, with the same text, so the layout has to
    /// carry it both as name and as class.
    /// </summary>
    public const string SlideButtonClass = "tutorial-slide-button";

    /// <summary>
    /// Whatever is not set stays empty and is applied as such; Show checks nothing.
    /// </summary>
    private string imageClass = string.Empty;
    private string titleKey = string.Empty;
    private string descriptionKey = string.Empty;
    private string buttonKey = string.Empty;

    /// <summary>The slide layout, read once.</summary>
    public static VisualTreeAsset TutorialSlideTemplate => App.Engine.UI.Assets.LoadLayout(TutorialSlideTemplatePath);

    public static TutorialSlide Builder() => new();

    public TutorialSlide ImageClass(string className)
    {
        imageClass = className;
        return this;
    }

    public TutorialSlide TitleKey(string key)
    {
        titleKey = key;
        return this;
    }

    public TutorialSlide DescriptionKey(string key)
    {
        descriptionKey = key;
        return this;
    }

    public TutorialSlide ButtonKey(string key)
    {
        buttonKey = key;
        return this;
    }

    /// <summary>Opens the slide; its button has no action of its own, the script follows its click.</summary>
    public BlankModal Show()
    {
        BlankModal modal = BlankModal.Make(null, true);
        TemplateContainer content = TutorialSlideTemplate.Instantiate();
        // Added beside the common image class, which stays. The results of these lookups are used
        // directly, so the layout must contain each of the elements.
        content.Q(className: ImageClassName).AddToClassList(imageClass);
        content.Q<LocalizedLabel>(className: TitleLabelClass).TranslationKey = titleKey;
        content.Q<LocalizedLabel>(className: DescriptionLabelClass).TranslationKey = descriptionKey;
        // The text belongs to a label inside the button, hence the second lookup.
        content.Q<Button>(className: SlideButtonClass).Q<LocalizedLabel>().TranslationKey = buttonKey;
        modal.AddContent(content);
        return modal;
    }
}
