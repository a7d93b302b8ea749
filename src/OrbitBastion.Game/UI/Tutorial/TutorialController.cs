/*
 * Runs a fixed script of steps held in a queue: RunNextStep takes one step off and runs it, and an
 * empty queue ends the tutorial. A step usually points the UI modificator at one button and
 * returns, and the script moves on when that button's click, a scene load, a wave change, the end
 * of the episode or a delay calls RunNextStep again. The first list covers the menu slides and the
 * battle; the second replaces it when the menu loads again. Init must fill the queue before the
 * first step runs, and the object must outlive scene loads because the queue lives on it.
 */
using System.Globalization;
using System.Text;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI.Battle;

namespace OrbitBastion.Game.UI.Tutorial;

/// <summary>
/// The first-run tutorial: three slides in the menu, a seeded battle in which four upgrades must be bought,
/// the way back to the menu and a tour of the workshop. A queue of steps on a persistent object; each step
/// sets up what the player must press and the press (or a scene load, a wave, a timer) runs the next one.
/// </summary>
public sealed class TutorialController : Component
{
    public const string ObjectName = "TutorialController";
    /// <summary>
    /// Only the key's presence counts: HasNeverBeenShown tests HasKey and ignores the stored value.
    /// </summary>
    public const string TutorialShownPrefsKey = "TutorialShown";
    public const string RewardReceivedRealtimeDatabaseKey = "TutorialRewardReceived";
    public const string TutorialRequiredTextPrefix = "tutorial_required_text_";
    public const int FreePalladiumCount = 250;

    /// <summary>
    /// The gift under the workshop dialog's text, a line apart: the palladium icon and the amount, larger than
    /// the 36 px description so that it reads as the prize, the icon lifted a little onto the digits.
    /// </summary>
    public const string FreePalladiumMarkup = "<br><br><size=48px><voffset=2px><sprite name=\"Palladium\"></voffset> {0}</size>";

    /// <summary>
    /// Parsed once; the single argument is the amount, so the prize line ends in 250 with the
    /// invariant culture.
    /// </summary>
    private static readonly CompositeFormat FreePalladiumFormat = CompositeFormat.Parse(FreePalladiumMarkup);
    /// <summary>
    /// Lets the battle run for a while after its scene loads before the first required purchase
    /// pauses it.
    /// </summary>
    public const float WaitAfterGameSceneLoadedTime = 5.5f;
    /// <summary>
    /// Battle time between buying the hard armor and the pause for the repair drones; this wait
    /// uses a delay, not a wave change.
    /// </summary>
    public const float WaitAfterHardArmorBuyingTime = 5.0f;
    public const int TutorialBattleSeed = 0;
    public const int SlideCount = 3;
    public const string SlideButtonName = "tutorial-slide-button";
    /// <summary>
    /// Completed with an upgrade name as it stands, so BlasterPower is looked up as
    /// upgrade_button_BlasterPower.
    /// </summary>
    public const string UpgradeButtonNamePrefix = "upgrade_button_";
    public const string ProtectionTabButtonName = "protection-upgrade-button";
    public const string BackToMenuButtonName = GameSceneUIBehaviour.BackToMenuButtonName;
    public const string WorkshopTabButtonName = "upgrade-shop-button";
    public const string EconomyTabButtonName = "economy-upgrade-button";
    public const string EconomyUnlockButtonName = "economy-unlock-upgrade-button";
    public const string StartScreenButtonName = "start-screen-button";
    public const string WorkshopModalImage = "Images/UI/Icons/Hammer";
    public const string MainDocumentObjectName = "UIDocument";

    /// <summary>
    /// Each of these names serves twice: unchanged in the name of the buy button and, through
    /// ToSnakeCase, in the key of the pause panel's text. Renaming one needs both the button and
    /// the translation to follow.
    /// </summary>
    private const string BlasterRateOfFire = "BlasterRateOfFire";
    private const string BlasterPower = "BlasterPower";
    private const string HardArmor = "HardArmor";
    private const string RepairDrones = "RepairDrones";

    private static TutorialController? instance;

    /// <summary>
    /// Steps run in the order they were added, and a step is gone from here before it runs.
    /// </summary>
    private readonly Queue<Action> stepActions = new();
    private TutorialUIModificator? tutorialUIModificator;
    /// <summary>
    /// Taken from the game state at each load of the game scene; null before the first battle,
    /// hence the null-conditional calls.
    /// </summary>
    private GameEpisode? gameEpisode;
    /// <summary>
    /// Despite its name it marks the first load of the menu scene: true until RunMenuScene's load
    /// arrives, so that later menu loads count as the return from the battle.
    /// </summary>
    private bool firstGameSceneLoading = true;
    /// <summary>
    /// Set while the target is the way back to the menu, where the scene load and not the click
    /// must advance the script.
    /// </summary>
    private bool skipRunNextStepOnNextTargetButtonClicked;
    /// <summary>
    /// True exactly while OnGameEpisodeEnded is subscribed.
    /// </summary>
    private bool waitingForEpisodeEnd;

    /// <summary>True from the tutorial's start until it is finished or its object goes.</summary>
    public static bool TutorialLaunched { get; private set; }

    /// <summary>Raised when the tutorial ran to its end and the menu is the player's again.</summary>
    public static event Action? TutorialFinished;

    /// <summary>The running tutorial, or null.</summary>
    public static TutorialController? Instance => instance;

    /// <summary>True when this installation has never started the tutorial.</summary>
    public static bool HasNeverBeenShown => !App.Engine.Preferences.HasKey(TutorialShownPrefsKey);

    /// <summary>The guidance on screen.</summary>
    public TutorialUIModificator UIModificator => tutorialUIModificator!;

    /// <summary>Steps still to run.</summary>
    public int StepsLeft => stepActions.Count;

    /// <summary>Forgets a tutorial of an earlier run of the game.</summary>
    public static void Reset()
    {
        // Clears the static state only, which would otherwise carry over into the next run;
        // setting the event to null drops its subscribers.
        instance = null;
        TutorialLaunched = false;
        TutorialFinished = null;
    }

    /// <summary>Starts the tutorial on a persistent object of its own.</summary>
    public static TutorialController Init()
    {
        SceneObject owner = App.Engine.CreateObject(ObjectName);
        // The script crosses from the menu to the battle and back, so its queue and subscriptions
        // must survive both loads.
        owner.MakePersistent();
        TutorialController controller = owner.AddComponent<TutorialController>();
        instance = controller;
        // Must come before RunNextStep, which would take an empty queue for the end of the
        // tutorial.
        controller.LoadFirstStepList();
        controller.RunNextStep();
        return controller;
    }

    /// <summary>Pays the tutorial's palladium once per save, whenever it is still due.</summary>
    public static void CheckNeedRewardReceive()
    {
        Player player = App.Player;
        if (player.TutorialRewardReceived)
        {
            return;
        }

        // The flag goes up before the payment, so a second call, from the workshop dialog's button
        // or elsewhere, returns early and pays nothing.
        player.SetTutorialRewardReceived(true);
        player.EarnPrice(new Price(Currency.Palladium, FreePalladiumCount));
    }

    /// <summary>Runs the next step, or finishes the tutorial when none is left.</summary>
    public void RunNextStep()
    {
        // The step is dequeued before it runs, so it may itself call RunNextStep, as
        // ShowModalTutorialComplete does, without running twice.
        if (stepActions.TryDequeue(out Action? step))
        {
            step();
        }
        else
        {
            FinishTutorial();
        }
    }

    protected override void Awake()
    {
        // Written at once: an interrupted tutorial is never resumed.
        Engine.Preferences.SetInt(TutorialShownPrefsKey, 1);
        Engine.Preferences.Save();
        TutorialLaunched = true;
        // Subscribed before the first step, whose only effect is to load the menu scene; without
        // this handler the script would stop there.
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        tutorialUIModificator = SceneObject.AddComponent<TutorialUIModificator>();
        tutorialUIModificator.TargetButtonClicked += OnTargetButtonClicked;
    }

    protected override void OnDestroy()
    {
        TutorialLaunched = false;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        // The GameEpisode events are static and would go on calling a destroyed controller.
        // Removing a handler that was not added does nothing, so the wave handler needs no flag.
        StopWaitingForEpisodeEnd();
        GameEpisode.WaveNumberChanged -= OnWaveNumberChanged;
        // Leaves the field alone if a newer controller has already taken it.
        if (instance == this)
        {
            instance = null;
        }
    }

    private void LoadFirstStepList()
    {
        // In the battle part, a Show step waits for a click and the step after it decides how long
        // the battle runs before the next demand: until a wave change, for a fixed time, or not at
        // all after the tab switch. Keep these pairs together when adding an upgrade.
        stepActions.Clear();
        stepActions.Enqueue(RunMenuScene);
        stepActions.Enqueue(ShowSlide1);
        stepActions.Enqueue(ShowSlide2);
        stepActions.Enqueue(ShowSlide3);
        stepActions.Enqueue(RunGameScene);
        stepActions.Enqueue(ShowBlasterRateOfFireRequirement);
        stepActions.Enqueue(WaitAfterBlasterRateOfFireBuying);
        stepActions.Enqueue(ShowBlasterPowerRequirement);
        stepActions.Enqueue(WaitAfterBlasterPowerBuying);
        stepActions.Enqueue(ShowChangeUpgradeGroupToProtectionRequirement);
        stepActions.Enqueue(WaitAfterChangeUpgradeGroupToProtection);
        stepActions.Enqueue(ShowHardArmorRequirement);
        stepActions.Enqueue(WaitAfterHardArmorBuying);
        stepActions.Enqueue(ShowRepairDronesRequirement);
        stepActions.Enqueue(TutorialEndOfGameScenePart);
        stepActions.Enqueue(ShowBackToMenuButtonRequirement);
    }

    private void LoadSecondStepList()
    {
        // Drops whatever is left of the battle's steps, so a menu load before the end of the first
        // list still starts the tour at its beginning. The NextFrameNextStep entries leave a frame
        // between a press and the search for the next button.
        stepActions.Clear();
        stepActions.Enqueue(ShowModalAboutWorkshop);
        stepActions.Enqueue(ShowModalAboutWorkshopOkRequirement);
        stepActions.Enqueue(ShowChangeTabToWorkshopRequirement);
        stepActions.Enqueue(NextFrameNextStep);
        stepActions.Enqueue(ShowChangeWorkshopSubTabToEconomyUpgradesRequirement);
        stepActions.Enqueue(NextFrameNextStep);
        stepActions.Enqueue(ShowUnlockNewEconomyUpgradesRequirement);
        stepActions.Enqueue(NextFrameNextStep);
        stepActions.Enqueue(ShowNewEconomyUpgradesOkRequirement);
        stepActions.Enqueue(ShowChangeTabToStartScreenRequirement);
        stepActions.Enqueue(ShowModalTutorialComplete);
        stepActions.Enqueue(NextFrameNextStep);
        stepActions.Enqueue(ShowTutorialCompleteOkRequirement);
        stepActions.Enqueue(SetMainDocumentAsCurrent);
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Comes first because HideGameSceneUnwantedButtons searches the current document, which
        // until now belonged to the previous scene.
        SetMainDocumentAsCurrent();
        if (scene.BuildIndex == (int)SceneCodes.Game)
        {
            // Reseeding on each load starts the battle from the same random state.
            Engine.Random.Reseed(TutorialBattleSeed);
            gameEpisode = App.State.GameEpisode;
            UIModificator.HideGameSceneUnwantedButtons();
            Invoke(RunNextStep, WaitAfterGameSceneLoadedTime);
            return;
        }

        if (scene.BuildIndex == (int)SceneCodes.Menu)
        {
            // On the first menu load the queue still holds the slides and must be kept; on a later
            // one it is replaced by the workshop tour.
            if (!firstGameSceneLoading)
            {
                StopWaitingForEpisodeEnd();
                LoadSecondStepList();
            }

            firstGameSceneLoading = false;
            RunNextStep();
        }
    }

    private void OnTargetButtonClicked()
    {
        // The way back to the menu is the last step of the first list, so the queue is empty when
        // it is clicked. Without this check the click would finish the tutorial before the menu
        // load could bring in the second list.
        if (skipRunNextStepOnNextTargetButtonClicked)
        {
            skipRunNextStepOnNextTargetButtonClicked = false;
            return;
        }

        RunNextStep();
    }

    /// <summary>
    /// Real time, because steps also follow one another while the battle is paused, as between the
    /// protection tab and the hard armor.
    /// </summary>
    private void NextFrame(Action action) => Invoke(action, 0f, TimeMode.Real);

    private void NextFrameNextStep() => NextFrame(RunNextStep);

    private void Target(string buttonName, bool showCursor) => UIModificator.UnlockAndSetTargetButtonByName(buttonName, showCursor);

    private void SetMainDocumentAsCurrent()
    {
        // Without a main document in the scene, the current one stays as it is.
        if (FindMainDocument() is { } document)
        {
            UIModificator.ChangeCurrentDocument(document);
        }
    }

    private UIDocument? FindMainDocument()
    {
        foreach (SceneObject root in Engine.Scenes.ActiveScene.RootObjects)
        {
            // A match without a UIDocument does not end the search; the next root is tried.
            SceneObject? found = root.Name == MainDocumentObjectName ? root : root.FindDescendant(MainDocumentObjectName);
            if (found?.GetComponent<UIDocument>() is { } document)
            {
                return document;
            }
        }

        return null;
    }

    private void SetModalDocumentAsCurrent()
    {
        // The modal on top is the one the player sees.
        IReadOnlyList<UIDocument> documents = Engine.UI.Documents;
        // Searched from the end of the list. The BlankModal test passes over documents that are
        // not modals, such as a toast's; if no modal is open, the current document stays.
        for (int i = documents.Count - 1; i >= 0; i--)
        {
            if (documents[i].SceneObject.GetComponent<BlankModal>() is not null)
            {
                UIModificator.ChangeCurrentDocument(documents[i]);
                return;
            }
        }
    }

    /// <summary>
    /// Nothing advances the script here: OnSceneLoaded runs the next step once the menu is up.
    /// </summary>
    private void RunMenuScene() => App.StartMenuScene();

    private void ShowSlide1() => ShowSlide(1);

    private void ShowSlide2() => ShowSlide(2);

    private void ShowSlide3() => ShowSlide(3);

    /// <summary>
    /// The number is put into the class and the keys: 2 gives tutorial-slide-2-image and
    /// tutorial_slide_2_title. A new slide needs those entries and its own step in the first list.
    /// </summary>
    private void ShowSlide(int n)
    {
        BlankModal slide = TutorialSlide.Builder()
            .ImageClass($"tutorial-slide-{n}-image")
            .TitleKey($"tutorial_slide_{n}_title")
            .DescriptionKey($"tutorial_slide_{n}_description")
            .ButtonKey($"tutorial_slide_{n}_button_text")
            .Show();
        // Makes the slide current first, since buttons are searched for by name in the current
        // document only.
        UIModificator.ChangeCurrentDocument(slide.Document);
        NextFrame(() => Target(SlideButtonName, false));
    }

    private void RunGameScene() => App.StartGameScene();

    private void ShowBlasterRateOfFireRequirement() => ShowUpgradeRequirement(BlasterRateOfFire, withPausePanel: true);

    private void WaitAfterBlasterRateOfFireBuying() => WaitForWaveEnd();

    private void ShowBlasterPowerRequirement() => ShowUpgradeRequirement(BlasterPower, withPausePanel: true);

    private void WaitAfterBlasterPowerBuying() => WaitForWaveEnd();

    /// <summary>
    /// The panel already shows the hard armor text here, while the target is only the tab that
    /// leads to it. The battle stays paused and the panel stays up through the switch, which is why
    /// ShowHardArmorRequirement asks for no panel.
    /// </summary>
    private void ShowChangeUpgradeGroupToProtectionRequirement()
    {
        gameEpisode?.Pause();
        Target(ProtectionTabButtonName, true);
        ShowPausePanel(HardArmor);
    }

    private void WaitAfterChangeUpgradeGroupToProtection() => NextFrameNextStep();

    private void ShowHardArmorRequirement() => ShowUpgradeRequirement(HardArmor, withPausePanel: false);

    private void WaitAfterHardArmorBuying()
    {
        UIModificator.HideTutorialPausePanel();
        gameEpisode?.Resume();
        Invoke(RunNextStep, WaitAfterHardArmorBuyingTime);
    }

    private void ShowRepairDronesRequirement() => ShowUpgradeRequirement(RepairDrones, withPausePanel: true);

    private void TutorialEndOfGameScenePart()
    {
        UIModificator.HideTutorialPausePanel();
        gameEpisode?.Resume();
        // Unlocks every scanned button, so the player finishes the battle freely; the end of the
        // episode brings the script back.
        UIModificator.RestoreButtonsActivators();
        waitingForEpisodeEnd = true;
        GameEpisode.GameEpisodeEnded += OnGameEpisodeEnded;
    }

    private void ShowBackToMenuButtonRequirement()
    {
        try
        {
            Target(BackToMenuButtonName, true);
            // Only a target that exists may swallow the next click; else the workshop tour's first click would be lost.
            skipRunNextStepOnNextTargetButtonClicked = true;
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException)
        {
            // The button's own action still returns to the menu, whose load continues the script.
            Engine.Log.Warning($"The tutorial could not point at the way back to the menu: {exception}");
        }
    }

    private void ShowModalAboutWorkshop()
    {
        // The amount shown and the amount paid by CheckNeedRewardReceive come from the same
        // constant.
        string description = Locale.__("tutorial_modal_description_workshop")
            + string.Format(CultureInfo.InvariantCulture, FreePalladiumFormat, FreePalladiumCount);
        ConfirmDialogModal.Builder()
            .CloseOnBackgroundClick(false)
            .Image(WorkshopModalImage)
            .TitleKey("tutorial_modal_title_workshop")
            .DescriptionRichText(description)
            .AddButtonKey("tutorial_modal_button_workshop", CheckNeedRewardReceive, string.Empty)
            .Show();
        NextFrameNextStep();
    }

    /// <summary>
    /// The dialog's document becomes current now, and its button is looked up a frame later.
    /// </summary>
    private void ShowModalAboutWorkshopOkRequirement()
    {
        SetModalDocumentAsCurrent();
        NextFrame(UIModificator.UnlockAndSetTargetFirstButton);
    }

    private void ShowChangeTabToWorkshopRequirement()
    {
        SetMainDocumentAsCurrent();
        NextFrame(() => Target(WorkshopTabButtonName, true));
    }

    /// <summary>
    /// Needs no delay of its own: a NextFrameNextStep stands before it in the list.
    /// </summary>
    private void ShowChangeWorkshopSubTabToEconomyUpgradesRequirement() => Target(EconomyTabButtonName, true);

    private void ShowUnlockNewEconomyUpgradesRequirement() => Target(EconomyUnlockButtonName, true);

    private void ShowNewEconomyUpgradesOkRequirement()
    {
        SetModalDocumentAsCurrent();
        NextFrame(UIModificator.UnlockAndSetTargetFirstButton);
    }

    private void ShowChangeTabToStartScreenRequirement()
    {
        SetMainDocumentAsCurrent();
        NextFrame(() => Target(StartScreenButtonName, true));
    }

    /// <summary>
    /// One click on this button calls RunNextStep twice, once as its own action and once as the
    /// target. The first call runs SetMainDocumentAsCurrent, the second finds the queue empty and
    /// finishes the tutorial.
    /// </summary>
    private void ShowModalTutorialComplete()
    {
        ConfirmDialogModal.Builder()
            .CloseOnBackgroundClick(false)
            .TitleKey("tutorial_modal_title_complete")
            .DescriptionKey("tutorial_modal_description_complete")
            .AddButtonKey("tutorial_modal_button_complete", RunNextStep, string.Empty)
            .Show();
        // Runs the queued NextFrameNextStep, which gives the dialog a frame before its button
        // becomes the target.
        RunNextStep();
    }

    private void ShowTutorialCompleteOkRequirement()
    {
        SetModalDocumentAsCurrent();
        NextFrame(UIModificator.UnlockAndSetTargetFirstButton);
    }

    /// <summary>
    /// Pauses the battle until the step after the click resumes it. Without withPausePanel, a panel
    /// that is already up stays as it is.
    /// </summary>
    private void ShowUpgradeRequirement(string upgradeName, bool withPausePanel)
    {
        gameEpisode?.Pause();
        Target(UpgradeButtonNamePrefix + upgradeName, true);
        if (withPausePanel)
        {
            ShowPausePanel(upgradeName);
        }
    }

    private void ShowPausePanel(string upgradeName) =>
        UIModificator.ShowTutorialPausePanel(TutorialRequiredTextPrefix + Utilities.ToSnakeCase(upgradeName));

    private void WaitForWaveEnd()
    {
        UIModificator.HideTutorialPausePanel();
        gameEpisode?.Resume();
        // One-shot: the handler removes itself, so each wait adds it anew.
        GameEpisode.WaveNumberChanged += OnWaveNumberChanged;
    }

    private void OnWaveNumberChanged(int waveNumber)
    {
        // Removed before the next step runs, so one wave change advances the script by one step
        // and later waves do not skip ahead.
        GameEpisode.WaveNumberChanged -= OnWaveNumberChanged;
        RunNextStep();
    }

    private void OnGameEpisodeEnded(Statistics statistics, bool levelCompleted)
    {
        StopWaitingForEpisodeEnd();
        // Advances a frame later rather than inside the event.
        NextFrameNextStep();
    }

    private void StopWaitingForEpisodeEnd()
    {
        // The flag makes repeated calls harmless; the episode's end, a return to the menu and the
        // object's destruction all come through here.
        if (waitingForEpisodeEnd)
        {
            waitingForEpisodeEnd = false;
            GameEpisode.GameEpisodeEnded -= OnGameEpisodeEnded;
        }
    }

    private void FinishTutorial()
    {
        if (tutorialUIModificator is not null)
        {
            tutorialUIModificator.TargetButtonClicked -= OnTargetButtonClicked;
        }

        SceneObject.Destroy();
        // Cleared here as well as in OnDestroy, so that listeners of TutorialFinished see false
        // whenever the destruction takes effect. The event is raised only on this path, not when
        // the object is destroyed early.
        TutorialLaunched = false;
        TutorialFinished?.Invoke();
    }
}
