using System.Net;
using System.Text.RegularExpressions;

namespace OrbitBastion.Game.Tests.Online;

/// <summary>
/// The player's browser on the server's sign-in pages: it opens the address the game handed to the
/// system browser, fills the register or sign-in form, and follows the redirects until the last one
/// lands on the game's loopback listener.
/// </summary>
public sealed partial class ProviderBrowser : IDisposable
{
    private readonly HttpClient _http = new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false });

    /// <summary>A new account on the register page, then back to the game.</summary>
    public Task RegisterAsync(string authorizeUrl, string displayName, string email, string password) =>
        CompleteAsync(authorizeUrl, "/account/register", returnUrl =>
        [
            new("Input.DisplayName", displayName),
            new("Input.Email", email),
            new("Input.Password", password),
            new("Input.ConfirmPassword", password),
            new("ReturnUrl", returnUrl),
        ]);

    /// <summary>An existing account on the sign-in page, then back to the game.</summary>
    public Task SignInAsync(string authorizeUrl, string email, string password) =>
        CompleteAsync(authorizeUrl, "/account/sign-in", returnUrl =>
        [
            new("Input.Email", email),
            new("Input.Password", password),
            new("ReturnUrl", returnUrl),
        ]);

    public void Dispose() => _http.Dispose();

    private async Task CompleteAsync(string authorizeUrl, string formPath, Func<string, List<KeyValuePair<string, string>>> fields)
    {
        var authorize = new Uri(authorizeUrl);
        Uri signInPage = await RedirectOf(authorize);
        string returnUrl = Query(signInPage)["ReturnUrl"];
        var form = new Uri(authorize, formPath + "?ReturnUrl=" + Uri.EscapeDataString(returnUrl));
        string html = await _http.GetStringAsync(form);
        Match token = AntiforgeryField().Match(html);
        Assert.True(token.Success, "the form carries no anti-forgery token");
        List<KeyValuePair<string, string>> values = fields(returnUrl);
        values.Add(new("__RequestVerificationToken", WebUtility.HtmlDecode(token.Groups[1].Value)));
        HttpResponseMessage sent = await _http.PostAsync(new Uri(authorize, formPath), new FormUrlEncodedContent(values));
        Assert.True(sent.StatusCode == HttpStatusCode.Found, $"{formPath}: {(int)sent.StatusCode} {await sent.Content.ReadAsStringAsync()}");

        // Back at the authorize address, signed in: the provider redirects to the game's listener.
        Uri callback = await RedirectOf(new Uri(authorize, sent.Headers.Location!));
        Assert.Equal("127.0.0.1", callback.Host);
        HttpResponseMessage landing = await _http.GetAsync(callback);
        Assert.Equal(HttpStatusCode.OK, landing.StatusCode);
    }

    private async Task<Uri> RedirectOf(Uri address)
    {
        HttpResponseMessage response = await _http.GetAsync(address);
        Assert.True(response.StatusCode == HttpStatusCode.Found, $"{address}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return new Uri(address, response.Headers.Location!);
    }

    private static Dictionary<string, string> Query(Uri uri) =>
        uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => Uri.UnescapeDataString(pair[0]), pair => Uri.UnescapeDataString(pair.Length > 1 ? pair[1].Replace('+', ' ') : string.Empty));

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex AntiforgeryField();
}
