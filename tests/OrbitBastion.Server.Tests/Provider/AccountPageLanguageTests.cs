/*
 * Checks which language the server's account pages answer in and that their translations are
 * complete. The page tests share one running server through the class fixture, and each opens its
 * own browser, so no cookies pass between cases. They start from a sign-in request whose redirect
 * leads to the sign-in page, then read the HTML of that page or of the register form built from
 * its ReturnUrl. The last test sends no request: it compares the translated resources of the
 * account pages with each other.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Resources;
using System.Text.RegularExpressions;
using OrbitBastion.Server.Provider.Pages;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>One server for the language cases: pages in another language change nothing.</summary>
public sealed class LanguageServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished; xUnit awaits that before it constructs the test
    /// class, which reads this property in a field initializer.
    /// </summary>
    public ServerInstance Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ServerInstance.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

public sealed class AccountPageLanguageTests(LanguageServer fixture) : IClassFixture<LanguageServer>
{
    private readonly ServerInstance _server = fixture.Server;

    // The game names its language in the sign-in request; without it the browser's language counts.
    [Theory]
    [InlineData("de", null, "de", "Anmelden")]
    [InlineData("zh_Hans", null, "zh-Hans", "登录")]
    [InlineData(null, "ko-KR,ko;q=0.9", "ko", "로그인")]
    [InlineData(null, "ru-RU,ru;q=0.9,en;q=0.5", "ru", "Вход")]
    [InlineData(null, "zh-CN", "zh-Hans", "登录")]
    [InlineData(null, "fr-FR", "en", "Sign in")]
    [InlineData("de", "ko-KR", "de", "Anmelden")]
    public async Task TheSignInPageSpeaksTheLanguageTheGameOrTheBrowserAskedFor(string? uiLocales, string? acceptLanguage, string lang, string title)
    {
        using var browser = new AccountBrowser(_server.BaseAddress);
        // With null no Accept-Language header is sent, so the request's own language has to decide
        // alone.
        if (acceptLanguage is not null)
        {
            browser.Headers.AcceptLanguage.ParseAdd(acceptLanguage);
        }

        using var loopback = new LoopbackReceiver();
        string authorize = SignInRequest.For(loopback.RedirectUri).AuthorizePath(p => p["ui_locales"] = uiLocales);
        Uri signIn = await browser.RedirectOfAsync(authorize);
        // Decoded first, since the page may write non-ASCII letters as character references, and
        // the plain title would then not be found.
        string html = WebUtility.HtmlDecode(await browser.OpenAsync(signIn.PathAndQuery));

        Assert.Contains($"<html lang=\"{lang}\">", html, StringComparison.Ordinal);
        Assert.Contains($"<h1 id=\"page-title\">{title}</h1>", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AFormSentBackInRussianIsAnsweredInRussian()
    {
        using var browser = new AccountBrowser(_server.BaseAddress);
        using var loopback = new LoopbackReceiver();
        string authorize = SignInRequest.For(loopback.RedirectUri).AuthorizePath(p => p["ui_locales"] = "ru-RU");
        string returnUrl = AccountBrowser.QueryOf(await browser.RedirectOfAsync(authorize))["ReturnUrl"]!;
        string page = "/account/register?ReturnUrl=" + Uri.EscapeDataString(returnUrl);

        // The two passwords differ, so the form is shown again with status 200 instead of the
        // redirect that a successful registration gives.
        HttpResponseMessage refused = await browser.SubmitAsync("/account/register", await browser.OpenAsync(page),
        [
            new("Input.DisplayName", "Сириус"),
            new("Input.Email", "sirius@example.com"),
            new("Input.Password", "звёздная пыль"),
            new("Input.ConfirmPassword", "звёздный ветер"),
            new("ReturnUrl", returnUrl),
        ]);

        Assert.Equal(HttpStatusCode.OK, refused.StatusCode);
        string html = await refused.Content.ReadAsStringAsync();
        Assert.Contains("Пароли не совпадают.", WebUtility.HtmlDecode(html), StringComparison.Ordinal);
        Assert.Matches(new Regex("<label[^>]*>Пароль ещё раз</label>"), WebUtility.HtmlDecode(html));
    }

    [Fact]
    public void EveryLanguageTranslatesTheSameTexts()
    {
        var resources = new ResourceManager(typeof(AccountText).FullName!, typeof(AccountText).Assembly);
        Dictionary<string, HashSet<string>> texts = AccountText.Cultures.Skip(1).ToDictionary(
            culture => culture.Name,
            culture =>
            {
                // Without the parent fallback a missing translation yields null and fails here;
                // with it, a parent culture's texts could stand in and hide the gap.
                ResourceSet set = resources.GetResourceSet(culture, createIfNotExists: true, tryParents: false)
                    ?? throw new InvalidOperationException($"No translation of the account pages for {culture.Name}.");
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (DictionaryEntry entry in set)
                {
                    // A value that is not a string becomes null through the cast and fails as
                    // well.
                    Assert.False(string.IsNullOrWhiteSpace(entry.Value as string), $"{culture.Name}: \"{entry.Key}\" is empty");
                    names.Add((string)entry.Key);
                }

                return names;
            });

        HashSet<string> german = texts["de"];
        // Empty sets would all equal each other, so the yardstick itself must hold texts.
        Assert.NotEmpty(german);
        foreach ((string culture, HashSet<string> names) in texts)
        {
            // The message lists the names found on one side only: {A, B} against a German {B, C}
            // gives "A | C".
            Assert.True(names.SetEquals(german),
                $"{culture} and de differ: {string.Join(" | ", names.Except(german).Concat(german.Except(names)))}");
        }
    }
}
