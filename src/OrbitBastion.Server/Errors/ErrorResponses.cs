/*
 * Gives failed requests one JSON error shape. UseErrorBodies adds two layers: the outer turns
 * exceptions into a status, code and message, and the inner fills in error statuses that were set
 * without a body. Both write through WriteAsync. Only middleware registered after UseErrorBodies
 * is covered, so it has to be added early in the pipeline.
 */
using System.Text.Json;

namespace OrbitBastion.Server.Errors;

/// <summary>Turns every failure into the error body: refused requests, unreadable bodies, bare status codes and faults.</summary>
public static class ErrorResponses
{
    public static async Task WriteAsync(HttpContext context, int status, int code, string message)
    {
        // Once the headers are sent the status cannot change and Clear would throw, so the client
        // is left with the response as far as it got.
        if (context.Response.HasStarted)
        {
            return;
        }

        // Drops headers as well as any buffered body, including headers that other middleware had
        // already set.
        context.Response.Clear();
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new ApiError(code, message), context.RequestAborted);
    }

    public static IApplicationBuilder UseErrorBodies(this IApplicationBuilder app)
    {
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (ApiException refused)
            {
                // The exception's message goes to the client word for word, so text given to
                // ApiException must be fit for players to see.
                await WriteAsync(context, refused.Status, refused.Code, refused.Message);
            }
            catch (BadHttpRequestException bad)
            {
                // Unreadable or oversized bodies, bad query values.
                int status = bad.StatusCode;
                string message = status == StatusCodes.Status413PayloadTooLarge ? "The request body is too large." : "The request could not be read.";
                await WriteAsync(context, status, status, message);
            }
            catch (JsonException)
            {
                // Any JsonException that escapes a handler is blamed on the request. Code that
                // parses the server's own data must catch its own, or the client is told 400.
                await WriteAsync(context, StatusCodes.Status400BadRequest, ErrorCodes.InvalidBody, "The request body is not valid JSON of the expected shape.");
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; nobody is left to answer.
            }
            catch (Exception fault)
            {
                // A cancellation also ends up here when the client is still connected, since the
                // filter above lets it pass. The details go to the log, and the client gets a
                // fixed text.
                ILogger logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("OrbitBastion.Server.Faults");
                Observability.Log.RequestFailed(logger, fault, context.Request.Method, context.Request.Path.Value);
                await WriteAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.Internal, "The server failed to handle the request.");
            }
        });

        // A bare status (no route, wrong method, unsupported media type) still gets the body.
        app.UseStatusCodePages(async statusContext =>
        {
            HttpContext context = statusContext.HttpContext;
            // The status doubles as the error code, so a bare 404 answers with code 404. The
            // status code pages step in just for statuses from 400 to 599 whose response has no
            // body yet.
            int status = context.Response.StatusCode;
            await WriteAsync(context, status, status, MessageFor(status));
        });
        return app;
    }

    private static string MessageFor(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "The request could not be read.",
        StatusCodes.Status401Unauthorized => "A valid ID token is required.",
        StatusCodes.Status403Forbidden => "This token may not do that.",
        StatusCodes.Status404NotFound => "Nothing is here.",
        StatusCodes.Status405MethodNotAllowed => "That method is not allowed here.",
        StatusCodes.Status413PayloadTooLarge => "The request body is too large.",
        StatusCodes.Status415UnsupportedMediaType => "The body must be JSON.",
        StatusCodes.Status429TooManyRequests => "Too many requests; try again later.",
        _ => "The request failed.",
    };
}
