using System.Numerics;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// A battle held at a fixed size: <c>enemyCount</c> unkillable drones stopped round the Defender, firing every
/// half second, and an unbreakable Defender answering at its own rate, so about as many shots are in flight.
/// </summary>
public sealed class HeldBattle : IDisposable
{
    public HeldBattle(int enemyCount)
    {
        Arena = new BattleArena();
        Arena.Profile.FixedLoadout.Set(LoadoutValue.HardArmor, 1e12f).Set(LoadoutValue.BlasterRateOfFire, 10f);
        Arena.Start(BattleArena.FlatLevel(1));
        var unkillable = new EnemyConfig { Health = 1e12f, Damage = 0f, ReloadTime = 0.5f };
        for (int i = 0; i < enemyCount; i++)
        {
            float angle = i * MathF.Tau / enemyCount;
            Arena.Spawn(EnemyType.DroneWarrior, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (2f + i % 17 * 0.137f), unkillable);
        }

        // Flight, braking and the first volleys; then every pool and list has its working size.
        Arena.GameSeconds(12f);
    }

    public BattleArena Arena { get; }

    public OrbitBastion.Engine.Core.GameEngine Engine => Arena.Host.Engine;

    public int LiveEnemies => Arena.Episode!.EnemyController.LiveEnemyCount;

    public int ShotsInFlight()
    {
        int flying = 0;
        foreach (SceneObject root in Engine.Scenes.ActiveScene.RootObjects)
        {
            if (root.ActiveInHierarchy && root.GetComponent<Bullet>() is { IsFlying: true })
            {
                flying++;
            }
        }

        return flying;
    }

    public void Dispose() => Arena.Dispose();
}
