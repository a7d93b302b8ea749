namespace OrbitBastion.Engine.UI;

/// <summary>The element an instantiated layout file hangs under; it lets the pointer through.</summary>
public class TemplateContainer : VisualElement
{
    public TemplateContainer(string templateId = "")
    {
        TemplateId = templateId;
        PickingMode = PickingMode.Ignore;
    }

    /// <summary>The layout it was made from.</summary>
    public string TemplateId { get; }
}
