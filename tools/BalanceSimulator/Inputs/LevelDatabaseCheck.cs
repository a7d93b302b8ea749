using OrbitBastion.Game.Levels;

namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>
/// Reads a level database the way the game checks a downloaded one, before any battle: a file the game
/// could not use would be passed over for the shipped one, and the run would measure the wrong levels.
/// </summary>
public static class LevelDatabaseCheck
{
    /// <summary>The number of levels in the file; an <see cref="InputErrorException"/> when the game could not play it.</summary>
    public static int CountLevels(string path)
    {
        List<string> problems = LevelController.CheckDb(path);
        return problems.Count == 0
            ? LevelController.CountLevels(path)
            : throw new InputErrorException($"--levels-db {path}: not a level database the game can read ({problems[0]}{(problems.Count > 1 ? $", and {problems.Count - 1} more problems" : string.Empty)})");
    }
}
