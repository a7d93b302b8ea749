/*
 * Turns enemy injury events into floating numbers. Awake builds the pool and subscribes to the
 * static Enemy.Injured event; OnInjured lets ShownDamage decide whether a number appears, then
 * takes an element and hands it the pool so that it can return itself when its animation ends.
 * OnDestroy must unsubscribe, or the static event would keep this controller referenced and go on
 * calling it after its scene has gone.
 */
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>Shows a floating number for each hit on an enemy, except plain killing blows.</summary>
public sealed class DamageGraphicElementController : Component
{
    public const string ObjectName = "DamageGraphicElementController";
    public const string TemplatePath = "GameScene/Prefabs/DamageGraphicElement";

    private SimpleObjectPool<DamageGraphicElement> _pool = null!;
    private Action<Vector2, float, bool, bool> _onInjured = null!;

    /// <summary>Creates the controller of this battle scene.</summary>
    public static DamageGraphicElementController Init(GameEngine engine) =>
        engine.CreateObject(ObjectName).AddComponent<DamageGraphicElementController>();

    protected override void Awake()
    {
        _pool = new SimpleObjectPool<DamageGraphicElement>(
            () => Engine.Instantiate(TemplatePath, Vector3.Zero).GetComponent<DamageGraphicElement>()
                ?? throw new InvalidOperationException($"'{TemplatePath}' has no damage element."),
            DeathEffect.MaxPoolSize);
        _onInjured = OnInjured;
        Enemy.Injured += _onInjured;
    }

    protected override void OnDestroy() => Enemy.Injured -= _onInjured;

    /// <summary>The whole number a hit shows, or null when it shows none.</summary>
    public static int? ShownDamage(float damage, bool isCriticalShot, bool isAlive)
    {
        if (!isCriticalShot && !isAlive)
        {
            return null;
        }

        // Halves round to the even neighbour: 1.5 shows 2, 2.5 also shows 2, and 0.5 becomes 0 and
        // shows nothing.
        int rounded = (int)MathF.Round(damage, MidpointRounding.ToEven);
        return rounded <= 0 ? null : rounded;
    }

    private void OnInjured(Vector2 position, float damage, bool isCriticalShot, bool isAlive)
    {
        if (ShownDamage(damage, isCriticalShot, isAlive) is not { } shown)
        {
            return;
        }

        _pool.Get().Init(position, shown, _pool, isCriticalShot);
    }
}
