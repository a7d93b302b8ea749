namespace OrbitBastion.Game.Core;

/// <summary>The screens that <c>--screen</c> can bring up by itself: the battle's, and the statistics over the menu.</summary>
public static class LaunchScreenNames
{
    public const string Battle = "battle";
    public const string ResultWin = "result-win";
    public const string ResultLose = "result-lose";
    public const string CardShop = "card-shop";
    public const string Settings = "settings";
    public const string Statistics = "statistics";

    public static IReadOnlyList<string> All { get; } = [Battle, ResultWin, ResultLose, CardShop, Settings, Statistics];
}
