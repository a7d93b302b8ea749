namespace OrbitBastion.Game.Core;

/// <summary>The screens that <c>--screen</c> can bring up by itself: battle screens, and the menu's leaderboard, statistics and reward dialog.</summary>
public static class LaunchScreenNames
{
    public const string Battle = "battle";
    public const string ResultWin = "result-win";
    public const string ResultLose = "result-lose";
    public const string CardShop = "card-shop";
    public const string Settings = "settings";
    public const string Rating = "rating";
    public const string Statistics = "statistics";
    public const string RewardDialog = "reward-dialog";

    public static IReadOnlyList<string> All { get; } = [Battle, ResultWin, ResultLose, CardShop, Settings, Rating, Statistics, RewardDialog];

    /// <summary>The screens that open over the menu rather than in a battle.</summary>
    public static IReadOnlyList<string> MenuScreens { get; } = [Rating, Statistics, RewardDialog];
}
