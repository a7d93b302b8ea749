using System.Globalization;

namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>The profiles the simulator can make by itself.</summary>
public static class ProfilePresets
{
    public const string NewPlayer = "new";

    /// <summary>"after-level-N": a new player who then won levels 1 to N in order, spending as they went.</summary>
    public const string AfterLevelPrefix = "after-level-";

    /// <summary>The level number of an "after-level-N" preset, or null when <paramref name="profile"/> is not one.</summary>
    public static int? AfterLevel(string profile)
    {
        if (!profile.StartsWith(AfterLevelPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        string number = profile[AfterLevelPrefix.Length..];
        return int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1
            ? level
            : throw new InputErrorException($"--profile {profile}: the preset needs a level number from 1, as in {AfterLevelPrefix}5.");
    }
}
