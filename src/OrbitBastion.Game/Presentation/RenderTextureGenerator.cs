namespace OrbitBastion.Game.Presentation;

/// <summary>The off-screen scenes whose pictures back some screens; the order sets where each is placed.</summary>
public enum RenderTextureGenerator
{
    LevelsLoseBackground,
    LevelsWinBackground,
    UnlimitedGameOverBackground,
    UpgradeImageBackgroundDefaultParticles,
    UpgradeImageBackgroundUnlockedParticles,
    RewardConfirmDialogParticles,
}
