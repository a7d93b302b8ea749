/*
 * Checks where TextLayout breaks lines, when it shrinks text that does not fit and what a label
 * finally draws. The tests share one fixed-width measurer, so widths can be worked out by counting
 * letters. Lay runs a wrapped layout and returns the line texts with the layout itself, for the
 * tests that also look at font size, line width and height. The last test takes the same text
 * through a panel and reads its draw commands.
 */
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class TextBreakingTests
{
    // The fixed-width measurer at font size 20: a Latin or Cyrillic letter is 10 px, a CJK or Hangul one 20 px.
    private const float FontSize = 20f;

    private static readonly FixedWidthTextMeasurer Measurer = new();

    /// <summary>
    /// Lines are cut from DisplayText and not from the input, because a line's start and length
    /// refer to the shown text: a soft hyphen turns into "-" at a break and vanishes elsewhere.
    /// </summary>
    private static (string[] Lines, TextLayout Layout) Lay(string text, float width)
    {
        var layout = new TextLayout();
        layout.Update(Measurer, text, FontSize, width, wrap: true);
        return ([.. layout.Lines.Select(l => layout.DisplayText.Substring(l.Start, l.Length))], layout);
    }

    /// <summary>
    /// Expected sizes follow from letter counts: "Verlangsamungsfeld" has 18 letters, so 180 px at
    /// size 20, and fitting it into 120 px gives 120 / 180 × 20, about 13.3. In "Improved reload"
    /// the letters alone fill 140 px, so the space between them forces the break.
    /// </summary>
    public static TheoryData<string, string, float, string[], float> Breaks => new()
    {
        // language, text, width, lines, font size drawn
        { "en-US", "Improved reload system", 140f, ["Improved", "reload system"], FontSize },
        { "en-US", "Rate of fire", 60f, ["Rate", "of", "fire"], FontSize },
        // One word wider than the line shrinks the whole text; it is not cut.
        { "de", "Verlangsamungsfeld", 120f, ["Verlangsamungsfeld"], 120f / 180f * FontSize },
        { "de", "Verlangsamungs\u00ADfeld", 150f, ["Verlangsamungs-", "feld"], FontSize },
        { "de", "Schwere-Panzerung", 120f, ["Schwere-", "Panzerung"], FontSize },
        { "de", "Soft\u00ADhyphen unused", 500f, ["Softhyphen unused"], FontSize },
        { "ru-RU", "Ускоренная перезарядка", 100f, ["Ускоренная", "перезарядка"], 100f / 110f * FontSize },
        // Korean is written with spaces between words and breaks only there.
        { "ko", "공격력이 증가합니다", 90f, ["공격력이", "증가합니다"], 90f / 100f * FontSize },
        { "ko", "방어 강화", 60f, ["방어", "강화"], FontSize },
        // Chinese breaks between characters, never before closing punctuation.
        { "zh_Hans", "提高射速。", 60f, ["提高射", "速。"], FontSize },
        { "zh_Hans", "护盾", 30f, ["护", "盾"], FontSize },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Words_break_only_where_the_language_allows_and_a_word_too_wide_shrinks_the_text(string language, string text, float width, string[] expected, float drawnSize)
    {
        (string[] lines, TextLayout layout) = Lay(text, width);

        Assert.True(expected.SequenceEqual(lines), $"{language}: [{string.Join(" | ", lines)}]");
        Assert.Equal(drawnSize, layout.FontSize, 0.5f);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f, $"{language}: a line of {line.Width} px in {width} px"));
        // Height is counted with the line height of the drawn size, so shrunk text also takes up
        // less height.
        Assert.Equal(layout.Lines.Count * Measurer.LineHeight(layout.FontSize), layout.Height, 0.01f);
    }

    [Fact]
    public void A_word_still_too_wide_at_half_size_is_cut_as_a_last_resort_and_a_wider_line_undoes_the_shrink()
    {
        (string[] lines, TextLayout layout) = Lay("Abcdefghijklmnopqrst", 50f);
        // Twenty letters need 200 px at full size and 100 px at half size. As 50 px is still too
        // narrow, the size stops at the minimum and the word is split into two lines of ten
        // letters, 5 px each.
        Assert.Equal(FontSize * TextLayout.MinimumShrink, layout.FontSize);
        Assert.Equal(["Abcdefghij", "klmnopqrst"], lines);

        // The same layout object is used again, so the size must be worked out from the requested
        // 20 and not from the shrunk 10: 150 / 200 × 20 is 15.
        layout.Update(Measurer, "Abcdefghijklmnopqrst", FontSize, 150f, wrap: true);
        Assert.Equal(150f / 200f * FontSize, layout.FontSize, 0.5f);
        layout.Update(Measurer, "Abcdefghijklmnopqrst", FontSize, 400f, wrap: true);
        Assert.False(layout.IsShrunk);
        Assert.Equal(FontSize, layout.FontSize);
    }

    [Fact]
    public void A_label_drawn_at_its_laid_out_width_uses_the_shrunk_size_and_the_shown_hyphen()
    {
        // Only title carries a soft hyphen, so in 150 px it breaks at full size, whereas other has
        // no break point and must shrink to 150 / 180 of its size.
        var title = new Label("Verlangsamungs\u00ADfeld") { Name = "title" };
        var other = new Label("Verlangsamungsfeld") { Name = "other" };
        Panel panel = UiTestPanel.Create("#box { width: 150px; } Label { font-size: 20px; white-space: normal; }");
        panel.Root.Add(UiTestPanel.Element("box").With(title, other));
        panel.Update(0f);

        var texts = new List<(string Text, float Size)>();
        foreach (UiDrawCommand command in panel.DrawList.Commands)
        {
            if (command.Kind == UiDrawKind.Text)
            {
                texts.Add((command.Text!.Substring(command.TextStart, command.TextLength), command.FontSize));
            }
        }

        // There is one text command per line, in tree order, so index 0 is the first line of title
        // and index 2 is the single line of other.
        Assert.Equal(["Verlangsamungs-", "feld", "Verlangsamungsfeld"], texts.Select(t => t.Text));
        Assert.Equal(FontSize, texts[0].Size);
        Assert.Equal(150f / 180f * FontSize, texts[2].Size, 0.01f);
        Assert.Equal(2 * Measurer.LineHeight(FontSize), title.Layout.Height);
    }
}
