using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>A bonus floating in the battle that the player can tap to pick up.</summary>
public sealed class PickableItem : Component
{
    public const string PickableItemTemplatePath = "Prefabs/PickableItem";

    /// <summary>The sprite resource the item shows.</summary>
    public string Image { get; private set; } = string.Empty;

    /// <summary>Radius in plane units within which a tap picks the item.</summary>
    public float TapRadius { get; set; } = 0.35f;

    public event Action? Picked;

    public static PickableItem Init(GameEngine engine, Vector2 position, string image)
    {
        SceneObject item = engine.Instantiate(PickableItemTemplatePath, new Vector3(position, 0f));
        PickableItem pickable = item.GetComponent<PickableItem>() ?? item.AddComponent<PickableItem>();
        pickable.Image = image;
        if (item.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Sprite = image;
        }

        return pickable;
    }

    /// <summary>The player tapped the item.</summary>
    public void OnTapped()
    {
        if (IsDestroyed)
        {
            return;
        }

        Picked?.Invoke();
        DestroyObject();
    }
}
