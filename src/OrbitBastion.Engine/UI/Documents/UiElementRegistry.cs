namespace OrbitBastion.Engine.UI;

/// <summary>
/// The element types a layout file may name, each with a factory. The engine's controls are there from
/// the start; the game adds its own ("LocalizedLabel", "RadialProgress").
/// </summary>
public sealed class UiElementRegistry
{
    private readonly Dictionary<string, Func<VisualElement>> _factories = new(StringComparer.Ordinal)
    {
        ["VisualElement"] = () => new VisualElement(),
        ["Label"] = () => new Label(),
        ["TextElement"] = () => new TextElement(),
        ["Button"] = () => new Button(),
        ["Image"] = () => new Image(),
        ["ProgressBar"] = () => new ProgressBar(),
        ["ScrollView"] = () => new ScrollView(),
        ["TextField"] = () => new TextField(),
    };

    public void Register(string typeName, Func<VisualElement> factory) => _factories[typeName] = factory;

    public bool Contains(string typeName) => _factories.ContainsKey(typeName);

    /// <summary>A new element of <paramref name="typeName"/>; throws with the name when the type is unknown.</summary>
    public VisualElement Create(string typeName) =>
        _factories.TryGetValue(typeName, out Func<VisualElement>? factory)
            ? factory()
            : throw new KeyNotFoundException($"Layouts know no element type '{typeName}'.");
}
