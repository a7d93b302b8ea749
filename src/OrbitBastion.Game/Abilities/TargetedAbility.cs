using System.Numerics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Abilities;

/// <summary>
/// An ability aimed at a point of the battlefield: pressing it waits for the player's touch (the battle
/// slows meanwhile), the touch fires it there; a cancel leaves it ready.
/// </summary>
public abstract class TargetedAbility : Ability
{
    private readonly Action<Vector2> _onMouseClicked;
    private readonly Action _onCanceled;

    protected TargetedAbility(Defender defender, AbilitySetup abilitySetup)
        : base(defender, abilitySetup)
    {
        _onMouseClicked = OnMouseClicked;
        _onCanceled = OnCanceled;
    }

    /// <summary>The ability waits for the player to touch its target.</summary>
    public event Action? WaitingToClick;

    /// <summary>The target was given.</summary>
    public event Action? Activated;

    public bool IsWaitingForTarget { get; private set; }

    protected sealed override void SelectedToActivateLogic()
    {
        WaitingToClick?.Invoke();
        if (!IsWaitingForTarget)
        {
            AbilityTargetInput.MouseClicked += _onMouseClicked;
            AbilityTargetInput.WaitingToClickCanceled += _onCanceled;
            IsWaitingForTarget = true;
        }
    }

    /// <summary>The battle is left: a wait for a target ends with it, so no touch of a later battle fires this one.</summary>
    public void StopWaitingForTarget()
    {
        if (IsWaitingForTarget)
        {
            Unsubscribe();
        }
    }

    /// <summary>Fires at the world point the player touched.</summary>
    protected abstract void FireAt(Vector3 worldPoint);

    private void OnMouseClicked(Vector2 screenPoint)
    {
        Activated?.Invoke();
        Unsubscribe();
        FireAt(ToWorld(screenPoint));
        StartReloading();
    }

    private void OnCanceled() => Unsubscribe();

    private void Unsubscribe()
    {
        AbilityTargetInput.MouseClicked -= _onMouseClicked;
        AbilityTargetInput.WaitingToClickCanceled -= _onCanceled;
        IsWaitingForTarget = false;
    }

    // The touch lands on the battle plane (depth 0) through the main camera.
    private Vector3 ToWorld(Vector2 screenPoint)
    {
        Camera camera = Camera.FindMain(Engine) ?? throw new InvalidOperationException("The battle has no main camera to aim through.");
        return new Vector3(camera.ScreenToWorld(screenPoint, Engine.Platform.ScreenSize), 0f);
    }
}
