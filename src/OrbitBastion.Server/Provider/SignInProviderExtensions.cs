using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.Extensions.WebEncoders;
using Npgsql.EntityFrameworkCore.PostgreSQL.Infrastructure;
using OpenIddict.Server;
using OpenIddict.Server.AspNetCore;
using OrbitBastion.Server.Auth;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Provider.Pages;
using OrbitBastion.Server.Storage;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace OrbitBastion.Server.Provider;

/// <summary>
/// The server's own OpenID Connect sign-in provider: accounts, the sign-in pages and the endpoints the
/// desktop game signs in through. Its ID tokens are signed with the server's key and carry the
/// server's issuer, so the server's provider sign-in accepts them.
/// </summary>
public static class SignInProviderExtensions
{
    private const string StyleSheetResource = "OrbitBastion.Server.Provider.Pages.account.css";

    /// <summary>
    /// Registers the provider's storage, accounts, pages and OpenID Connect server, on the database
    /// the game server chose; call it after the game server's own registration.
    /// </summary>
    public static WebApplicationBuilder AddSignInProvider(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        var storage = services.LastOrDefault(s => s.ServiceType == typeof(StorageOptions))?.ImplementationInstance as StorageOptions
            ?? throw new InvalidOperationException("The sign-in provider needs the game server's storage settings: add the game server first.");

        // OpenIddict's own lines quote whole requests; the request log already says what happened.
        builder.Logging.AddFilter("OpenIddict", LogLevel.Warning);

        // The same database as the game server's tables, with a migration history of its own.
        if (storage.UsesPostgres)
        {
            services.AddDbContext<ProviderDbContext, PostgresProviderDbContext>(options =>
            {
                new NpgsqlDbContextOptionsBuilder(options.UseServerDatabase(storage))
                    .MigrationsHistoryTable(ProviderDbContext.MigrationsHistoryTable);
                options.UseOpenIddict();
            });
        }
        else
        {
            services.AddDbContext<ProviderDbContext, SqliteProviderDbContext>(options =>
            {
                new SqliteDbContextOptionsBuilder(options.UseServerDatabase(storage))
                    .MigrationsHistoryTable(ProviderDbContext.MigrationsHistoryTable);
                options.UseOpenIddict();
            });
        }

        // Sign-in cookies and form tokens must read the same in every server process on the database.
        services.AddDataProtection()
            .SetApplicationName("OrbitBastion.Server")
            .PersistKeysToDbContext<ProviderDbContext>();

        AddAccounts(services);
        AddOpenIdConnectServer(services);

        services.AddLocalization();
        // Russian, Korean and Chinese text as it is, not as a page of character references.
        services.Configure<WebEncoderOptions>(encoding => encoding.TextEncoderSettings = new TextEncoderSettings(UnicodeRanges.All));
        // The pages are found in this assembly by name: under a test host the entry assembly is not the server.
        services.AddRazorPages(options =>
            {
                options.RootDirectory = "/Provider/Pages";
                options.Conventions.ConfigureFilter(new AccountPageHeaders());
            })
            .AddApplicationPart(typeof(SignInProviderExtensions).Assembly)
            .AddViewLocalization()
            .AddDataAnnotationsLocalization(localization =>
                localization.DataAnnotationLocalizerProvider = (_, factory) => factory.Create(typeof(AccountText)));
        services.AddAntiforgery(options => options.Cookie.Name = ProviderIdentity.AntiforgeryCookieName);
        services.AddHostedService<ProviderStartup>();
        return builder;
    }

    /// <summary>Maps the account pages, their style sheet and the OpenID Connect endpoints.</summary>
    public static WebApplication MapSignInProvider(this WebApplication app)
    {
        // The pages speak the player's language; the game's API stays as it is.
        var localization = AccountText.Localization();
        app.UseWhen(
            http => http.Request.Path.StartsWithSegments(AccountPaths.Home) || http.Request.Path.StartsWithSegments(ProviderEndpoints.AuthorizationPath),
            pages => pages.UseRequestLocalization(localization));
        app.MapRazorPages();
        ProviderEndpoints.Map(app);
        app.MapGet(AccountPaths.StyleSheet, () =>
        {
            var css = Assembly.GetExecutingAssembly().GetManifestResourceStream(StyleSheetResource)
                ?? throw new InvalidOperationException($"The account style sheet {StyleSheetResource} is not in the server.");
            return Results.Stream(css, "text/css; charset=utf-8");
        }).ExcludeFromDescription();
        return app;
    }

    private static void AddAccounts(IServiceCollection services)
    {
        services.AddAuthentication().AddIdentityCookies(cookies => cookies.ApplicationCookie!.Configure(cookie =>
        {
            cookie.Cookie.Name = ProviderIdentity.CookieName;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Lax;
            cookie.LoginPath = AccountPaths.SignIn;
            cookie.LogoutPath = AccountPaths.SignOut;
            cookie.AccessDeniedPath = AccountPaths.SignIn;
            cookie.ExpireTimeSpan = TimeSpan.FromDays(14);
            cookie.SlidingExpiration = true;
        }));

        services.AddIdentityCore<ProviderUser>(identity =>
            {
                identity.User.RequireUniqueEmail = true;
                identity.SignIn.RequireConfirmedAccount = false;
                identity.Password.RequiredLength = ProviderIdentity.PasswordMinLength;
                identity.Password.RequireDigit = false;
                identity.Password.RequireLowercase = false;
                identity.Password.RequireUppercase = false;
                identity.Password.RequireNonAlphanumeric = false;
                identity.Password.RequiredUniqueChars = 1;
                identity.Lockout.AllowedForNewUsers = true;
                identity.Lockout.MaxFailedAccessAttempts = ProviderIdentity.MaxFailedSignIns;
                identity.Lockout.DefaultLockoutTimeSpan = ProviderIdentity.LockoutWait;
                identity.ClaimsIdentity.UserIdClaimType = Claims.Subject;
                identity.ClaimsIdentity.UserNameClaimType = Claims.Name;
                identity.ClaimsIdentity.EmailClaimType = Claims.Email;
            })
            .AddSignInManager()
            .AddEntityFrameworkStores<ProviderDbContext>();
    }

    private static void AddOpenIdConnectServer(IServiceCollection services)
    {
        services.AddOpenIddict()
            .AddCore(core => core.UseEntityFrameworkCore().UseDbContext<ProviderDbContext>())
            .AddServer(server =>
            {
                server.SetAuthorizationEndpointUris(ProviderEndpoints.AuthorizationPath.TrimStart('/'))
                    .SetTokenEndpointUris(ProviderEndpoints.TokenPath.TrimStart('/'))
                    .SetUserInfoEndpointUris(ProviderEndpoints.UserInfoPath.TrimStart('/'));

                // The desktop game's flow and nothing else: no implicit, hybrid, password or client
                // credentials grants, and PKCE on every request.
                server.AllowAuthorizationCodeFlow().RequireProofKeyForCodeExchange();
                server.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.Email);
                server.RegisterClaims(Claims.Subject, Claims.Name, Claims.Email);

                // Codes and access tokens are sealed with the key ring the database shares, so any
                // server process redeems a code another one issued. OpenIddict still wants a key for
                // its encrypted-JWT format, which nothing here uses: a key of the moment is enough.
                server.UseDataProtection();
                server.AddEphemeralEncryptionKey();

                // A request that cannot go back to the game is explained on a page, not in bare text.
                server.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableErrorPassthrough()
                    .EnableTokenEndpointPassthrough()
                    .EnableUserInfoEndpointPassthrough();
            });

        // ID tokens carry the server's issuer and its key, so the server's own provider sign-in trusts
        // them. "code_challenge_method=plain" goes: it offers no protection against a stolen code.
        services.AddOptions<OpenIddictServerOptions>()
            .Configure<SigningKeys, AuthOptions>((server, keys, auth) =>
            {
                server.CodeChallengeMethods.Remove(CodeChallengeMethods.Plain);
                server.SigningCredentials.Add(keys.Credentials);
                if (!string.IsNullOrEmpty(auth.Issuer))
                {
                    server.Issuer = new Uri(auth.Issuer, UriKind.Absolute);
                }
            });
        services.AddOptions<OpenIddictServerAspNetCoreOptions>()
            .Configure<AuthOptions>((aspNetCore, auth) =>
                aspNetCore.DisableTransportSecurityRequirement = ServesPlainHttpOnLoopback(auth.Issuer));
    }

    // On loopback the server speaks plain HTTP; anywhere else OpenIddict insists on HTTPS.
    private static bool ServesPlainHttpOnLoopback(string issuer) =>
        Uri.TryCreate(issuer, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
}
