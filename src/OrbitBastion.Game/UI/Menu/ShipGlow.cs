using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Accessibility;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>The glow behind the menu Defender: its alpha falls to <see cref="MinGlow"/> and rises to <see cref="MaxGlow"/>, forever.</summary>
public sealed class ShipGlow : Component
{
    public const float PulsationSpeed = 0.4f;
    public const float MinGlow = 0.3f;
    public const float MaxGlow = 1f;

    private bool _rising;

    /// <summary>The glow image; the sprite on the same object when not set.</summary>
    public SpriteRenderer? ShipGlowSprite { get; set; }

    protected override void Awake()
    {
        ShipGlowSprite ??= SceneObject.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (ShipGlowSprite is null)
        {
            return;
        }

        Color color = ShipGlowSprite.Color;
        if (Motion.IsReduced)
        {
            // A steady glow instead of a pulse.
            ShipGlowSprite.Color = color with { A = MaxGlow };
            return;
        }

        float step = PulsationSpeed * Engine.Time.DeltaTime;
        float alpha = color.A;
        if (_rising)
        {
            alpha += step;
            if (alpha >= MaxGlow)
            {
                alpha = MaxGlow;
                _rising = false;
            }
        }
        else
        {
            alpha -= step;
            if (alpha <= MinGlow)
            {
                alpha = MinGlow;
                _rising = true;
            }
        }

        ShipGlowSprite.Color = color with { A = alpha };
    }
}
