using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI.Battle;

/// <summary>
/// A button a scene places that flips its own music caption on each click; the sound itself is the
/// settings menu's switch, so this one leaves the audio alone.
/// </summary>
public sealed class MusicSwitchButton : Component
{
    public const string MusicOffText = "MUSIC OFF";
    public const string MusicOnText = "MUSIC ON";

    private Button? _listenedTo;

    /// <summary>The caption's state: true while it reads that the music plays.</summary>
    public bool IsOn { get; private set; } = true;

    /// <summary>The button this component drives; set before it is enabled.</summary>
    public Button? Button { get; set; }

    protected override void OnEnable()
    {
        _listenedTo = Button;
        if (_listenedTo is not null)
        {
            _listenedTo.Clicked += OnClick;
        }
    }

    protected override void OnDisable()
    {
        if (_listenedTo is not null)
        {
            _listenedTo.Clicked -= OnClick;
            _listenedTo = null;
        }
    }

    private void OnClick()
    {
        _listenedTo!.Text = IsOn ? MusicOffText : MusicOnText;
        IsOn = !IsOn;
    }
}
