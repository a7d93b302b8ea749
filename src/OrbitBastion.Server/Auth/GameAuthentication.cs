using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.JwtBearer;

namespace OrbitBastion.Server.Auth;

/// <summary>
/// The game's own endpoints know one credential, the game's ID token, so their requests are checked by the
/// bearer scheme alone and skip the sign-in provider's look at every request. Everything else (the
/// provider's endpoints, discovery and pages, and unknown paths) goes through every scheme as before.
/// </summary>
public static class GameAuthentication
{
    /// <summary>Marks a group of endpoints as the game's: bearer token only.</summary>
    public static TBuilder AsGameEndpoints<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(GameEndpoint.Instance);

    /// <summary>In place of UseAuthentication; routing has already chosen the endpoint.</summary>
    public static IApplicationBuilder UseGameAuthentication(this IApplicationBuilder app)
    {
        app.UseWhen(context => !IsGameEndpoint(context), everything => everything.UseAuthentication());
        app.UseWhen(IsGameEndpoint, game => game.Use(AuthenticateBearerAsync));
        return app;
    }

    private static bool IsGameEndpoint(HttpContext context) => context.GetEndpoint()?.Metadata.GetMetadata<GameEndpoint>() is not null;

    private static async Task AuthenticateBearerAsync(HttpContext context, RequestDelegate next)
    {
        AuthenticateResult result = await context.AuthenticateAsync(JwtBearerDefaults.AuthenticationScheme);
        if (result.Principal is { } principal)
        {
            context.User = principal;
        }

        await next(context);
    }

    private sealed class GameEndpoint
    {
        public static readonly GameEndpoint Instance = new();
    }
}
