using Microsoft.AspNetCore.Mvc.Filters;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>
/// The account pages take passwords, so no other site may frame them, and they load nothing but
/// their own style sheet. The forms are not limited by "form-action": after a sign-in the browser
/// is sent on to the game's loopback address, which that rule would block.
/// </summary>
public sealed class AccountPageHeaders : IResultFilter
{
    private const string Policy = "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <inheritdoc />
    public void OnResultExecuting(ResultExecutingContext context)
    {
        var headers = context.HttpContext.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        // The same words the anti-forgery token asks for, so it need not overwrite them (and say so in the log).
        headers.CacheControl = "no-cache, no-store";
        headers.Pragma = "no-cache";
    }

    /// <inheritdoc />
    public void OnResultExecuted(ResultExecutedContext context)
    {
    }
}
