/*
 * Drives InputState with hand-made pad states, one SetPad and one EndFrame per simulated frame.
 * Pressed, released, connected and disconnected are answers about a single frame, so they are read
 * between those two calls, while held carries over.
 */
using System.Numerics;
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Engine.Tests;

public class PadInputTests
{
    [Fact]
    public void A_trigger_presses_past_half_way_and_lets_go_only_well_below_it()
    {
        var input = new InputState();
        // 0.55 presses, 0.45 and 0.4 still hold, 0.3 lets go, and 0.6 counts as a new press.
        float[] pulls = [0.3f, 0.55f, 0.45f, 0.4f, 0.3f, 0.6f];
        bool[] pressed = [false, true, false, false, false, true];
        bool[] held = [false, true, true, true, false, true];
        for (int i = 0; i < pulls.Length; i++)
        {
            input.SetPad(new PadState(true, RightTrigger: pulls[i]));
            Assert.Equal(pressed[i], input.WasPadPressed(PadButtons.RightTrigger));
            Assert.Equal(held[i], input.IsPadHeld(PadButtons.RightTrigger));
            input.EndFrame();
        }
    }

    [Fact]
    public void A_pad_that_goes_away_releases_all_it_held_and_says_so_once()
    {
        var input = new InputState();
        // The stick at 0.9 upwards is reported as StickUp, though that button is not passed in.
        input.SetPad(new PadState(true, PadButtons.A | PadButtons.LeftShoulder, new Vector2(0f, 0.9f)));
        Assert.True(input.PadConnectedThisFrame);
        Assert.True(input.IsPadHeld(PadButtons.StickUp));
        input.EndFrame();

        input.SetPad(PadState.Disconnected);
        Assert.True(input.PadDisconnectedThisFrame);
        Assert.True(input.WasPadReleased(PadButtons.A | PadButtons.LeftShoulder | PadButtons.StickUp));
        Assert.Equal(PadButtons.None, input.Pad.Buttons);
        input.EndFrame();

        input.SetPad(PadState.Disconnected);
        Assert.False(input.PadDisconnectedThisFrame);
    }
}
