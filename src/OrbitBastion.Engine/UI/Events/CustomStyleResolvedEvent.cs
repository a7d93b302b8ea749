namespace OrbitBastion.Engine.UI;

/// <summary>The target's style was resolved again; custom properties can be read now. Does not bubble.</summary>
public sealed class CustomStyleResolvedEvent : EventBase
{
    public override bool Bubbles => false;

    /// <summary>The custom property <paramref name="name"/> as a colour, when it is set and reads as one.</summary>
    public bool TryGetColor(string name, out UiColor color)
    {
        color = UiColor.Clear;
        return Target.ResolvedStyle.CustomProperties.TryGetValue(name, out string? text) && UiColor.TryParse(text, out color);
    }
}
