namespace OrbitBastion.Engine.UI;

/// <summary>A text that the player reads.</summary>
public class Label : TextElement
{
    public Label()
    {
    }

    public Label(string text)
    {
        Text = text;
    }
}
