using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenIddict.Abstractions;

namespace OrbitBastion.Server.Provider;

/// <summary>
/// Brings the provider's tables up to date and registers the desktop game before the server takes
/// its first request.
/// </summary>
public sealed class ProviderStartup(IServiceScopeFactory scopes, ILogger<ProviderStartup> logger) : IHostedLifecycleService
{
    /// <inheritdoc />
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ProviderDbContext>();
        await db.Database.MigrateAsync(cancellationToken);

        var applications = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
        await RegisterDesktopClientAsync(applications, cancellationToken);
    }

    private async Task RegisterDesktopClientAsync(IOpenIddictApplicationManager applications, CancellationToken cancellationToken)
    {
        var descriptor = DesktopClient.Describe();
        var existing = await applications.FindByClientIdAsync(DesktopClient.ClientId, cancellationToken);
        if (existing is not null)
        {
            try
            {
                await applications.UpdateAsync(existing, descriptor, cancellationToken);
            }
            catch (OpenIddictExceptions.ConcurrencyException)
            {
                // Another server process on the same database wrote the same registration meanwhile.
                ProviderLog.ClientWrittenElsewhere(logger, DesktopClient.ClientId);
            }

            return;
        }

        try
        {
            await applications.CreateAsync(descriptor, cancellationToken);
            ProviderLog.ClientRegistered(logger, DesktopClient.ClientId);
        }
        catch (DbUpdateException)
        {
            // Another server process on the same database may have registered it at the same moment.
            if (await applications.FindByClientIdAsync(DesktopClient.ClientId, cancellationToken) is null)
            {
                throw;
            }

            ProviderLog.ClientWrittenElsewhere(logger, DesktopClient.ClientId);
        }
    }

    /// <inheritdoc />
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <inheritdoc />
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <inheritdoc />
    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <inheritdoc />
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <inheritdoc />
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
