using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>
/// One ability in a battle, bound to the Defender: it reloads on game time after each firing and plays
/// its effect when fired.
/// </summary>
public abstract class Ability
{
    public const float WaitActivationGameSpeed = 0.25f;
    public const string EffectsPath = "Prefabs/Effects/";

    private double _lastActivationTime = float.MinValue;

    protected Ability(Defender defender, AbilitySetup abilitySetup)
    {
        Defender = defender;
        AbilitySetup = abilitySetup;
    }

    public AbilitySetup AbilitySetup { get; }

    public AbilityType Type => AbilitySetup.Type;

    public float ReloadSeconds => AbilitySetup.ReloadTime;

    protected Defender Defender { get; }

    protected GameEngine Engine => Defender.Engine;

    private double Now => Engine.Time.Game.Time;

    /// <summary>How many times the ability fired in this battle.</summary>
    public int FiredCount { get; private set; }

    public bool IsReady() => Now - _lastActivationTime >= ReloadSeconds;

    /// <summary>0 when ready, 100 just after firing.</summary>
    public float GetRemainingReloadPercentage()
    {
        float p = (float)((Now - _lastActivationTime) / ReloadSeconds * 100.0);
        return p < 0f ? 100f : 100f - Math.Min(p, 100f);
    }

    /// <summary>The ability's battle button was pressed.</summary>
    public void SelectedToActivate() => SelectedToActivateLogic();

    protected abstract void SelectedToActivateLogic();

    protected void StartReloading()
    {
        if (Now - _lastActivationTime <= ReloadSeconds)
        {
            return;
        }

        _lastActivationTime = Now;
        FiredCount++;
    }

    /// <summary>Creates this ability's effect once, from its resource, named after the ability.</summary>
    protected AbilityEffect CreateEffect(string resourceName)
    {
        string path = EffectsPath + resourceName;
        SceneObject created = Engine.Prefabs.Contains(path) ? Engine.Instantiate(path, Vector3.Zero) : Engine.CreateObject(resourceName);
        created.Name = resourceName;
        AbilityEffect effect = created.GetComponent<AbilityEffect>() ?? created.AddComponent<AbilityEffect>();
        created.SetActive(false);
        return effect;
    }

    protected static float Required(float? value, string name) =>
        value ?? throw new InvalidOperationException($"The ability's setup has no {name}.");

    protected static int Required(int? value, string name) =>
        value ?? throw new InvalidOperationException($"The ability's setup has no {name}.");

    /// <summary>Scales an effect so its unit size covers <paramref name="radius"/>.</summary>
    protected static void ScaleTo(AbilityEffect effect, float radius) => effect.Transform.LocalScale = new Vector2(radius, radius);
}
