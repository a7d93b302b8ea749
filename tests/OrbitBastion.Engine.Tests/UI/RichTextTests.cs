/*
 * Checks how rich text with size, sprite, offset and line break tags is split into lines and
 * segments, and how a label draws the result. Lay runs a TextLayout on its own with a fixed-width
 * measurer, so expected widths are letter counts times half the font size. Lines reads back the
 * shown text, in which a sprite is one placeholder character. The last test goes through a Label
 * in a panel and compares its draw commands with the same arithmetic.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class RichTextTests
{
    // The fixed-width measurer: a Latin letter is half the size wide, a line 1.25 sizes tall.
    private const float FontSize = 40f;
    /// <summary>
    /// The object replacement character stands in the display text where a sprite is, so expected
    /// lines can be written as plain strings.
    /// </summary>
    private const string Sprite = "\uFFFC";
    /// <summary>
    /// Two breaks in a row make an empty line between the text and the amount. The raised offset
    /// closes before the number, so only the sprite is lifted.
    /// </summary>
    private const string Reward = "Take some palladium.<br><br><size=20px><voffset=7px><sprite name=\"Palladium\"></voffset> 250</size>";

    private static readonly FixedWidthTextMeasurer Measurer = new();

    /// <summary>
    /// NaN as the width means no limit, so only explicit breaks split the text. A limited width
    /// turns on wrapping and, for a word that does not fit, shrinking.
    /// </summary>
    private static TextLayout Lay(string text, float width = float.NaN, bool rich = true)
    {
        var layout = new TextLayout();
        layout.Update(Measurer, text, FontSize, width, wrap: true, rich);
        return layout;
    }

    /// <summary>
    /// Starts and lengths count in DisplayText, from which the recognised tags are gone, and not in
    /// the text passed in.
    /// </summary>
    private static string[] Lines(TextLayout layout) => [.. layout.Lines.Select(l => layout.DisplayText.Substring(l.Start, l.Length))];

    [Fact]
    public void A_reward_line_holds_its_sprite_and_amount_small_and_raised_under_the_text()
    {
        TextLayout layout = Lay(Reward);

        Assert.Equal(["Take some palladium.", string.Empty, Sprite + " 250"], Lines(layout));
        // The last line is as tall as its 20 px text, the others as the 40 px one.
        Assert.Equal([50f, 50f, 25f], layout.Lines.Select(l => l.Height));
        Assert.Equal(125f, layout.Height);
        // The sprite is as wide as its 20 px font size, and " 250" is four characters of 10 px.
        Assert.Equal(20f + 40f, layout.Lines[2].Width);

        // A sprite is a segment of its own, so the line splits into the sprite and the text after
        // it.
        TextSegment[] last = [.. layout.Segments.Where(s => s.Line == 2)];
        Assert.Equal(2, last.Length);
        Assert.Equal(("Palladium", 0f, 20f, 20f), (last[0].Sprite, last[0].X, last[0].Width, last[0].FontSize));
        // Centred in its line, then raised by its 7 px.
        Assert.Equal(((25f - 20f) / 2f) - 7f, last[0].Y);
        // The number begins where the sprite ends and stays at 0, outside the offset, while the
        // sprite goes to 2.5 - 7 = -4.5, above the top of its line.
        Assert.Equal((null as string, 20f, 40f, 20f, 0f), (last[1].Sprite, last[1].X, last[1].Width, last[1].FontSize, last[1].Y));
        Assert.Equal(" 250", layout.DisplayText.Substring(last[1].Start, last[1].Length));
    }

    /// <summary>
    /// First case: "Earn " and the sprite take 100 + 40 = 140, and " 250" would bring that to 220,
    /// over 190. Second: "+", sprite and "250" are one word of 120, too wide after "Earn ", and "
    /// now" would bring it to 200. Third: at 10 px a letter "small words" is 110, and " wrap" would
    /// make it 160, over 150.
    /// </summary>
    public static TheoryData<string, float, string[]> Wrapping => new()
    {
        // text at 40 px (a letter 20 px, a sprite 40 px), width, lines
        { "Earn <sprite name=P> 250 now", 190f, ["Earn " + Sprite, "250 now"] },
        // A sprite clings to the number beside it, as one word.
        { "Earn +<sprite=P>250 now", 190f, ["Earn", "+" + Sprite + "250", "now"] },
        { "<size=50%>small words wrap later</size>", 150f, ["small words", "wrap later"] },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Lines_break_with_a_sprite_measured_as_wide_as_its_text_is_tall(string text, float width, string[] expected)
    {
        TextLayout layout = Lay(text, width);

        // The lines are joined into the message, because the placeholder and the spaces are hard
        // to tell apart in a plain comparison.
        Assert.True(expected.SequenceEqual(Lines(layout)), $"[{string.Join(" | ", Lines(layout))}]");
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f, $"a line of {line.Width} px in {width} px"));
        // The widest word in each case fits the width, so breaking is enough and the font keeps
        // its size.
        Assert.False(layout.IsShrunk);
        // Each line's segments lie side by side and add up to the line.
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            TextSegment[] segments = [.. layout.Segments.Where(s => s.Line == i)];
            Assert.Equal(layout.Lines[i].Width, segments.Sum(s => s.Width), 0.01f);
        }
    }

    [Theory]
    // text, rich, what shows
    [InlineData("a <b>bold</b> c", true, "a <b>bold</b> c")]
    [InlineData("1 < 2 > 0", true, "1 < 2 > 0")]
    [InlineData("<size=oops>x</size>", true, "<size=oops>x</size>")]
    [InlineData("one<br>two", false, "one<br>two")]
    [InlineData("<sprite name=\"P\">", false, "<sprite name=\"P\">")]
    public void Markup_it_does_not_know_and_every_tag_of_a_plain_text_show_as_written(string text, bool rich, string shown)
    {
        TextLayout layout = Lay(text, rich: rich);

        // No width is given, so a line break could only come from a tag. Joining the lines must
        // give back the tags as written, including the br of the plain text.
        Assert.Equal(shown, string.Concat(Lines(layout)));
        Assert.All(layout.Segments, s => Assert.Null(s.Sprite));
    }

    [Fact]
    public void A_rich_text_too_wide_shrinks_every_run_and_sprite_alike()
    {
        // At full size: 9 letters of 20 px and a 40 px sprite, then 3 letters of 10 px (the 20 px run).
        TextLayout layout = Lay("Palladium<sprite=P><size=20px>250</size>", 150f);

        // The text has no place to break, and its 180 + 40 + 30 = 250 px do not fit in 150. The
        // scale therefore has to be 0.6 or less.
        Assert.True(layout.IsShrunk);
        // FontSize of the layout is the size after shrinking, so dividing by the size asked for
        // gives the scale.
        float scale = layout.FontSize / FontSize;
        Assert.Single(layout.Lines);
        Assert.Equal((180f + 40f + 30f) * scale, layout.Lines[0].Width, 0.01f);
        Assert.True(layout.Lines[0].Width <= 150.01f);
        // The small run keeps half the size of the others, as one scale applies to them all.
        Assert.Equal([40f * scale, 40f * scale, 20f * scale], layout.Segments.Select(s => s.FontSize));
    }

    [Fact]
    public void A_soft_hyphen_inside_a_run_still_breaks_and_shows_its_hyphen_in_that_run()
    {
        TextLayout layout = Lay("<size=20px>Verlangsamungs\u00ADfeld</size> <sprite=P>", 150f);

        // The whole word is 18 letters of 10 px, 180 in 150. Broken at the soft hyphen, 14 letters
        // and the visible hyphen fill the 150 px exactly.
        Assert.Equal(["Verlangsamungs-", "feld " + Sprite], Lines(layout));
        TextSegment first = layout.Segments[0];
        Assert.Equal(("Verlangsamungs-", 150f), (layout.DisplayText.Substring(first.Start, first.Length), first.Width));
    }

    [Fact]
    public void A_label_draws_its_text_runs_and_its_sprite_image_where_the_layout_put_them()
    {
        var label = new Label("Get <sprite name=\"Palladium\"> <size=20px>250</size>") { EnableRichText = true };
        Panel panel = UiTestPanel.Create("Label { font-size: 40px; }");
        // The panel turns a sprite name into an image path through this function, so it is set
        // before the update that draws.
        panel.InlineSprites = name => name == "Palladium" ? "Images/UI/Currency/Palladium" : null;
        panel.Root.Add(label);
        panel.Update(0f);

        UiDrawCommand[] drawn = [.. panel.DrawList.Commands.ToArray().Where(c => c.Kind is UiDrawKind.Text or UiDrawKind.Image)];
        // The space after the sprite has the full font size and the number a smaller one, so they
        // are two text commands.
        Assert.Equal([UiDrawKind.Text, UiDrawKind.Image, UiDrawKind.Text, UiDrawKind.Text], drawn.Select(c => c.Kind));
        Assert.Equal("Get ", drawn[0].Text!.Substring(drawn[0].TextStart, drawn[0].TextLength));
        Assert.Equal("Images/UI/Currency/Palladium", drawn[1].ImagePath);
        // "Get " is 4 × 20 = 80 px wide, and the 40 px sprite is centred in the 50 px line.
        Assert.Equal(new Rect(80f, (50f - 40f) / 2f, 40f, 40f), drawn[1].Rect);
        Assert.Equal((120f, 40f), (drawn[2].Rect.X, drawn[2].FontSize));
        Assert.Equal("250", drawn[3].Text!.Substring(drawn[3].TextStart, drawn[3].TextLength));
        Assert.Equal(20f, drawn[3].FontSize);
        // The small run sits on the line's baseline: four fifths down the line's spare height.
        Assert.Equal((50f - 25f) * 0.8f, drawn[3].Rect.Y, 0.01f);
        // The width adds up "Get ", the sprite, the space and the three small letters. The height
        // is the line of the largest text.
        Assert.Equal(new Vector2(80f + 40f + 20f + 30f, 50f), new Vector2(label.TextLayout.Width, label.TextLayout.Height));
    }
}
