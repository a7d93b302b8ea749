/*
 * Fills the engine's registries with what the interface looks up by key: document prefabs by path,
 * currency icons by name and custom element types by tag. RegisterAll does this in one pass. The
 * prefabs are stored as factories, and each factory goes through CreateDocument for a fresh scene
 * object that already carries a UIDocument.
 */
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI.Tutorial;

namespace OrbitBastion.Game.UI;

/// <summary>The screen framework's prefabs and the game's own element types for layouts.</summary>
public static class UiCatalog
{
    public static void RegisterAll(GameEngine engine)
    {
        engine.Prefabs.Register(Common.BaseEmptyDocumentTemplatePath, e => CreateDocument(e, "BaseEmptyUIDocument").SceneObject);
        engine.Prefabs.Register(BlankModal.BlankModalDocumentTemplatePath, e =>
        {
            // The sort order and layout are set before BlankModal is attached, so the component
            // starts on a configured document.
            UIDocument document = CreateDocument(e, "BlankModalUIDocument");
            document.SortOrder = BlankModal.SortOrderOfModals;
            document.LayoutPath = BlankModal.LayoutPath;
            document.SceneObject.AddComponent<BlankModal>();
            return document.SceneObject;
        });
        // Rich texts show a currency's icon inline by the currency's name.
        foreach (Economy.Currency currency in Enum.GetValues<Economy.Currency>())
        {
            // Sprite name and image file both come from the enum member's name, so renaming a
            // currency also means renaming its image.
            engine.UI.Assets.RegisterInlineSprite(currency.ToString(), Ads.Utils.CurrencyImagePathPrefix + currency);
        }

        engine.UI.Assets.Elements.Register("LocalizedLabel", () => new LocalizedLabel());
        engine.UI.Assets.Elements.Register("RadialProgress", () => new RadialProgress());
        engine.UI.Assets.Elements.Register("RunChart", () => new RunHistory.RunChart());
        // The back key is ignored while the tutorial runs.
        InputChecker.TutorialLaunched = static () => TutorialController.TutorialLaunched;
    }

    private static UIDocument CreateDocument(GameEngine engine, string name)
    {
        SceneObject created = engine.CreateObject(name);
        return created.AddComponent<UIDocument>();
    }
}
