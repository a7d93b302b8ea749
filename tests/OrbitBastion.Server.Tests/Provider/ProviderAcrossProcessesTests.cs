using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrbitBastion.Server.Provider;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>
/// Several server processes on one database are one provider: a browser signed in at one is signed
/// in at the other, and a code one issues the other redeems.
/// </summary>
public sealed class ProviderAcrossProcessesTests
{
    [Fact]
    public async Task ACookieAndACodeFromOneServerProcessAreGoodAtAnother()
    {
        string dataDirectory = Directory.CreateTempSubdirectory("orbit-provider-shared-").FullName;
        await using ServerInstance first = await ServerInstance.StartAsync(dataDirectory: dataDirectory);
        // Behind one address, every process names the same issuer.
        await using ServerInstance second = await ServerInstance.StartAsync(
            dataDirectory: dataDirectory, settings: ["--Auth:Issuer=" + first.BaseAddress]);

        using var loopback = new LoopbackReceiver();
        using var atFirst = new AccountBrowser(first.BaseAddress);
        await atFirst.RegisterAsync(SignInRequest.For(loopback.RedirectUri).AuthorizePath(), "Altair", "altair@example.com", "two processes one sky");

        using var atSecond = new AccountBrowser(second.BaseAddress, atFirst.Cookies);
        SignInRequest request = SignInRequest.For(loopback.RedirectUri);
        Uri redirect = await atSecond.RedirectOfAsync(request.AuthorizePath());
        Assert.Equal(loopback.RedirectUri, redirect.GetLeftPart(UriPartial.Path));
        string code = AccountBrowser.QueryOf(redirect)["code"]!;

        using HttpClient game = first.CreateClient();
        var tokens = await GameClient.ReadOkAsync(await game.PostAsync("/connect/token", request.TokenRequest(code)));
        using GameClient player = first.CreateGameClient();
        var session = await GameClient.ReadOkAsync(await player.PostAsync("/auth/v1/credential", new System.Text.Json.Nodes.JsonObject
        {
            ["provider"] = "google",
            ["id_token"] = (string?)tokens["id_token"],
            ["nonce"] = request.Nonce,
        }));
        Assert.Equal("Altair", (string?)session["display_name"]);

        // What made that work lives in the shared database, not in a folder of one machine, where the
        // processes here (one machine, one user) would have found it too.
        await using AsyncServiceScope scope = second.Services.CreateAsyncScope();
        ProviderDbContext db = scope.ServiceProvider.GetRequiredService<ProviderDbContext>();
        Assert.NotEmpty(await db.DataProtectionKeys.ToListAsync());
    }
}
