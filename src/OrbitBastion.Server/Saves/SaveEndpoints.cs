/*
 * Serves save nodes over HTTP and registers the services behind them. An update passes the owner
 * check, the body limits and the parse into child paths before SaveStore is asked to write, so a
 * request refused on the way leaves the database untouched. Reads hand out the stored JSON text as
 * it is. The older tree has no write route here; LegacyImport fills it at start-up. Refusals are
 * thrown as ApiException rather than returned as results.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using OrbitBastion.Server.Auth;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Saves;

/// <summary>"/db/v1/Saves/{userId}" (the player's own node) and "/legacy-db/v1/Saves/{deviceUid}" (the older tree, read only).</summary>
public static class SaveEndpoints
{
    public static IServiceCollection AddSaveServices(this IServiceCollection services)
    {
        // Scoped because the store works on a GameDb context; LegacyImport, a hosted service,
        // therefore opens a scope of its own to reach it.
        services.AddScoped<SaveStore>();
        services.AddHostedService<LegacyImport>();
        return services;
    }

    public static IEndpointRouteBuilder MapSaveEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/db/v1/Saves/{userId}", async (string userId, HttpContext context, SaveStore saves) =>
        {
            RequireOwner(context, userId);
            // The store answers finished JSON text, so it goes out as text; Results.Json would
            // quote it as one string. A player without a node gets the body null, not a 404.
            return Results.Text(await saves.ReadAsync(SaveRoot.Users, userId, context.RequestAborted), "application/json");
        }).RequireAuthorization();

        app.MapPatch("/db/v1/Saves/{userId}", async (string userId, HttpContext context, SaveStore saves, SaveTreeOptions options) =>
        {
            RequireOwner(context, userId);
            JsonNode? body = await ReadBodyAsync(context, options.MaxBodyBytes);
            List<(string[] Path, JsonNode? Value)> updates;
            try
            {
                updates = SaveTree.ParseUpdate(body);
            }
            catch (ArgumentException)
            {
                throw ApiException.BadRequest("The update names one child path twice.");
            }

            int updated = await saves.UpdateAsync(SaveRoot.Users, userId, updates, context.RequestAborted);
            return Results.Json(new { updated });
        }).RequireAuthorization();

        app.MapGet("/legacy-db/v1/Saves/{deviceUid}", async (string deviceUid, HttpContext context, SaveStore saves) =>
            Results.Text(await saves.ReadAsync(SaveRoot.LegacyDevices, deviceUid, context.RequestAborted), "application/json"))
            .RequireAuthorization();

        return app;
    }

    /// <summary>
    /// Compares the token's user id with the route's, ordinally, so ids that differ only in case
    /// are different players. A null id matches no route value and is refused too.
    /// </summary>
    private static void RequireOwner(HttpContext context, string userId)
    {
        if (!string.Equals(GameTokens.UserIdOf(context.User), userId, StringComparison.Ordinal))
        {
            throw ApiException.Forbidden("Only its own player may read or write a save node.");
        }
    }

    private static async Task<JsonNode?> ReadBodyAsync(HttpContext context, long maxBytes)
    {
        // A missing Content-Length is null and the comparison is then false, so such a body goes
        // on to the server's own limit below. A body of exactly maxBytes passes.
        if (context.Request.ContentLength > maxBytes)
        {
            throw ApiException.TooLarge($"The update is larger than {maxBytes} bytes.");
        }

        // A body sent without a length is cut off at the limit as it arrives.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            // Must be set before the body is read: the feature turns read-only once reading
            // starts. Going over it raises the server's own exception, not a JsonException, so the
            // catch below does not report it as bad JSON.
            limit.MaxRequestBodySize = maxBytes;
        }

        if (!context.Request.HasJsonContentType())
        {
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, StatusCodes.Status415UnsupportedMediaType, "The update must be sent as application/json.");
        }

        try
        {
            // A body that is the literal null parses to a null node without an error, so
            // ParseUpdate has to take null.
            return await JsonNode.ParseAsync(context.Request.Body, documentOptions: new JsonDocumentOptions { MaxDepth = SaveTree.ReaderMaxDepth }, cancellationToken: context.RequestAborted);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The update is not valid JSON (or nests deeper than any node may).");
        }
    }
}
