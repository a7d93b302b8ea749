/*
 * Reports a paid reward as two texts that drift upward for one second and then go back to their
 * pool. Awake finds the two child texts once; each Init, called through Reward.ShowRewardMessage,
 * places the element, fills the texts and replays a single tween kept for reuse. When that tween
 * completes, ReturnToPool hands the element back to the pool given in the latest Init.
 */
using System.Globalization;
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>The credits and palladium a kill paid, rising from where the enemy died.</summary>
public sealed class RewardGraphicElement : Component
{
    public const string TemplatePath = "GameScene/Prefabs/RewardText";
    public const string CreditsTextName = "CreditsText";
    public const string PalladiumTextName = "PalladiumText";
    public const float AnimationTime = 1f;
    public const float YOffset = 0.1f;

    private static readonly Vector3 TowardsViewer = new(0f, 0f, -0.2f);

    private WorldText _credits = null!;
    private WorldText _palladium = null!;
    private SimpleObjectPool<RewardGraphicElement> _pool = null!;
    private Tween? _movement;
    private Action _returnToPool = null!;

    /// <summary>The credits text, or null while it is hidden.</summary>
    public string? CreditsText => _credits.SceneObject.ActiveSelf ? _credits.Text : null;

    /// <summary>The palladium text, or null while it is hidden.</summary>
    public string? PalladiumText => _palladium.SceneObject.ActiveSelf ? _palladium.Text : null;

    protected override void Awake()
    {
        _returnToPool = ReturnToPool;
        _credits = SceneObject.FindChild(CreditsTextName)?.GetComponent<WorldText>()
            ?? throw new InvalidOperationException($"'{TemplatePath}' has no '{CreditsTextName}'.");
        _palladium = SceneObject.FindChild(PalladiumTextName)?.GetComponent<WorldText>()
            ?? throw new InvalidOperationException($"'{TemplatePath}' has no '{PalladiumTextName}'.");
    }

    public void Init(Vector2 position, Reward reward, SimpleObjectPool<RewardGraphicElement> objectPool)
    {
        _pool = objectPool;
        Vector3 start = new Vector3(position, 0f) + TowardsViewer;
        Transform.Position = start;
        Show(_credits, reward.Credits.Value);
        Show(_palladium, reward.Palladium.Value);
        Vector3 end = start + new Vector3(0f, YOffset, 0f);
        // Created on the first Init and kept. Auto-kill is off so that the finished tween can be
        // played again, and it runs on real time, not game time.
        _movement ??= Engine.Tweens.Move(Transform, end, AnimationTime).SetAutoKill(false).SetUpdate(TimeMode.Real).OnComplete(_returnToPool);
        // A reused tween still holds the path of the previous kill, so the new start and end must
        // be set before Play.
        _movement.ChangeValues(start, end, AnimationTime);
        _movement.Play();
    }

    private static void Show(WorldText text, long amount)
    {
        // An amount of 0 hides its text, so a kill that pays 5 credits and no palladium shows just
        // the 5.
        bool visible = amount >= 1;
        text.SceneObject.SetActive(visible);
        if (visible)
        {
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ReturnToPool() => _pool.Release(this);
}
