using System.Net;
using System.Text.RegularExpressions;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>
/// A browser as far as the sign-in pages care: it keeps cookies, follows nothing on its own, and
/// sends forms with the anti-forgery token the page carried.
/// </summary>
public sealed partial class AccountBrowser : IDisposable
{
    private readonly HttpClient _http;

    /// <param name="server">The server whose pages it opens.</param>
    /// <param name="cookies">Another browser's cookies, to be the same browser at another server process.</param>
    public AccountBrowser(Uri server, CookieContainer? cookies = null)
    {
        Cookies = cookies ?? new CookieContainer();
        var handler = new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false };
        _http = new HttpClient(handler) { BaseAddress = server };
    }

    public CookieContainer Cookies { get; }

    /// <summary>What every request of this browser says, such as its languages.</summary>
    public System.Net.Http.Headers.HttpRequestHeaders Headers => _http.DefaultRequestHeaders;

    public Task<HttpResponseMessage> GetAsync(string pathOrUri) => _http.GetAsync(pathOrUri);

    /// <summary>Opens a page that must show (200) and returns its HTML.</summary>
    public async Task<string> OpenAsync(string pathOrUri)
    {
        HttpResponseMessage page = await _http.GetAsync(pathOrUri);
        string html = await page.Content.ReadAsStringAsync();
        Assert.True(page.StatusCode == HttpStatusCode.OK, $"{pathOrUri}: {(int)page.StatusCode} {html}");
        return html;
    }

    /// <summary>Fills the page's form and sends it to the page's own address, as its submit button does.</summary>
    public Task<HttpResponseMessage> SubmitAsync(string path, string html, IEnumerable<KeyValuePair<string, string>> fields)
    {
        Match token = AntiforgeryField().Match(html);
        Assert.True(token.Success, "The form carries no anti-forgery token.");
        var form = new List<KeyValuePair<string, string>>(fields) { new("__RequestVerificationToken", WebUtility.HtmlDecode(token.Groups[1].Value)) };
        return PostAsync(path, form);
    }

    public Task<HttpResponseMessage> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> form) =>
        _http.PostAsync(path, new FormUrlEncodedContent(form));

    /// <summary>The sign-in request, through the sign-in page, to the redirect it ends in.</summary>
    public async Task<Uri> SignInAsync(string authorizePath, string email, string password)
    {
        string signInPage = FollowTo(await _http.GetAsync(authorizePath), "/account/sign-in").PathAndQuery;
        string html = await OpenAsync(signInPage);
        string returnUrl = QueryOf(new Uri(_http.BaseAddress!, signInPage))["ReturnUrl"]!;
        HttpResponseMessage signedIn = await SubmitAsync("/account/sign-in", html,
        [
            new("Input.Email", email),
            new("Input.Password", password),
            new("ReturnUrl", returnUrl),
        ]);
        Assert.Equal(returnUrl, FollowTo(signedIn, "/connect/authorize").PathAndQuery);
        return await RedirectOfAsync(returnUrl);
    }

    /// <summary>Makes an account on the register page, reached from the sign-in request.</summary>
    public async Task<Uri> RegisterAsync(string authorizePath, string displayName, string email, string password)
    {
        string signInPage = FollowTo(await _http.GetAsync(authorizePath), "/account/sign-in").PathAndQuery;
        string returnUrl = QueryOf(new Uri(_http.BaseAddress!, signInPage))["ReturnUrl"]!;
        string registerPage = "/account/register?ReturnUrl=" + Uri.EscapeDataString(returnUrl);
        string html = await OpenAsync(registerPage);
        HttpResponseMessage registered = await SubmitAsync("/account/register", html,
        [
            new("Input.DisplayName", displayName),
            new("Input.Email", email),
            new("Input.Password", password),
            new("Input.ConfirmPassword", password),
            new("ReturnUrl", returnUrl),
        ]);
        Assert.Equal(returnUrl, FollowTo(registered, "/connect/authorize").PathAndQuery);
        return await RedirectOfAsync(returnUrl);
    }

    /// <summary>Where a request that must redirect sends the browser.</summary>
    public async Task<Uri> RedirectOfAsync(string path)
    {
        HttpResponseMessage response = await _http.GetAsync(path);
        Assert.True(response.StatusCode == HttpStatusCode.Found,
            $"{path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return new Uri(_http.BaseAddress!, response.Headers.Location!);
    }

    public static Dictionary<string, string?> QueryOf(Uri uri) =>
        Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(uri.Query).ToDictionary(p => p.Key, p => (string?)p.Value.ToString());

    public void Dispose() => _http.Dispose();

    private Uri FollowTo(HttpResponseMessage response, string expectedPath)
    {
        Assert.Equal(HttpStatusCode.Found, response.StatusCode);
        var location = new Uri(_http.BaseAddress!, response.Headers.Location!);
        Assert.Equal(expectedPath, location.AbsolutePath);
        return location;
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex AntiforgeryField();
}
