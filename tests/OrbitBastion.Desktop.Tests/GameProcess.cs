using System.Diagnostics;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests;

/// <summary>The game's executable beside the tests, started as the tests start it.</summary>
internal static class GameProcess
{
    public static string Dll { get; } = Path.Combine(AppContext.BaseDirectory, "OrbitBastion.dll");

    /// <summary>
    /// Adds the game and <paramref name="gameArgs"/> to <paramref name="start"/>. A run meets no server unless
    /// its test names one: the deployment's own address is the one a player's server takes on this machine.
    /// Without a sound card the game runs silent on OpenAL's null device.
    /// </summary>
    public static ProcessStartInfo AddGame(this ProcessStartInfo start, IEnumerable<string> gameArgs)
    {
        start.ArgumentList.Add(Dll);
        List<string> args = [.. gameArgs];
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (!args.Contains("--server"))
        {
            start.ArgumentList.Add("--server");
            start.ArgumentList.Add(GameLaunch.NoServer);
        }

        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }
}
