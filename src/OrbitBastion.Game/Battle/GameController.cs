using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Presentation;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.Game.UI.Battle;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// The battle scene's entry object: loads the level data of the current mode, raises the backdrop,
/// creates the battle and starts its wave clock on the first frame; a tap on an enemy picks it as target.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "A component's lifetime ends in OnDestroy, which disposes the battle profile.")]
public sealed class GameController : Component
{
    public const string ObjectName = "GameController";
    public const string UiDocumentName = "UIDocument";

    /// <summary>Half the view's height in plane units: the scan circle and the ships close around it fill the view.</summary>
    public const float BattleViewHalfHeight = 3f;

    // A tap this close to an enemy's centre, beyond its drawn radius, still picks it.
    private const float TapSlack = 0.12f;

    // Room kept between the attack zone's border and the interface, as a share of the screen height.
    private const float ZoneMarginShare = 0.01f;

    private PlayerBattleProfile? _profile;
    private RunRecorder? _recorder;
    private GameSceneUIBehaviour? _screen;
    private Vector2 _blankZoneCentre;
    private float _fittedRadius = float.NaN;

    /// <summary>Raised when a battle has been created, for the battle screen.</summary>
    public static event Action<GameEpisode>? EpisodeCreated;

    internal static void ClearSubscribers() => EpisodeCreated = null;

    /// <summary>The running battle.</summary>
    public GameEpisode? Episode { get; private set; }

    /// <summary>Builds the controller of a freshly loaded battle scene.</summary>
    public static GameController Create(GameEngine engine) => engine.CreateObject(ObjectName).AddComponent<GameController>();

    /// <summary>The controller of the loaded battle scene, or null.</summary>
    public static GameController? Find(GameEngine engine) => engine.Find(ObjectName)?.GetComponent<GameController>();

    /// <summary>Leaves the battle for the menu.</summary>
    public static void ExitToMenu()
    {
        App.Engine.Tweens.KillAll();
        App.Engine.Time.TimeScale = 1f;
        App.StartMenuScene();
    }

    /// <summary>Plays the battle again, with the mode and level as they now stand (the next level after a win).</summary>
    public static void RestartGame()
    {
        App.Engine.Tweens.KillAll();
        App.StartGameScene();
    }

    /// <summary>
    /// Centres the Defender in the part of the screen the battle screen leaves free, and widens the view
    /// when the attack zone would not fit into that part (an ability row, a longer reach).
    /// </summary>
    public void OnCenterOfBlankZoneChanged(Vector2 centre)
    {
        _blankZoneCentre = centre;
        FitView();
    }

    private void FitView()
    {
        if (Camera.FindMain(Engine) is not { } camera)
        {
            return;
        }

        Vector2 screenSize = Engine.Platform.ScreenSize;
        float radius = Episode?.Defender.ScanRadius ?? 0f;
        _fittedRadius = radius;
        Vector2 free = _screen?.BlankZoneSize ?? Vector2.Zero;
        float room = MathF.Min(free.X, free.Y) - (2f * ZoneMarginShare * screenSize.Y);
        float halfHeight = BattleViewHalfHeight;
        if (radius > 0f && room > 0f)
        {
            // The zone's diameter in pixels is 2r × height / (2 × half height); it must not exceed the room.
            halfHeight = MathF.Max(halfHeight, radius * screenSize.Y / room);
        }

        camera.OrthographicSize = halfHeight;
        camera.Transform.Position = new Vector3(0f, 0f, camera.Transform.Position.Z);

        // The view moves so that the world origin, where the Defender stands, falls under that screen point.
        Vector2 fromViewCentre = camera.ScreenToWorld(_blankZoneCentre, screenSize) - camera.Center;
        float depth = camera.Transform.Position.Z;
        camera.Transform.Position = new Vector3(-fromViewCentre, depth);
    }

    protected override void Awake()
    {
        // A battle needs a profile and a level; without them the scene stays empty and says why.
        if (App.State.Player is null)
        {
            Engine.Log.Error("Battle not started: there is no player profile yet.");
            return;
        }

        if (App.GameMod == GameMod.Levels && App.CurrentSelectedLevelNumber < 1)
        {
            Engine.Log.Error($"Battle not started: no level is selected ({App.CurrentSelectedLevelNumber}).");
            return;
        }

        Dictionary<EnemyType, EnemyConfig> enemies;
        LevelConfig level;
        OptionData? options;
        try
        {
            LevelController levels = App.State.LevelController
                ?? Engine.Find(LevelController.ObjectName)?.GetComponent<LevelController>()
                ?? LevelController.Create(Engine, RemoteConfig.LevelDbHostUrl);
            enemies = levels.LoadEnemies();
            if (App.GameMod == GameMod.Levels)
            {
                level = levels.LoadLevel(App.CurrentSelectedLevelNumber);
                options = levels.LoadOptions();
            }
            else
            {
                level = LevelController.LoadUnlimitedLevel();
                options = null;
            }
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Engine.Log.Error($"Battle not started: the level data could not be read: {exception.Message}", exception);
            return;
        }

        // A seeded run (tests, screenshots, "--seed") starts every battle from the seed itself, so that how
        // long the menu and the loading ran before cannot change the battle.
        if (Engine.Options.Seed is int seed)
        {
            Engine.Random.Reseed(seed);
        }

        if (Camera.FindMain(Engine) is { } camera)
        {
            camera.OrthographicSize = BattleViewHalfHeight;
        }

        BackgroundController.Init(App.GameMod == GameMod.Levels ? level.ColorSchemeConfig : null);
        _profile = new PlayerBattleProfile(App.Player);
        Episode = new GameEpisode(Engine, _profile, App.GameMod, enemies, level, options)
        {
            DestroyBackground = BackgroundController.DestroyCurrentBackground,
            ReportRun = TrackerUtils.TrackRun,
            ShowRewardDialog = (price, taken) => Utils.ShowRewardDialog(ConfirmDialogModal.Builder(), price, taken),
        };
        App.State.GameEpisode = Episode;
        _recorder = new RunRecorder(Engine, Episode, App.CurrentSelectedLevelNumber, App.Player.Bank.GetCurrencyCount(Economy.Currency.Credits), App.Player.Upgrades, App.LocalStorage);
        EpisodeCreated?.Invoke(Episode);

        // The battle screen is made with the battle: a scene left without a battle shows no dead numbers.
        GameSceneUIBehaviour screen = Engine.Find(UiDocumentName)?.GetComponent<GameSceneUIBehaviour>() ?? GameSceneUIBehaviour.CreateScreen();
        screen.GameEpisode = Episode;
        _screen = screen;
        screen.CenterOfBlankZoneChanged += OnCenterOfBlankZoneChanged;
        SceneObject.AddComponent<BattlePaletteApplier>(applier =>
        {
            applier.ScreenRoot = screen.Root;
            applier.Episode = Episode;
        });
    }

    protected override void Start() => Episode?.WaveGenerator.StartTimer();

    protected override void Update()
    {
        if (Episode is not null && Episode.Defender.ScanRadius != _fittedRadius && _screen is not null)
        {
            FitView();
        }

        if (Episode is null || !Engine.Input.PointerPressedThisFrame || PointerOverUi() || Camera.FindMain(Engine) is not { } camera)
        {
            return;
        }

        Vector2 point = camera.ScreenToWorld(Engine.Input.PointerPressPosition, Engine.Platform.ScreenSize);
        if (TapPickableItem(point))
        {
            return;
        }

        Enemy? tapped = null;
        float best = float.PositiveInfinity;
        foreach (Enemy enemy in Episode.EnemyController.Enemies)
        {
            if (!enemy.IsAlive)
            {
                continue;
            }

            float distance = Vector2.Distance(enemy.GetPosition(), point);
            if (distance <= EnemySprite.ModelSize(enemy.EnemyType) * 0.5f + TapSlack && distance < best)
            {
                best = distance;
                tapped = enemy;
            }
        }

        tapped?.OnTapped();
    }

    protected override void OnDestroy()
    {
        if (App.HasState && App.State.GameEpisode == Episode)
        {
            App.State.GameEpisode = null;
        }

        Episode?.DestroyObject();
        _recorder?.Dispose();
        _profile?.Dispose();
    }

    private bool TapPickableItem(Vector2 point)
    {
        foreach (SceneObject root in SceneObject.Scene?.RootObjects ?? [])
        {
            if (root.ActiveInHierarchy && root.GetComponent<PickableItem>() is { } item
                && Vector2.Distance(item.Transform.Position2D, point) <= item.TapRadius)
            {
                item.OnTapped();
                return true;
            }
        }

        return false;
    }

    private bool PointerOverUi()
    {
        foreach (IFrameSystem system in Engine.LateSystems)
        {
            if (system is UiSystem ui)
            {
                return ui.PointerOverUi;
            }
        }

        return false;
    }
}
