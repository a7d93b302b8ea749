/*
 * Turns one save into a clickable card and reports the player's choice. The constructor takes
 * every text from the save once, Build lays the texts out inside the given button, and only then
 * is the click connected. A click does not choose yet: it opens AttentionModal and hands it Apply,
 * which runs the registered actions and then tells SaveSystem which side was picked.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.UI.Saves;

/// <summary>One card of the save choice: when the progress was saved, where it lives, its best wave, level and palladium.</summary>
public sealed class SaveModal
{
    public const string LocalButtonName = "choose-save-local";
    public const string RemoteButtonName = "choose-save-remote";
    public const string LocalTitleKey = "auth_choose_save_localName";
    public const string RemoteTitleKey = "auth_choose_save_remoteName";


    /// <summary>
    /// The texts must be set before Build, which reads them to decide which rows exist. They are
    /// copies, so a later change to the save does not reach the card.
    /// </summary>
    public SaveModal(Button rootElement, SaveData save, bool isLocal)
    {
        RootElement = rootElement;
        Save = save;
        IsLocal = isLocal;
        // The device's own format; a UTC time is shown as stored.
        DateTimeText = save.LastSaveDateTime.ToString(CultureInfo.CurrentCulture);
        // Holds a translation key, not shown text; Build passes it to a LocalizedLabel.
        Title = isLocal ? LocalTitleKey : RemoteTitleKey;
        // The invariant culture keeps the device's culture out of the two counts, unlike the date
        // above.
        WaveCount = save.GlobalStatistics.MaxWave.ToString(CultureInfo.InvariantCulture);
        Level = save.LevelStatistics.TargetLevelNumber.ToString(CultureInfo.InvariantCulture);
        Palladium = Utilities.ToDynamicNumberString(save.Bank.GetCurrencyCount(Currency.Palladium));
        Build();
        RootElement.Clicked += OnClicked;
    }

    public Button RootElement { get; }

    public SaveData Save { get; }

    public bool IsLocal { get; }

    /// <summary>When the progress was saved, as the device writes dates and times.</summary>
    public string DateTimeText { get; }

    /// <summary>The translation key of where the progress lives.</summary>
    public string Title { get; }

    public string WaveCount { get; }

    public string Level { get; }

    public string Palladium { get; }

    /// <summary>What runs when this card is confirmed.</summary>
    public List<Action> ApplyAction { get; } = [];

    /// <summary>
    /// The order of the Add calls is the order of the rows: icon with date, title, then the three
    /// values.
    /// </summary>
    private void Build()
    {
        RootElement.Name = IsLocal ? LocalButtonName : RemoteButtonName;
        RootElement.AddToClassList("choose_save");
        RootElement.AddToClassList("choose_element");
        if (DateTimeText.Length > 0)
        {
            VisualElement iconAndDate = Element("choose_icon-and-date");
            iconAndDate.Add(Element(IsLocal ? "choose_save-icon-local" : "choose_save-icon-remote"));
            iconAndDate.Add(Text(new Label(DateTimeText), "choose_save-date-time"));
            RootElement.Add(iconAndDate);
        }

        if (Title.Length > 0)
        {
            VisualElement line = Element("choose_info-line");
            line.Add(Text(new LocalizedLabel(Title), "choose_save-info-title"));
            RootElement.Add(line);
        }

        AddInfoLine("auth_choose_save_maxwave", WaveCount, false);
        AddInfoLine("auth_choose_save_maxlevel", Level, false);
        AddInfoLine("auth_choose_save_palladium", Palladium, true);
    }

    /// <summary>
    /// An empty text drops the whole line, title included. Zero is not empty: a MaxWave of 0
    /// becomes "0", one character long, so its line is shown.
    /// </summary>
    private void AddInfoLine(string key, string text, bool isPalladium)
    {
        if (text.Length > 0)
        {
            RootElement.Add(GetInfoLine(key, text, isPalladium));
        }
    }

    /// <summary>
    /// Palladium gets a nested element so that its icon and number sit together after the title;
    /// other values go straight into the line.
    /// </summary>
    private static VisualElement GetInfoLine(string key, string text, bool isPalladium)
    {
        VisualElement line = Element("choose_info-line");
        line.Add(Text(new LocalizedLabel(key), "choose_info-text"));
        Label value = Text(new Label(text), "choose_info-text");
        if (isPalladium)
        {
            VisualElement withIcon = Element("choose_info-line");
            withIcon.Add(Element("choose_palladium-icon"));
            withIcon.Add(value);
            line.Add(withIcon);
        }
        else
        {
            line.Add(value);
        }

        return line;
    }

    private void OnClicked() => AttentionModal.Builder().Show(IsLocal, Apply);

    private void Apply()
    {
        // The loop walks a copy, so an action may add to or remove from ApplyAction without
        // breaking the enumeration.
        foreach (Action action in ApplyAction.ToArray())
        {
            action();
        }

        // Comes last, so the registered actions have run before the choice is reported; an action
        // that throws keeps this call from being reached.
        SaveSystem.OnSaveChosen(IsLocal);
    }

    private static VisualElement Element(string className)
    {
        // Ignoring picking lets a press on a child reach the card's button.
        var element = new VisualElement { PickingMode = PickingMode.Ignore };
        element.AddToClassList(className);
        return element;
    }

    /// <summary>
    /// Returns the label it was given, with its own type, so calls can be nested inside Add.
    /// </summary>
    private static T Text<T>(T label, string className)
        where T : Label
    {
        label.PickingMode = PickingMode.Ignore;
        label.AddToClassList(className);
        return label;
    }
}
