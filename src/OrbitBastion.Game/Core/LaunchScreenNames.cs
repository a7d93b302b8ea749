namespace OrbitBastion.Game.Core;

/// <summary>The screens that <c>--screen</c> can bring up by itself: battle screens, and the menu's leaderboard and statistics.</summary>
public static class LaunchScreenNames
{
    public const string Battle = "battle";
    public const string ResultWin = "result-win";
    public const string ResultLose = "result-lose";
    public const string CardShop = "card-shop";
    public const string Settings = "settings";
    public const string Rating = "rating";
    public const string Statistics = "statistics";

    public static IReadOnlyList<string> All { get; } = [Battle, ResultWin, ResultLose, CardShop, Settings, Rating, Statistics];

    /// <summary>The screens that open over the menu rather than in a battle.</summary>
    public static IReadOnlyList<string> MenuScreens { get; } = [Rating, Statistics];
}
