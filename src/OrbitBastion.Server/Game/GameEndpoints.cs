/*
 * Registers the game's services and maps its HTTP routes behind authorization. A handler turns the
 * request into checked values, calls one service and wraps the result as JSON; input it refuses
 * leaves as an ApiException. Apart from the placement list, the handlers act for the player named
 * by the token, never for an id in the request. The handlers get their services by injection, so
 * AddGameServices has to run before the container is built.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Server.Auth;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

public sealed record EventsAnswer([property: JsonPropertyName("nonce")] string Nonce);

public sealed record NickNameAnswer([property: JsonPropertyName("NickName")] string NickName);

/// <summary>The game API: telemetry packs, reward placements and claims, the rating and nicknames.</summary>
public static class GameEndpoints
{
    public static IServiceCollection AddGameServices(this IServiceCollection services)
    {
        services.AddScoped<EventStore>();
        services.AddSingleton<SqlitePackWriter>();
        // Resolved from the singleton, so the instance whose loop is started is the one EventStore
        // queues packs on. A separate instance would have its own queue, and packs put on the
        // first would never be answered.
        services.AddHostedService(provider => provider.GetRequiredService<SqlitePackWriter>());
        services.AddScoped<Rankings>();
        services.AddScoped<NickNames>();
        services.AddScoped<Rewards>();
        return services;
    }

    public static IEndpointRouteBuilder MapGameEndpoints(this IEndpointRouteBuilder app)
    {
        // The empty prefix leaves the paths unchanged; the group is there so that the routes
        // mapped on it inherit the authorization requirement. A route mapped on the outer builder
        // would not.
        RouteGroupBuilder api = app.MapGroup("").RequireAuthorization();

        api.MapPost("/v1/events", async (JsonElement body, HttpContext context, EventStore events) =>
        {
            EventPackBody pack = EventPackReader.Read(body);
            await events.StoreAsync(GameTokens.UserIdOf(context.User), pack, context.RequestAborted);
            // Stored now or before: either way the game may forget these events.
            return Results.Ok(new EventsAnswer(pack.Nonce));
        });

        api.MapGet("/v1/placements", (string? app, Rewards rewards) =>
        {
            // Null means an unknown application and becomes a 404; a known application without
            // placements answers with an empty list.
            IReadOnlyList<DonatedPlacement> placements = rewards.PlacementsOf(app)
                ?? throw ApiException.NotFound("No placements are configured for this application key.");
            return Results.Ok(new PlacementsAnswer(placements, Rewards.Listed));
        });

        api.MapPost("/v1/ad/reward/obtain", async (RewardObtainRequest claim, HttpContext context, Rewards rewards) =>
        {
            if (claim.EventId is null || !Guid.TryParseExact(claim.EventId, "D", out Guid eventId))
            {
                throw ApiException.BadRequest("A claim needs an \"event_id\": a UUID.");
            }

            // Formatting the parsed value gives each UUID one spelling, so a repeat sent in
            // upper-case hex still finds the first claim.
            string status = await rewards.ClaimAsync(GameTokens.UserIdOf(context.User), eventId.ToString("D"), claim, context.RequestAborted);
            // A refused claim is answered with 200 too: the status carries the reason, and an
            // unknown application gets an empty list.
            return Results.Ok(new PlacementsAnswer(rewards.PlacementsOf(claim.ApplicationId) ?? [], status));
        });

        api.MapGet("/v2/top", async (string? mode, string? period, string? purchaser, HttpContext context, Rankings rankings) =>
        {
            // "purchaser" is accepted and changes nothing.
            GameMode gameMode = mode?.ToLowerInvariant() switch
            {
                "unlimited" => GameMode.Unlimited,
                "levels" => GameMode.Levels,
                _ => throw ApiException.BadRequest("\"mode\" must be \"unlimited\" or \"levels\"."),
            };
            // Unlike the mode, the period is matched case-sensitively: "Day" is refused.
            if (!RankingPeriods.TryParse(period, out RankingPeriod rankingPeriod))
            {
                throw ApiException.BadRequest("\"period\" must be empty, \"day\", \"week\" or \"month\".");
            }

            return Results.Ok(await rankings.GetAsync(GameTokens.UserIdOf(context.User), gameMode, rankingPeriod, context.RequestAborted));
        });

        api.MapPost("/v1/nick-name", async (string? nick, HttpContext context, NickNames nickNames) =>
        {
            // The kept name can differ from the one sent: " Ann " comes back as "Ann".
            string kept = await nickNames.SetAsync(GameTokens.UserIdOf(context.User), nick, context.RequestAborted);
            return Results.Ok(new NickNameAnswer(kept));
        });

        return app;
    }
}
