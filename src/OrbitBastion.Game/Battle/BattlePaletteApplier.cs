using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// Keeps the battle in the palette the player chose: the screen's bars and every enemy on the field
/// change the moment the choice does; shots and damage numbers take it as they are fired.
/// </summary>
public sealed class BattlePaletteApplier : Component
{
    private StyleSheet? _sheet;
    private VisualElement? _styledRoot;
    private BattlePalette? _applied;

    /// <summary>The root of the battle screen's document.</summary>
    public VisualElement? ScreenRoot { get; set; }

    /// <summary>The battle whose enemies are recoloured.</summary>
    public GameEpisode? Episode { get; set; }

    protected override void OnEnable()
    {
        App.State.Accessibility.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => App.State.Accessibility.Changed -= Apply;

    /// <summary>Puts the current palette on the screen and the field.</summary>
    public void Apply()
    {
        BattlePalette palette = App.State.Accessibility.Palette;
        if (ScreenRoot is { } root && (!ReferenceEquals(palette, _applied) || root != _styledRoot))
        {
            if (_sheet is not null)
            {
                _styledRoot?.RemoveStyleSheet(_sheet);
            }

            _sheet = BattlePaletteSheet.Build(palette);
            root.AddStyleSheet(_sheet);
            _styledRoot = root;
            _applied = palette;
        }

        if (Episode is not null)
        {
            IReadOnlyList<Enemy> enemies = Episode.EnemyController.Enemies;
            for (int i = 0; i < enemies.Count; i++)
            {
                enemies[i].ApplyPalette(palette);
            }
        }
    }
}
