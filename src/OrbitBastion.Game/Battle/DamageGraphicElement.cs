/*
 * Shows the damage of one hit as world text that sinks by YOffset and then goes back to its pool.
 * Awake finds the text child and keeps the completion callback; Init, run for each use after the
 * pool hands the element out, sets place, text and colour and restarts the one tween the element
 * owns. That tween's completion calls ReturnToPool, so Init stores the pool before it plays.
 */
using System.Globalization;
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>A damage number that sinks a little and goes, on real time so it moves while paused.</summary>
public sealed class DamageGraphicElement : Component
{
    public const string DamageTextName = "DamageText";
    public const float AnimationTime = 1f;
    public const float YOffset = 0.2f;
    public const string TemplatePath = DamageGraphicElementController.TemplatePath;
    public static readonly Color DefaultColor = new(115 / 255f, 129 / 255f, 1f, 1f);
    public static readonly Color CriticalColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Twice the offset of the death bursts, so a number sits nearer the viewer than a burst at the
    /// same spot.
    /// </summary>
    private static readonly Vector3 TowardsViewer = new(0f, 0f, -0.2f);

    private WorldText _text = null!;
    private SimpleObjectPool<DamageGraphicElement> _pool = null!;
    private Tween? _movement;
    private Action _returnToPool = null!;

    public string Text => _text.Text;

    public Color Color => _text.Color;

    protected override void Awake()
    {
        _returnToPool = ReturnToPool;
        _text = SceneObject.FindChild(DamageTextName)?.GetComponent<WorldText>()
            ?? throw new InvalidOperationException($"'{TemplatePath}' has no '{DamageTextName}'.");
    }

    public void Init(Vector2 position, int damage, SimpleObjectPool<DamageGraphicElement> pool, bool isCriticalShot)
    {
        _pool = pool;
        Vector3 start = new Vector3(position, 0f) + TowardsViewer;
        Transform.Position = start;
        _text.Text = isCriticalShot ? damage.ToString(CultureInfo.InvariantCulture) + "!" : damage.ToString(CultureInfo.InvariantCulture);
        BattlePalette palette = BattlePalette.Current;
        _text.Color = isCriticalShot ? palette.CriticalDamageNumber : palette.DamageNumber;
        Vector3 end = start - new Vector3(0f, YOffset, 0f);
        // Built on first use and kept after completion by SetAutoKill(false), so later hits reuse
        // it. ChangeValues then supplies this hit's start and end; without it a reused element
        // would travel the first hit's path.
        _movement ??= Engine.Tweens.Move(Transform, end, AnimationTime).SetAutoKill(false).SetUpdate(TimeMode.Real).OnComplete(_returnToPool);
        _movement.ChangeValues(start, end, AnimationTime);
        _movement.Play();
    }

    private void ReturnToPool() => _pool.Release(this);
}
