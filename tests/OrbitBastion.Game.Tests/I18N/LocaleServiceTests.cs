/*
 * Checks how LocaleService picks, formats and falls back on translations. The constructor writes a
 * small Locales folder under the temp path, with a full en-US table, a one-entry de table and an
 * unreadable ko file, then builds the service over it with a log that feeds a memory sink. Tests
 * that never call Configure rely on the en-US table being loaded from the start. Dispose deletes
 * the folder.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.Tests.I18N;

public sealed class LocaleServiceTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so parallel tests cannot delete each
    /// other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _logged = new();
    private readonly LocaleService _locale;

    public LocaleServiceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Locales"));
        // The entries after "enemies" are broken on purpose: one plural lacks "other", and one
        // format string has an unclosed placeholder.
        File.WriteAllText(Path.Combine(_root, "Locales", "en-US.json"), """
            {
              "greeting": "Hello, {0}!",
              "enemies": { "zero": "no enemies", "one": "one enemy", "other": "{0} enemies" },
              "broken_plural": { "zero": "nothing" },
              "bad_format": "{0 oops"
            }
            """);
        File.WriteAllText(Path.Combine(_root, "Locales", "de.json"), """{ "greeting": "Hallo, {0}!" }""");
        File.WriteAllText(Path.Combine(_root, "Locales", "ko.json"), "{ not json");
        var log = new Log();
        log.AddSink(_logged);
        _locale = new LocaleService(new ResourceStore(_root), log);
    }

    /// <summary>
    /// Sign is ignored (-1 gives "one") and fractions are not rounded (0.4 and 1.5 give "other").
    /// No argument, or a string such as "1", counts as zero, while true counts as one.
    /// </summary>
    public static TheoryData<object?[], string> PluralCases => new()
    {
        { [], "no enemies" },
        { [1], "one enemy" },
        { [1.0], "one enemy" },
        { [-1], "one enemy" },
        { [1.5], "1.5 enemies" },
        { [0], "no enemies" },
        { [0.4], "0.4 enemies" },
        { ["1"], "no enemies" },
        { [true], "one enemy" },
        { [7L], "7 enemies" },
        { [1e20], "1E+20 enemies" },
    };

    [Theory]
    [MemberData(nameof(PluralCases))]
    public void Plural_entries_pick_zero_one_or_other_by_the_first_argument(object?[] args, string expected)
    {
        // The expected "1.5 enemies" needs a decimal point, which a culture such as German would
        // print as a comma.
        using var culture = new InvariantCultureScope();
        Assert.Equal(expected, _locale.Translate("enemies", args));
    }

    [Fact]
    public void Plain_strings_are_formatted_only_when_arguments_are_given()
    {
        Assert.Equal("Hello, {0}!", _locale.Translate("greeting", []));
        Assert.Equal("Hello, Ann!", _locale.Translate("greeting", ["Ann"]));
    }

    [Fact]
    public void A_missing_key_comes_back_unformatted_and_is_logged()
    {
        Assert.Equal("no_such_key", _locale.Translate("no_such_key", ["x"]));
        Assert.True(_logged.Contains("Missing translation for:no_such_key"));
    }

    [Fact]
    public void A_missing_plural_form_or_a_broken_placeholder_gives_back_what_it_can()
    {
        Assert.Equal("broken_plural", _locale.Translate("broken_plural", [3]));
        Assert.True(_logged.Contains("Missing singPluralKey:other for:broken_plural"));
        // A broken placeholder gives back the raw text instead of throwing a FormatException.
        Assert.Equal("{0 oops", _locale.Translate("bad_format", [1]));
    }

    [Fact]
    public void An_unsupported_or_unreadable_locale_keeps_the_previous_table()
    {
        _locale.Configure(["en-US", "de", "ko"], null, "en-US");
        // The null arguments keep the supported list from the call before, which is why "fr" is
        // refused here while "ko" and "de" are still accepted below.
        _locale.Configure(null, null, "fr");
        Assert.True(_logged.Contains("Missing: locale [fr] not found in supported list"));
        Assert.Equal("Hello, {0}!", _locale.Translate("greeting", []));

        // "ko" is supported but its file is not JSON, so the English table must stay in place.
        _locale.Configure(null, null, "ko");
        Assert.Equal("Hello, {0}!", _locale.Translate("greeting", []));

        _locale.Configure(null, null, "de");
        Assert.Equal("Hallo, {0}!", _locale.Translate("greeting", []));
        Assert.Equal("de", _locale.GetLocale());
    }

    [Fact]
    public void Switching_logging_off_silences_misses()
    {
        _locale.Configure(null, null, null, logMissing: false);
        _locale.Translate("no_such_key", []);
        Assert.DoesNotContain(_logged.Entries, e => e.Message.Contains("no_such_key"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Inside this class the nested type hides the one of the same name in the enclosing namespace.
    /// </summary>
    private sealed class InvariantCultureScope : IDisposable
    {
        private readonly System.Globalization.CultureInfo _previous = System.Globalization.CultureInfo.CurrentCulture;

        public InvariantCultureScope() => System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;

        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = _previous;
    }
}
