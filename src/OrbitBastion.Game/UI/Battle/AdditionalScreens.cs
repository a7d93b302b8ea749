using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.UI.CardShop;

namespace OrbitBastion.Game.UI.Battle;

/// <summary>
/// Screens opened over a running battle (the card shop); the battle stands still while one is open.
/// </summary>
public sealed class AdditionalScreens : UIBehaviour
{
    public const string ContainerName = "additional-screens";
    public const string ScreenClass = "screen";
    public const string CardShopButtonName = "card-shop-button";
    public const string CardShopScreenName = "card-shop-button-container";
    public const string ContinueGameButtonName = "additional-screens_continue-game-button";

    private VisualElement _container = null!;
    private Button _cardShopButton = null!;
    private Button _continueButton = null!;
    private bool _cardShopEnabled;

    /// <summary>A screen was opened.</summary>
    public event Action? Showed;

    /// <summary>The screens were closed.</summary>
    public event Action? Closed;

    /// <summary>The battle to hold while a screen is open.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>True while a screen is shown.</summary>
    public bool IsOpen => !_container.ClassListContains(DisplayNoneClass);

    protected override void OnEnable()
    {
        VisualElement root = Root;
        _container = root.Q(ContainerName);
        _cardShopButton = root.Q<Button>(CardShopButtonName);
        _continueButton = root.Q<Button>(ContinueGameButtonName);
        _cardShopEnabled = RemoteConfig.CardShopIsEnabled;
        if (_cardShopEnabled)
        {
            if (SceneObject.GetComponent<CardShopUIBehaviour>() is null)
            {
                SceneObject.AddComponent<CardShopUIBehaviour>();
            }

            _cardShopButton.Clicked += OpenCardShop;
        }
        else
        {
            _cardShopButton.AddToClassList(Common.LockButtonClass);
        }

        _continueButton.Clicked += Close;
        Showed += PauseBattle;
        Closed += ResumeBattle;
    }

    protected override void OnDisable()
    {
        _cardShopButton.Clicked -= OpenCardShop;
        _continueButton.Clicked -= Close;
        Showed -= PauseBattle;
        Closed -= ResumeBattle;
    }

    /// <summary>Shows the screen named <paramref name="screenName"/> alone in the container.</summary>
    public void Open(string screenName)
    {
        Showed?.Invoke();
        _container.RemoveFromClassList(DisplayNoneClass);
        AddDisplayNoneClass(_container.Query(className: ScreenClass));
        _container.Q(screenName).RemoveFromClassList(DisplayNoneClass);
    }

    /// <summary>Hides the container and lets the battle go on.</summary>
    public void Close()
    {
        _container.AddToClassList(DisplayNoneClass);
        Closed?.Invoke();
    }

    private void OpenCardShop() => Open(CardShopScreenName);

    private void PauseBattle() => GameEpisode?.Pause();

    private void ResumeBattle() => GameEpisode?.Resume();
}
