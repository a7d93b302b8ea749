/*
 * Exposes sign-in, token refresh, sign-out and the current player over HTTP. AddAuthServices
 * registers what the handlers need and MapAuthEndpoints binds the routes; both are needed, since
 * the handlers take their services from the container. Handlers check only that required fields
 * are present, then leave provider tokens to CredentialValidator and the rest to AuthService.
 * Failures leave as ApiException rather than as results built here.
 */
using System.Text.Json.Serialization;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Auth;

/// <summary>The session answer of every sign-in and refresh.</summary>
public sealed record Session(
    [property: JsonPropertyName("user_id")] string UserId,
    [property: JsonPropertyName("id_token")] string IdToken,
    [property: JsonPropertyName("refresh_token")] string RefreshToken,
    [property: JsonPropertyName("expires_in")] int ExpiresIn,
    [property: JsonPropertyName("provider")] string Provider,
    [property: JsonPropertyName("display_name")] string? DisplayName,
    [property: JsonPropertyName("email")] string? Email);

/// <summary>
/// The fields are nullable because a client may leave them out of the JSON; the handler rejects a
/// missing provider or ID token, while the nonce is optional here and goes on to the validator as
/// it came.
/// </summary>
public sealed record CredentialRequest(
    [property: JsonPropertyName("provider")] string? Provider,
    [property: JsonPropertyName("id_token")] string? IdToken,
    [property: JsonPropertyName("nonce")] string? Nonce);

/// <summary>
/// Shared by refresh and sign-out; RequireToken turns the nullable field into a usable string.
/// </summary>
public sealed record RefreshTokenRequest([property: JsonPropertyName("refresh_token")] string? RefreshToken);

/// <summary>
/// The player's profile without any token, unlike Session.
/// </summary>
public sealed record UserAnswer(
    [property: JsonPropertyName("user_id")] string UserId,
    [property: JsonPropertyName("provider")] string Provider,
    [property: JsonPropertyName("display_name")] string? DisplayName,
    [property: JsonPropertyName("email")] string? Email);

/// <summary>"/auth/v1/": the authentication service the game signs in with.</summary>
public static class AuthEndpoints
{
    public static IServiceCollection AddAuthServices(this IServiceCollection services)
    {
        // The client is registered under the validator's class name, so it must be requested by
        // that same name to get the limit of 10 seconds; a sign-in waits on these calls.
        services.AddHttpClient(nameof(CredentialValidator), client => client.Timeout = TimeSpan.FromSeconds(10));
        services.AddSingleton<CredentialValidator>();
        // AuthService holds a database context, which cannot serve concurrent requests, so it is
        // scoped to one request instead of being a singleton like the validator.
        services.AddScoped<AuthService>();
        return services;
    }

    public static IEndpointRouteBuilder MapAuthEndpoints(this IEndpointRouteBuilder app)
    {
        RouteGroupBuilder auth = app.MapGroup("/auth/v1");

        auth.MapPost("/anonymous", async (AuthService service, CancellationToken cancellationToken) =>
            Results.Ok(await service.SignInAnonymouslyAsync(cancellationToken)));

        auth.MapPost("/credential", async (CredentialRequest request, CredentialValidator validator, AuthService service, CancellationToken cancellationToken) =>
        {
            if (string.IsNullOrEmpty(request.Provider) || string.IsNullOrEmpty(request.IdToken))
            {
                throw ApiException.BadRequest("\"provider\" and \"id_token\" are required.");
            }

            // The identity comes from the validator's result, never straight from the request, so
            // the validation has to precede the sign-in.
            ProviderIdentity identity = await validator.ValidateAsync(request.Provider, request.IdToken, request.Nonce, cancellationToken);
            return Results.Ok(await service.SignInWithProviderAsync(identity, cancellationToken));
        });

        auth.MapPost("/refresh", async (RefreshTokenRequest request, AuthService service, CancellationToken cancellationToken) =>
            Results.Ok(await service.RefreshAsync(RequireToken(request), cancellationToken)));

        // Answers 204 even for an unknown or already ended token, because SignOutAsync does not
        // report whether it matched one. No ID token is required: the refresh token itself says
        // which session to end.
        auth.MapPost("/sign-out", async (RefreshTokenRequest request, AuthService service, CancellationToken cancellationToken) =>
        {
            await service.SignOutAsync(RequireToken(request), cancellationToken);
            return Results.NoContent();
        });

        // The only route here that requires authorization, since the player's id is read from the
        // authenticated principal and not from a parameter.
        auth.MapGet("/user", async (HttpContext context, AuthService service, CancellationToken cancellationToken) =>
        {
            UserAccount user = await service.GetUserAsync(GameTokens.UserIdOf(context.User), cancellationToken);
            return Results.Ok(new UserAnswer(user.Id, user.Provider, user.DisplayName, user.Email));
        }).RequireAuthorization();

        return app;
    }

    /// <summary>
    /// Turns a missing or empty token into a bad request before any database work.
    /// </summary>
    private static string RequireToken(RefreshTokenRequest request) =>
        string.IsNullOrEmpty(request.RefreshToken) ? throw ApiException.BadRequest("\"refresh_token\" is required.") : request.RefreshToken;
}
