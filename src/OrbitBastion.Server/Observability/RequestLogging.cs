/*
 * Adds a middleware that times everything after it in the pipeline and writes one Information line
 * through Log.Request when the rest has returned or thrown.
 */
using System.Diagnostics;
using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;

namespace OrbitBastion.Server.Observability;

/// <summary>One structured line per request: method, route path, status, time and player. Never headers, queries or bodies.</summary>
public static class RequestLogging
{
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        ILogger logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("OrbitBastion.Server.Requests");
        return app.Use(async (context, next) =>
        {
            long started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                // Skips the claim lookup when the line would not be written; an exception still
                // travels on after the finally block.
                if (logger.IsEnabled(LogLevel.Information))
                {
                    // Read after the inner pipeline has run, so the user set by authentication
                    // further in is visible; "-" stands for a request without a subject.
                    string user = context.User.FindFirstValue(JwtRegisteredClaimNames.Sub) ?? "-";
                    Log.Request(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode,
                        Stopwatch.GetElapsedTime(started).TotalMilliseconds, user);
                }
            }
        });
    }
}
