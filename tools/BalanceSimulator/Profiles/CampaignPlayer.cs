using OrbitBastion.BalanceSimulator.Battles;
using OrbitBastion.BalanceSimulator.Inputs;

namespace OrbitBastion.BalanceSimulator.Profiles;

/// <summary>
/// Makes an "after-level-N" profile: a new player plays levels 1 to N in order with the run's policy,
/// visits the workshop before each battle, and plays a lost level again until it is won.
/// </summary>
public static class CampaignPlayer
{
    public const int MaxTriesPerLevel = 10;

    // Seeds of their own, far from the seeds 1..N a run measures.
    private const int CampaignSeedBase = 1_000_000;

    /// <returns>A line for the user: how the campaign went.</returns>
    public static string Play(int lastLevel, string folder, BattleSetup setup)
    {
        var runner = new BattleRunner(setup with { ProfileFolder = folder });
        int battles = 0;
        int purchases = 0;
        for (int level = 1; level <= lastLevel; level++)
        {
            bool won = false;
            for (int attempt = 0; attempt < MaxTriesPerLevel && !won; attempt++)
            {
                BattleResult result = runner.Run(new BattleTarget(level), CampaignSeedBase + level * 1000 + attempt, visitWorkshop: true);
                won = result.Won;
                battles++;
                purchases += runner.LastWorkshopPurchases;
                KeepProgress(runner.BattleFolder, folder);
            }

            if (!won)
            {
                throw new InputErrorException($"--profile {ProfilePresets.AfterLevelPrefix}{lastLevel}: level {level} was lost {MaxTriesPerLevel} times in a row with the policy given; no straight campaign reaches it.");
            }
        }

        return $"Profile {ProfilePresets.AfterLevelPrefix}{lastLevel}: levels 1 to {lastLevel} won in {battles} battles, {purchases} workshop purchases on the way.";
    }

    private static void KeepProgress(string battleFolder, string folder)
    {
        Directory.Delete(folder, recursive: true);
        DataFolders.Copy(battleFolder, folder);
    }
}
