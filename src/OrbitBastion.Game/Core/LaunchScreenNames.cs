namespace OrbitBastion.Game.Core;

/// <summary>
/// The screens that <c>--screen</c> can bring up by itself: battle screens, the choice of abilities before a battle, the menu with each of its tabs
/// and dialogs, the leaderboard, statistics and reward dialog. Tools that must see every screen (the layout
/// check) go through this list.
/// </summary>
public static class LaunchScreenNames
{
    public const string Battle = "battle";
    public const string AbilitySelect = "ability-select";
    public const string ResultWin = "result-win";
    public const string ResultLose = "result-lose";
    public const string CardShop = "card-shop";
    public const string Settings = "settings";
    public const string Menu = "menu";
    public const string Workshop = "workshop";
    public const string Cards = "cards";
    public const string MenuSettings = "menu-settings";
    public const string About = "about";
    public const string Controls = "controls";
    public const string UpgradeInfo = "upgrade-info";
    public const string CardInfo = "card-info";
    public const string Rating = "rating";
    public const string Statistics = "statistics";
    public const string RewardDialog = "reward-dialog";

    public static IReadOnlyList<string> All { get; } = [Battle, AbilitySelect, ResultWin, ResultLose, CardShop, Settings, Menu, Workshop, Cards, MenuSettings, About, Controls, UpgradeInfo, CardInfo, Rating, Statistics, RewardDialog];

    /// <summary>The screens that open over the menu rather than in a battle.</summary>
    public static IReadOnlyList<string> MenuScreens { get; } = [Menu, Workshop, Cards, MenuSettings, About, Controls, UpgradeInfo, CardInfo, Rating, Statistics, RewardDialog];

    /// <summary>The menu's buttons a player presses, in order, to reach a menu screen (none for the others).</summary>
    public static IReadOnlyList<string> MenuTapsTo(string screen) => screen switch
    {
        Workshop => ["upgrade-shop-button"],
        Cards => ["card-shop-button"],
        MenuSettings => ["menu-button"],
        About => ["menu-button", "menu__about-game-button"],
        Controls => ["menu-button", "menu__controls-button"],
        UpgradeInfo => ["upgrade-shop-button", "upgrade__button-main-icon-button"],
        CardInfo => ["card-shop-button", "card-info"],
        _ => [],
    };
}
