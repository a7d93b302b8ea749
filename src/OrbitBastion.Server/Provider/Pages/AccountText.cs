using System.Globalization;
using Microsoft.AspNetCore.Localization;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>
/// The account pages' words. The English text is the key; the game's other languages translate it
/// (AccountText.{culture}.resx beside this file).
/// </summary>
public sealed class AccountText
{
    /// <summary>The languages the game speaks, English first as the default.</summary>
    public static readonly IReadOnlyList<CultureInfo> Cultures =
        [new("en"), new("ru"), new("de"), new("ko"), new("zh-Hans")];

    /// <summary>
    /// The language of an account page: the one the game asked for in its sign-in request
    /// ("ui_locales", carried along in the page's return address), else the browser's.
    /// </summary>
    public static RequestLocalizationOptions Localization()
    {
        var options = new RequestLocalizationOptions
        {
            DefaultRequestCulture = new RequestCulture(Cultures[0]),
            SupportedCultures = [.. Cultures],
            SupportedUICultures = [.. Cultures],
            FallBackToParentCultures = true,
            FallBackToParentUICultures = true,
        };
        options.RequestCultureProviders = [new UiLocalesProvider(), new AcceptLanguageHeaderRequestCultureProvider()];
        return options;
    }

    private sealed class UiLocalesProvider : RequestCultureProvider
    {
        private const string UiLocales = "ui_locales";
        private const string ReturnUrl = "ReturnUrl";

        public override async Task<ProviderCultureResult?> DetermineProviderCultureResult(HttpContext httpContext)
        {
            var request = httpContext.Request;
            string? locales = request.Query[UiLocales];
            string? returnUrl = request.Query[ReturnUrl];
            if (string.IsNullOrEmpty(returnUrl) && request.HasFormContentType)
            {
                returnUrl = (await request.ReadFormAsync(httpContext.RequestAborted))[ReturnUrl];
            }

            if (string.IsNullOrEmpty(locales) && returnUrl is { Length: > 0 } && returnUrl.IndexOf('?', StringComparison.Ordinal) is var query and >= 0)
            {
                locales = QueryHelpers.ParseQuery(returnUrl[query..]).GetValueOrDefault(UiLocales);
            }

            if (string.IsNullOrWhiteSpace(locales))
            {
                return null;
            }

            // The game writes its languages as "zh_Hans"; cultures are written "zh-Hans".
            var cultures = locales.Replace('_', '-').Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return new ProviderCultureResult([.. cultures.Select(c => new StringSegment(c))], [.. cultures.Select(c => new StringSegment(c))]);
        }
    }
}
