/*
 * Drives the sign-in page with headless Chromium through Playwright, covering what plain HTTP
 * calls cannot: labels, roles, the keyboard and a real browser following the redirect. The account
 * is first registered over HTTP. The browser then opens the authorize address, fails once with a
 * wrong password, succeeds with the right one and ends on the LoopbackReceiver, whose captured
 * address is checked against the request.
 */
using Microsoft.Playwright;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>The sign-in page in a real headless browser, from the game's sign-in request to its loopback listener.</summary>
public sealed class SignInPageBrowserTests : IAsyncLifetime
{
    /// <summary>
    /// Written below the test's output directory, showing the whole page before anything is typed.
    /// </summary>
    public const string ScreenshotFile = "provider-sign-in.png";

    private ServerInstance _server = null!;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task APlayerSignsInOnThePageWithTheKeyboardAndTheBrowserLandsOnTheGamesListener()
    {
        using var loopback = new LoopbackReceiver();
        using (var setup = new AccountBrowser(_server.BaseAddress))
        {
            // Registration has a request of its own, and its redirect is not followed here, so the
            // listener is still free for the browser's sign-in.
            await setup.RegisterAsync(SignInRequest.For(loopback.RedirectUri).AuthorizePath(), "Lyra", "lyra@example.com", "ring of bright stars");
        }

        using IPlaywright playwright = await Playwright.CreateAsync();
        await using IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium(),
            Headless = true,
            // Chromium's sandbox needs a user namespace that root does not get here.
            Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
        });
        IPage page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1100, Height = 800 } });

        SignInRequest request = SignInRequest.For(loopback.RedirectUri);
        await page.GotoAsync(new Uri(_server.BaseAddress, request.AuthorizePath()).ToString());
        // The new browser holds no session from the setup, so the authorize address must lead it
        // to the sign-in page.
        Assert.Equal("/account/sign-in", new Uri(page.Url).AbsolutePath);
        Assert.Equal("Sign in · Orbit Bastion", await page.TitleAsync());
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(AppContext.BaseDirectory, ScreenshotFile), FullPage = true });

        // The fields are found by their labels, the button by its name, as a screen reader finds them.
        await page.GetByLabel("E-mail address").FillAsync("lyra@example.com");
        // Playwright otherwise matches labels by substring and without regard to case, so Exact
        // keeps the locator to the one label that reads "Password".
        await page.GetByLabel("Password", new PageGetByLabelOptions { Exact = true }).FillAsync("not it");
        await page.GetByRole(AriaRole.Button, new PageGetByRoleOptions { Name = "Sign in" }).ClickAsync();
        await page.GetByRole(AriaRole.Alert).WaitForAsync();
        Assert.Contains("do not match an account", await page.GetByRole(AriaRole.Alert).InnerTextAsync(), StringComparison.Ordinal);

        // Only the password is typed again, so the sign-in also relies on the page keeping the
        // e-mail address after a refusal.
        await page.GetByLabel("Password", new PageGetByLabelOptions { Exact = true }).FillAsync("ring of bright stars");
        // Listening begins before the key press, because the press sets off the redirect.
        // FillAsync left the focus in the password field, so Enter submits the form from there.
        Task<Uri> received = loopback.ReceiveAsync(TimeSpan.FromSeconds(20));
        await page.Keyboard.PressAsync("Enter");
        Uri callback = await received;

        Dictionary<string, string?> answer = AccountBrowser.QueryOf(callback);
        Assert.Equal(request.State, answer["state"]);
        Assert.False(string.IsNullOrEmpty(answer["code"]));
        await page.GetByText("Signed in. Return to the game.").WaitForAsync();
    }

    /// <summary>
    /// Returns the first "chromium" found in PATH order. An unset PATH is treated as empty, gives
    /// no folders and ends in the exception, so a missing browser fails the test rather than
    /// skipping it.
    /// </summary>
    private static string Chromium()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, "chromium");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("No chromium on PATH: install Debian's chromium package (.ci/run does).");
    }
}
