/*
 * Pins down how PadFeeder.Parse turns one line of text into a PadState: a word for the connection,
 * then words for buttons, sticks and triggers.
 */
using System.Numerics;
using OrbitBastion.Desktop.Input;
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Desktop.Tests.Input;

public class PadFileTests
{
    /// <summary>
    /// An empty line counts as a disconnected pad, and a trailing line break changes nothing.
    /// </summary>
    [Theory]
    [InlineData("", false, PadButtons.None)]
    [InlineData("disconnected\n", false, PadButtons.None)]
    [InlineData("connected", true, PadButtons.None)]
    [InlineData("connected A LeftShoulder\n", true, PadButtons.A | PadButtons.LeftShoulder)]
    public void A_pad_line_reads_as_the_pad_it_names(string line, bool connected, PadButtons buttons)
    {
        PadState pad = PadFeeder.Parse(line);
        Assert.Equal(connected, pad.IsConnected);
        Assert.Equal(buttons, pad.Buttons);
    }

    [Fact]
    public void Sticks_and_triggers_read_as_numbers()
    {
        // A stick takes x and y parted by a comma, a trigger a single number.
        PadState pad = PadFeeder.Parse("connected stick:0.5,-1 right-stick:0,0.75 lt:0.25 rt:1");
        Assert.Equal(new Vector2(0.5f, -1f), pad.LeftStick);
        Assert.Equal(new Vector2(0f, 0.75f), pad.RightStick);
        Assert.Equal((0.25f, 1f), (pad.LeftTrigger, pad.RightTrigger));
    }

    /// <summary>
    /// "None" is a member of PadButtons and still refused, so a word needs more than an enum name
    /// to pass.
    /// </summary>
    [Theory]
    [InlineData("plugged A", "plugged")]
    [InlineData("connected Turbo", "Turbo")]
    [InlineData("connected None", "None")]
    public void A_line_with_an_unknown_word_is_refused_with_it(string line, string word)
    {
        var error = Assert.Throws<FormatException>(() => PadFeeder.Parse(line));
        Assert.Contains($"'{word}'", error.Message);
    }
}
