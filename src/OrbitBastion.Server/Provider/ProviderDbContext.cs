using Microsoft.AspNetCore.DataProtection.EntityFrameworkCore;
using Microsoft.AspNetCore.Identity.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore;

namespace OrbitBastion.Server.Provider;

/// <summary>
/// The sign-in provider's tables: accounts, the registered client, authorization codes and the key
/// ring that protects sign-in cookies and forms. They share the game server's database, with a
/// migration history of their own so the two schemas move independently.
/// </summary>
public abstract class ProviderDbContext(DbContextOptions options)
    : IdentityDbContext<ProviderUser>(options), IDataProtectionKeyContext
{
    /// <summary>Where this context records the migrations it applied.</summary>
    public const string MigrationsHistoryTable = "__ProviderMigrationsHistory";

    /// <inheritdoc />
    public DbSet<DataProtectionKey> DataProtectionKeys => Set<DataProtectionKey>();

    /// <inheritdoc />
    protected override void OnModelCreating(ModelBuilder builder)
    {
        base.OnModelCreating(builder);
        builder.UseOpenIddict();
        builder.Entity<ProviderUser>().Property(u => u.DisplayName).HasMaxLength(ProviderUser.DisplayNameMaxLength);

        // The provider's tables sit beside the game server's in one database; a prefix says whose they are.
        foreach (var entity in builder.Model.GetEntityTypes())
        {
            if (entity.GetTableName() is { } table && entity.BaseType is null)
            {
                entity.SetTableName(TablePrefix + ToSnakeCase(table.Replace("AspNet", "").Replace("OpenIddict", "")));
            }
        }
    }

    private const string TablePrefix = "provider_";

    private static string ToSnakeCase(string name) =>
        string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
