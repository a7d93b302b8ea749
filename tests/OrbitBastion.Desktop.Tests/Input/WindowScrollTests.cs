/*
 * Scrolls the card shop to its end with the wheel and back to its start by dragging, all through
 * WindowInput. Positions are read from the live layout, and a frame runs after each input step so
 * that the list can react before the next one.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>The menu's card list, scrolled through the window's own input path: wheel notches and a drag with the mouse.</summary>
[Collection(GameStaticsUsers.Name)]
public sealed class WindowScrollTests
{
    [Fact]
    public void The_wheel_brings_the_last_row_of_cards_into_view_and_a_drag_brings_back_the_first()
    {
        using var game = MenuGame.ReturningPlayer();
        using var input = new WindowInput(game.Host);
        HeadlessHost host = game.Host;
        game.UntilMenuShown();
        input.QuickClick(host.Find("card-shop-button"));
        host.Frames(2);
        var list = (ScrollView)host.Find("card-main-scroll-container");
        VisualElement cards = host.Find("all-card-container");
        float tabBarTop = host.Find("card-shop-button").WorldBound.Y;
        // Without this the wheel check further down could pass with no scrolling at all.
        Assert.True(cards.Children[^1].WorldBound.YMax > tabBarTop, "the last row starts out of view");

        Vector2 over = WindowInput.WindowPointOf(cards.Children[0]);
        // Wheel events carry no position here, so the pointer must already be over the list.
        input.Move(over);
        for (int notch = 0; notch < 6; notch++)
        {
            input.Wheel(-1);
            input.Frame();
        }

        host.Frames(1);
        // The row must clear both the tab bar and the list's own lower edge, whichever is higher.
        Assert.True(cards.Children[^1].WorldBound.YMax <= MathF.Min(tabBarTop, list.WorldBound.YMax), "the last row is in view");
        float scrolled = list.ScrollOffset.Y;
        Assert.True(scrolled > 0f);

        // Press on a card and pull the list down by more than it scrolled, a frame per step.
        Vector2 start = WindowInput.WindowPointOf(cards.Children[0]);
        input.Down(start);
        input.Frame();
        // Ten steps of 40 pixels pull 400 in all, and the release below happens at that same
        // point.
        for (int step = 1; step <= 10; step++)
        {
            input.Move(start + new Vector2(0f, step * 40f));
            input.Frame();
        }

        input.Up(start + new Vector2(0f, 400f));
        input.Frame();
        host.Frames(1);
        Assert.Equal(0f, list.ScrollOffset.Y);
        // The drag began on a card, yet it must not have put one into a slot.
        Assert.All(game.Player.CardSlots, slot => Assert.Null(slot.CurrentCard));
    }
}
