/*
 * Maps each build index to a scene name and a builder that fills the scene from code. GameLauncher
 * registers these definitions with the engine, then loads Boot, whose builder creates the audio
 * service. The menu, battle and gallery builders each create a camera first, then hand over to the
 * class that makes their content.
 */
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Presentation;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.Game.UI.Gallery;

namespace OrbitBastion.Game.Core;

/// <summary>The game's scenes by build index and what each holds when it loads.</summary>
public static class GameScenes
{
    public const string MainCameraName = "Main Camera";

    /// <summary>The UI gallery comes after the game's own scenes.</summary>
    public const int UiGalleryBuildIndex = 3;

    /// <summary>
    /// AudioService compares the active scene's index with SceneCodes.Game before it starts the
    /// next battle track, so the battle must stay registered under that code.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        new((int)SceneCodes.Boot, "Boot", BuildBoot),
        new((int)SceneCodes.Menu, "Menu", BuildMenu),
        new((int)SceneCodes.Game, "Game", BuildGame),
        new(UiGalleryBuildIndex, "UiGallery", BuildUiGallery),
    ];

    private static void BuildBoot(GameEngine engine, Scene scene)
    {
        // If Boot loads again on the same engine, the new service finds the live one in Awake and
        // destroys its own object.
        AudioService.Create(engine);
    }

    private static void BuildMenu(GameEngine engine, Scene scene)
    {
        CreateMainCamera(engine);
        BackgroundController.Init(null);
        MenuScene.Build(engine);
    }

    private static void BuildGame(GameEngine engine, Scene scene)
    {
        CreateMainCamera(engine);
        GameController.Create(engine);
    }

    /// <summary>
    /// Nothing here makes the camera persistent, so each builder that needs one calls this itself.
    /// </summary>
    private static SceneObject CreateMainCamera(GameEngine engine)
    {
        SceneObject camera = engine.CreateObject(MainCameraName);
        camera.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        // The generators' off-screen scenes are drawn into pictures, never onto the play plane.
        camera.AddComponent<Camera>(c => c.CullingMask = Camera.Everything & ~(1 << RenderTextureController.GeneratorLayer));
        return camera;
    }

    private static void BuildUiGallery(GameEngine engine, Scene scene)
    {
        CreateMainCamera(engine);
        UiGalleryScreen.Show();
    }
}
