using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>What the menu scene holds: the turning Defender with its glow and the menu document, under the menu's root.</summary>
public static class MenuScene
{
    public const string RootObjectName = "MenuScene";
    public const string GlowObjectName = "ShipGlow";
    public const string LayoutPath = "UIToolkit/MenuScene";
    public const string DefenderSprite = "GameScene/Images/Defender";
    public const string GlowSprite = "GameScene/Images/Effects/Disc";

    /// <summary>How high above the scene's root the ship and its glow stand.</summary>
    public const float ShipHeight = 0.9f;

    /// <summary>Builds the scene's objects; the menu controller starts the load wait.</summary>
    public static MenuController? Build(GameEngine engine)
    {
        // A game run on other assets (a sound check) has no menu screen to show.
        if (!engine.Resources.Exists(LayoutPath + ".xml"))
        {
            return null;
        }

        SceneObject root = engine.CreateObject(RootObjectName);

        SceneObject glow = engine.CreateObject(GlowObjectName, root);
        glow.Transform.Position = new System.Numerics.Vector3(0f, ShipHeight, 1f);
        glow.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = GlowSprite;
            s.Size = new System.Numerics.Vector2(3.2f, 3.2f);
            s.Blend = BlendMode.Additive;
            s.Color = new Color(0.4f, 0.7f, 1f, ShipGlow.MaxGlow);
        });
        glow.AddComponent<ShipGlow>();

        SceneObject defender = engine.CreateObject(MenuController.DefenderObjectName, root);
        defender.Transform.Position = new System.Numerics.Vector3(0f, ShipHeight, 0f);
        defender.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = DefenderSprite;
            s.Size = new System.Numerics.Vector2(2f, 2f);
            s.SortingOrder = 1;
        });
        defender.AddComponent<ShipRotator>();

        // The document waits inactive until the progress is loaded.
        SceneObject document = engine.CreateObject(MenuController.UIDocumentObjectName, root);
        document.SetActive(false);
        document.AddComponent<UIDocument>(d => d.LayoutPath = LayoutPath);
        document.AddComponent<MenuSceneUIBehaviour>();
        root.AddComponent<ShipSpaceFit>();

        return root.AddComponent<MenuController>();
    }
}
