using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>A small level picker: two arrows step through a fixed list and the text names the entry.</summary>
public sealed class LevelsSlider : Component
{
    public const string LevelTextPrefix = "LEVEL ";

    private readonly int[] _levelList = [1, 2, 3, 4, 5];
    private int _currentLevel;
    private Label? _level;

    /// <summary>The entry shown now.</summary>
    public int CurrentLevel => _levelList[_currentLevel];

    /// <summary>Connects the slider to its text and arrows.</summary>
    public void Bind(Label level, Button leftArrow, Button rightArrow)
    {
        _level = level;
        leftArrow.Clicked += Previous;
        rightArrow.Clicked += Next;
    }

    private void Next()
    {
        _currentLevel = Math.Min(_currentLevel + 1, _levelList.Length - 1);
        ShowLevel();
    }

    private void Previous()
    {
        _currentLevel = Math.Max(_currentLevel - 1, 0);
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (_level is not null)
        {
            _level.Text = LevelTextPrefix + CurrentLevel;
        }
    }
}
