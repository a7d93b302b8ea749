/*
 * Assembles the game server in two steps: AddGameServer fills the builder before the host is
 * built, and MapGameServer then orders the middleware and maps the endpoints on the built
 * application. Settings are bound once into plain singleton objects, so the same LimitOptions
 * instance steers the body limit, the rate limiter and the proxy handling in both steps. The
 * listening addresses feed Kestrel, the fallback token issuer and the check that refuses plain
 * HTTP off loopback. Bearer tokens pass through a cache of checked tokens, and the player found
 * there or by full validation becomes the rate limiter's partition.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.IdentityModel.JsonWebTokens;
using OrbitBastion.Server.Auth;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Game;
using OrbitBastion.Server.LevelArchive;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.RemoteConfig;
using OrbitBastion.Server.Saves;
using OrbitBastion.Server.Storage;
using Prometheus;

namespace OrbitBastion.Server.Hosting;

/// <summary>Builds the game server: settings, storage, token checks, limits, and the endpoint groups.</summary>
public static class ServerSetup
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DataDirKey = "data-dir";

    /// <summary>Everything the game server needs, registered on the builder.</summary>
    public static WebApplicationBuilder AddGameServer(this WebApplicationBuilder builder)
    {
        ConfigurationManager config = builder.Configuration;
        // A missing or empty setting falls back to DefaultUrl; the same string is used below for
        // the issuer and the clear-text check, so all three agree.
        string urls = config[WebHostDefaults.ServerUrlsKey] is { Length: > 0 } configured ? configured : DefaultUrl;
        builder.WebHost.UseUrls(urls);

        var storage = new StorageOptions
        {
            DataDirectory = ServerDataFolder.Resolve(config[DataDirKey]),
            PostgresConnectionString = config.GetConnectionString(StorageOptions.PostgresConnectionStringName),
        };
        // Does nothing when the folder exists. It runs before any service is built, so whatever
        // opens a file there finds the folder.
        Directory.CreateDirectory(storage.DataDirectory);
        builder.Services.AddSingleton(storage);

        AuthOptions auth = Bind<AuthOptions>(builder, AuthOptions.SectionName);
        if (string.IsNullOrWhiteSpace(auth.Issuer))
        {
            // Changes the instance that Bind has already registered, so every consumer of
            // AuthOptions sees the filled-in issuer.
            auth.Issuer = BaseAddressOf(urls);
        }

        Bind<SaveTreeOptions>(builder, SaveTreeOptions.SectionName);
        Bind<RemoteConfigOptions>(builder, RemoteConfigOptions.SectionName);
        Bind<LevelArchiveOptions>(builder, LevelArchiveOptions.SectionName);
        Bind<RewardOptions>(builder, RewardOptions.SectionName);
        Bind<RankingOptions>(builder, RankingOptions.SectionName);
        LimitOptions limits = Bind<LimitOptions>(builder, LimitOptions.SectionName);
        // Runs before the host is built, so a refused address stops the start before any port is
        // opened.
        RefuseClearTextOffLoopback(urls, limits);

        // Registered here as the default clock; a later registration of TimeProvider, such as one
        // made through Program.Build's replaceServices, wins over it.
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddGameDatabase(storage);
        builder.Services.AddSingleton<SigningKeys>();
        builder.Services.AddSingleton<GameTokens>();
        builder.Services.AddSingleton<CheckedTokens>();
        builder.Services.AddAuthServices();
        builder.Services.AddSaveServices();
        builder.Services.AddGameServices();
        builder.Services.AddSingleton<RemoteConfigDocument>();

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // LimitOptions defaults to 1024 * 1024, which is 1,048,576 bytes; a larger body is
            // refused unless an endpoint sets its own limit.
            kestrel.Limits.MaxRequestBodySize = limits.MaxRequestBodyBytes;
            kestrel.AddServerHeader = false;
        });
        // On shutdown, requests still running get up to 20 seconds to finish before the host gives
        // up waiting.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(20));
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.PropertyNameCaseInsensitive = true);

        builder.Services
            .AddAuthentication(JwtBearerDefaults.AuthenticationScheme)
            .AddJwtBearer();
        // Configured through the container because the validation parameters and the token cache
        // come from singletons that exist only once the host is built.
        builder.Services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme)
            .Configure<GameTokens, CheckedTokens>((bearer, tokens, checkedTokens) =>
            {
                // Keeps claim names as they stand in the token. With mapping on, "sub" would be
                // renamed, and the rate limiter and the request log, which look it up by that
                // name, would not find the player.
                bearer.MapInboundClaims = false;
                bearer.TokenValidationParameters = tokens.ValidationParameters();
                // The cache gets the same clock tolerance as the full validation, so both judge a
                // token's expiry by one rule.
                TimeSpan skew = bearer.TokenValidationParameters.ClockSkew;
                bearer.Events = new JwtBearerEvents
                {
                    OnMessageReceived = context =>
                    {
                        // A hit sets the principal and ends authentication here, so the handler
                        // neither parses nor validates the token again and OnTokenValidated does
                        // not run. On a miss the handler goes on with its full validation.
                        if (checkedTokens.Find(context.Request.Headers.Authorization, skew) is { } principal)
                        {
                            context.Principal = principal;
                            context.Success();
                        }

                        return Task.CompletedTask;
                    },
                    OnTokenValidated = context =>
                    {
                        // Reached only after full validation has succeeded, so only accepted
                        // tokens enter the cache.
                        checkedTokens.Remember(context.SecurityToken, context.Principal!, skew);
                        return Task.CompletedTask;
                    },
                    OnChallenge = async context =>
                    {
                        // Stops the handler from writing its own challenge, so that the JSON error
                        // below is the one response.
                        context.HandleResponse();
                        await ErrorResponses.WriteAsync(context.HttpContext, StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, "A valid ID token is required.");
                    },
                    OnForbidden = context => ErrorResponses.WriteAsync(context.HttpContext, StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "This token may not do that."),
                };
            });
        builder.Services.AddAuthorization();

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                // A player is limited by its token's subject; before sign-in, by its address.
                string partition = context.User.FindFirst(JwtRegisteredClaimNames.Sub)?.Value is { } user
                    ? "user:" + user
                    : "addr:" + context.Connection.RemoteIpAddress;
                // The prefixes keep a subject and an address with the same text in separate
                // partitions. The options factory runs only when a partition has no limiter yet.
                // With the defaults of 600 requests and one minute, the 601st request in a window
                // gets 429 at once, because QueueLimit 0 lets nothing wait.
                return RateLimitPartition.GetFixedWindowLimiter(partition, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = limits.RequestsPerWindow,
                    Window = limits.Window,
                    QueueLimit = 0,
                });
            });
            limiter.OnRejected = (rejected, cancellation) => new ValueTask(ErrorResponses.WriteAsync(
                rejected.HttpContext, StatusCodes.Status429TooManyRequests, ErrorCodes.TooManyRequests, "Too many requests; try again later."));
        });

        if (limits.BehindProxy)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                // The default lists know only loopback, so headers from a proxy on another host
                // would be ignored; with both lists empty the sender's address is not checked.
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
            });
        }

        return builder;
    }

    /// <summary>The middleware order and every endpoint group of the game server.</summary>
    public static WebApplication MapGameServer(this WebApplication app)
    {
        if (app.Services.GetRequiredService<LimitOptions>().BehindProxy)
        {
            // Goes first, so that later steps, the limiter's address partition among them, see the
            // client's address and scheme instead of the proxy's.
            app.UseForwardedHeaders();
        }

        app.UseErrorBodies();
        app.UseRequestLog();
        // Must stay ahead of the rate limiter, which reads the subject from the user; placed after
        // it, signed-in players would be counted by address.
        app.UseGameAuthentication();
        app.UseRateLimiter();
        app.UseAuthorization();

        // The empty prefix leaves paths unchanged; the group exists so that the conventions of
        // AsGameEndpoints cover each endpoint mapped on it below.
        RouteGroupBuilder game = app.MapGroup("").AsGameEndpoints();
        game.MapGet("/healthz", () => Results.Json(new { status = "ok" }));
        game.MapMetrics("/metrics", app.Services.GetRequiredService<ServerMetrics>().Registry);
        game.MapAuthEndpoints();
        game.MapSaveEndpoints();
        game.MapRemoteConfigEndpoints();
        game.MapLevelArchiveEndpoints();
        game.MapGameEndpoints();
        return app;
    }

    private static T Bind<T>(WebApplicationBuilder builder, string section) where T : class, new()
    {
        // Get returns null when the section is absent, and the class defaults then apply. The
        // value is read once, so a later change of the configuration needs a restart.
        T options = builder.Configuration.GetSection(section).Get<T>() ?? new T();
        builder.Services.AddSingleton(options);
        return options;
    }

    /// <summary>"http://127.0.0.1:5080/" from the first listening address: the issuer of the server's tokens.</summary>
    public static string BaseAddressOf(string urls)
    {
        string first = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
        var uri = new Uri(first);
        // Keeps only scheme, host and port: any path is dropped, and so is a port that is the
        // scheme's default.
        return uri.GetLeftPart(UriPartial.Authority) + "/";
    }

    /// <summary>Plain HTTP is for loopback; anywhere else the server speaks HTTPS or sits behind a TLS proxy.</summary>
    private static void RefuseClearTextOffLoopback(string urls, LimitOptions limits)
    {
        if (limits.BehindProxy)
        {
            return;
        }

        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var uri = new Uri(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal));
            // A host name is not looked up: one that Uri does not itself count as loopback fails
            // TryParse and is treated as off loopback.
            bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host, out IPAddress? address) && IPAddress.IsLoopback(address));
            if (uri.Scheme == Uri.UriSchemeHttp && !loopback)
            {
                throw new InvalidOperationException(
                    $"Refusing plain HTTP on {url}: off loopback the server needs HTTPS, or Limits:BehindProxy=true behind a TLS-terminating proxy.");
            }
        }
    }
}
