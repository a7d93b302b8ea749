namespace OrbitBastion.Game.Core;

/// <summary>The battle screens that <c>--screen</c> can bring up by itself.</summary>
public static class LaunchScreenNames
{
    public const string Battle = "battle";
    public const string ResultWin = "result-win";
    public const string ResultLose = "result-lose";
    public const string CardShop = "card-shop";
    public const string Settings = "settings";

    public static IReadOnlyList<string> All { get; } = [Battle, ResultWin, ResultLose, CardShop, Settings];
}
