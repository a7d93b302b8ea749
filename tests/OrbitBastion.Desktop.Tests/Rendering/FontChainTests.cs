/*
 * Checks the shipped fonts against the texts they have to show, using the real assets found by
 * ResourceStore.FindDefaultRoot. FontLibrary is tested as a chain: which letters it covers
 * together, and how many fonts it has loaded after each Prepare. FontCoverage is tested on single
 * files, where the whole bytes and a stream must give the same answer and broken data must throw.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Desktop.Tests.Rendering;

public class FontChainTests
{
    private static readonly ResourceStore Assets = new(ResourceStore.FindDefaultRoot());

    [Fact]
    public void Every_letter_of_every_locale_file_has_a_glyph_in_the_shipped_chain()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var fonts = new FontLibrary(Assets, log);
        // Checked before the letters, so that trouble logged while the library is built is
        // reported first.
        Assert.Empty(sink.Entries);

        string[] locales = Directory.GetFiles(Path.Combine(Assets.Root, "Locales"), "*.json");
        // Guards against a wrong or empty folder, where the loop would find nothing missing; a new
        // locale has to raise the count.
        Assert.Equal(5, locales.Length);
        var missing = new List<string>();
        foreach (string file in locales)
        {
            using JsonDocument table = JsonDocument.Parse(File.ReadAllText(file));
            // Each table must be a flat object of strings: GetString throws on a number or a
            // nested object, while a JSON null counts as empty text.
            foreach (JsonProperty entry in table.RootElement.EnumerateObject())
            {
                // Runes rather than chars, so that a surrogate pair is looked up as one code
                // point.
                foreach (Rune letter in (entry.Value.GetString() ?? string.Empty).EnumerateRunes())
                {
                    if (!Rune.IsWhiteSpace(letter) && !Rune.IsControl(letter) && !fonts.Covers(letter.Value))
                    {
                        // Gaps are gathered instead of asserted one by one, so a single failure
                        // lists them all.
                        missing.Add($"{Path.GetFileName(file)} {entry.Name}: U+{letter.Value.ToString("X4", CultureInfo.InvariantCulture)} '{letter}'");
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Korean_and_Chinese_fonts_load_only_once_a_text_needs_their_letters()
    {
        using var fonts = new FontLibrary(Assets, new Log());
        fonts.Prepare("Orbit Bastion — Ж ß 42");
        Assert.Equal(1, fonts.LoadedCount);

        fonts.Prepare("합니다");
        Assert.Equal(2, fonts.LoadedCount);
        Assert.True(fonts.Get(32f).MeasureString("합니다").X > 0f);

        // The Korean letters are already served by the second font, so only the Chinese ones add
        // to the count.
        fonts.Prepare("银河 합니다");
        Assert.Equal(3, fonts.LoadedCount);
        Assert.True(fonts.Get(32f).MeasureString("银河").X > 0f);
    }

    [Theory]
    [InlineData("DejaVuSans", 'Ж', true)]
    [InlineData("DejaVuSans", 'ß', true)]
    [InlineData("DejaVuSans", '궤', false)]
    [InlineData("DejaVuSans", '银', false)]
    [InlineData("NanumGothic", '궤', true)]
    [InlineData("DroidSansFallbackFull", '银', true)]
    [InlineData("DroidSansFallbackFull", '\uE000', false)]
    [InlineData("DroidSansFallbackFull", '궤', false)]
    public void A_font_reports_exactly_the_letters_it_has(string font, char letter, bool covered)
    {
        byte[] file = Assets.LoadBytes(FontLibrary.FontsFolder + "/" + font)!;
        using var stream = new MemoryStream(file, writable: false);

        // From the whole file, and from its start only, as the game reads a font it has not used yet.
        Assert.Equal(covered, FontCoverage.Read(file).Contains(letter));
        Assert.Equal(covered, FontCoverage.Read(stream).Contains(letter));
    }

    [Fact]
    public void A_file_that_is_no_font_or_is_cut_short_is_refused()
    {
        byte[] font = Assets.LoadBytes(FontLibrary.Chain[0])!;

        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(Encoding.UTF8.GetBytes("not a font at all, only some text")));
        // The beginning of a real font gets past a check of the first bytes alone, so the cut has
        // to be noticed while reading further.
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(font.AsSpan(0, 200)));
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(new MemoryStream(font, 0, 200)));
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(new MemoryStream(Encoding.UTF8.GetBytes("not a font at all, only some text"))));
    }
}
