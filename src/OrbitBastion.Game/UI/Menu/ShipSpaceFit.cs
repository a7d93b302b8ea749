using System.Numerics;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>
/// Keeps the menu's turning Defender in the room the start screen leaves it: a larger interface size or a
/// shorter window takes that room, and the ship then shrinks, or leaves when there is no room at all, so
/// that it never hides half behind the panels.
/// </summary>
public sealed class ShipSpaceFit : Component
{
    public const string ShipSpaceClass = "ship-space";

    /// <summary>The height, in plane units, that the ship and its glow need at their full size.</summary>
    public const float FullHeight = 2.6f;

    /// <summary>Below this the ship would only be a speck under the panels; it is not shown.</summary>
    public const float SmallestScale = 0.3f;

    private VisualElement? _space;
    private Rect _placedFor;

    protected override void LateUpdate()
    {
        if (_space?.Panel is null)
        {
            // The menu's document is made inactive and shown once the progress is loaded.
            _space = SceneObject.FindChild(MenuController.UIDocumentObjectName)?.GetComponent<UIDocument>()?.RootVisualElement.TryQ(className: ShipSpaceClass);
            _placedFor = default;
        }

        if (_space?.Panel is not { } panel || _space.ResolvedStyle.Display == DisplayStyle.None)
        {
            return;
        }

        Rect room = _space.WorldBound;
        // An empty rectangle at the corner: the start screen is hidden behind another tab.
        if (room == _placedFor || (room.Y <= 0f && room.Height <= 0f))
        {
            return;
        }

        _placedFor = room;
        Vector3 top = Common.PanelToWorldPoint(panel, new Vector2(room.Center.X, room.Y));
        Vector3 bottom = Common.PanelToWorldPoint(panel, new Vector2(room.Center.X, room.YMax));
        float height = MathF.Abs(top.Y - bottom.Y);
        float scale = MathF.Min(height / FullHeight, 1f);
        bool shown = scale >= SmallestScale;
        SceneObject.FindChild(MenuScene.GlowObjectName)?.SetActive(shown);
        SceneObject.FindChild(MenuController.DefenderObjectName)?.SetActive(shown);
        if (!shown)
        {
            return;
        }

        // The ship and its glow stand at the room's centre, whatever the scale of the root they hang from.
        Transform.LocalScale = new Vector2(scale, scale);
        Transform.Position = new Vector3(top.X, ((top.Y + bottom.Y) / 2f) - (MenuScene.ShipHeight * scale), Transform.Position.Z);
    }
}
