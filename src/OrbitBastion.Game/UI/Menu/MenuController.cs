using System.Collections;
using System.Numerics;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI.Saves;
using OrbitBastion.Game.UI.Loading;
using OrbitBastion.Game.UI.Tutorial;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>
/// The menu scene's root: shows the last known Defender, waits for the progress with the start screen up
/// for at least <see cref="TimeElapsedAfterLoadMin"/> seconds, starts the first-run tutorial when due and
/// then opens the menu document.
/// </summary>
public sealed class MenuController : Component
{
    public const float TimeElapsedAfterLoadMin = 2.0f;
    public const float CheckLoadDeltaTime = 0.1f;
    public const string LastSkinPrefsKey = "LastSkin";
    public const string DefenderVariantPathPrefix = "MenuScene/Prefabs/DefenderMenuVariant";
    public const string DefenderObjectName = "Defender";
    public const string UIDocumentObjectName = "UIDocument";

    public const string NoProfileWarning = "MenuController progress loaded without a player profile";

    private float timeElapsedAfterLoad;

    /// <summary>True while the start screen covers the menu because the progress is still loading.</summary>
    public bool IsStartScreenShown { get; private set; }

    /// <summary>Seconds the load wait has counted so far.</summary>
    public float TimeElapsedAfterLoad => timeElapsedAfterLoad;

    /// <summary>Raised when the start screen is shown (true) or hidden (false); the loading overlay follows it.</summary>
    public event Action<bool>? StartScreenChanged;

    protected override void Awake()
    {
        HandleSkin(Engine.Preferences.GetString(LastSkinPrefsKey, Skins.DefaultSkinName));
        StartRoutine(WaitForLoad());
    }

    /// <summary>Shows the menu Defender in <paramref name="skin"/> and remembers it for the next start.</summary>
    public void HandleSkin(string skin)
    {
        if (skin != Skins.DefaultSkinName)
        {
            string path = DefenderVariantPathPrefix + "_" + skin;
            if (Engine.Prefabs.Contains(path))
            {
                Engine.Instantiate(path, Vector3.Zero, 0f, SceneObject);
                SceneObject.FindDescendant(DefenderObjectName)?.Destroy();
            }
            else
            {
                Engine.Log.Warning("MenuController no menu Defender for skin " + skin);
            }
        }

        Engine.Preferences.SetString(LastSkinPrefsKey, skin);
    }

    private IEnumerator WaitForLoad()
    {
        if (!App.IsLoaded)
        {
            SetStartScreen(true);
            var wait = new WaitForRealSeconds(CheckLoadDeltaTime);
            // Every poll counts, so the start screen stays up at least the minimum even when loading is quick.
            while (!App.IsLoaded || timeElapsedAfterLoad < TimeElapsedAfterLoadMin)
            {
                timeElapsedAfterLoad += CheckLoadDeltaTime;
                yield return wait;
            }

            SetStartScreen(false);
        }

        ShowMenu();
    }

    private void ShowMenu()
    {
        if (App.State.Player is null)
        {
            Engine.Log.Warning(NoProfileWarning);
            return;
        }

        if (SaveSystem.IsWaitingSaveChoseActionNow)
        {
            // A choice left open by an earlier run is asked again before anything else; the menu waits for it.
            (SaveData local, SaveData remote) = App.GetSaves();
            ChooseSaveModal.ShowDefaultScreen(local, remote);
            return;
        }

        if (!App.IsFirstRun)
        {
            TutorialController.CheckNeedRewardReceive();
        }
        else if (TutorialController.HasNeverBeenShown && !App.Player.TutorialRewardReceived && App.State.Options.Screen is null)
        {
            // A screen asked for on the command line is a picture of that screen, not a first run.
            TutorialController.Init();
        }

        HandleSkin(App.Player.CurrentSkin);
        SceneObject.FindChild(UIDocumentObjectName)?.SetActive(true);
    }

    private void SetStartScreen(bool shown)
    {
        IsStartScreenShown = shown;
        if (shown)
        {
            StartLoadingScreenController.Show();
        }
        else
        {
            StartLoadingScreenController.Hide();
        }

        StartScreenChanged?.Invoke(shown);
    }
}
