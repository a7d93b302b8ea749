namespace OrbitBastion.Engine.UI;

/// <summary>A text (and any children) that runs its handlers when clicked.</summary>
public class Button : TextElement
{
    private Clickable _clickable;

    public Button()
        : this(null)
    {
    }

    public Button(Action? clicked)
    {
        _clickable = new Clickable(clicked) { Target = this };
    }

    /// <summary>The click behaviour: handlers and activation filters. Replacing it moves the listening.</summary>
    public Clickable Clickable
    {
        get => _clickable;
        set
        {
            _clickable.Target = null;
            _clickable = value ?? new Clickable();
            _clickable.Target = this;
        }
    }

    /// <summary>Raised on each click.</summary>
    public event Action? Clicked
    {
        add => _clickable.Clicked += value;
        remove => _clickable.Clicked -= value;
    }
}
