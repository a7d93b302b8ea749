/*
 * Maps the storage entities to tables through one model that both databases share. AddGameDatabase
 * registers one of the two subclasses as GameDb, so callers can ask for the base type, and
 * DatabaseMigrator applies that subclass's migrations at start. A change to the mapping therefore
 * needs a new migration for each subclass. Contexts come from a pool and are reused, so no field
 * here may hold per-request state.
 */
using Microsoft.EntityFrameworkCore;

namespace OrbitBastion.Server.Storage;

/// <summary>
/// The game server's tables. Each database has its own subclass so that each keeps its own migrations;
/// the model is this one. Table and column names are lower snake case, so hand-written SQL reads the same on both.
/// </summary>
public abstract class GameDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<UserAccount> Users => Set<UserAccount>();

    public DbSet<RefreshToken> RefreshTokens => Set<RefreshToken>();

    public DbSet<SaveNode> SaveNodes => Set<SaveNode>();

    public DbSet<EventPack> EventPacks => Set<EventPack>();

    public DbSet<PlayerBest> PlayerBests => Set<PlayerBest>();

    public DbSet<RewardClaim> RewardClaims => Set<RewardClaim>();

    public DbSet<RewardCooldown> RewardCooldowns => Set<RewardCooldown>();

    /// <summary>
    /// EF Core builds the model once per context type and caches it, so nothing here may depend on
    /// the current request. It does not check the maximum lengths before saving: PostgreSQL rejects
    /// a longer text, while SQLite stores it. The entities have no navigation properties, so a user
    /// id makes no foreign key, and deleting a user leaves that user's rows in the other tables.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        modelBuilder.Entity<UserAccount>(user =>
        {
            user.ToTable("users");
            user.HasKey(u => u.Id);
            user.Property(u => u.Id).HasColumnName("id").HasMaxLength(36);
            user.Property(u => u.Provider).HasColumnName("provider").HasMaxLength(32);
            user.Property(u => u.Issuer).HasColumnName("issuer").HasMaxLength(512);
            user.Property(u => u.Subject).HasColumnName("subject").HasMaxLength(255);
            user.Property(u => u.DisplayName).HasColumnName("display_name").HasMaxLength(255);
            user.Property(u => u.Email).HasColumnName("email").HasMaxLength(320);
            user.Property(u => u.NickName).HasColumnName("nick_name").HasMaxLength(64);
            user.Property(u => u.NickNameKey).HasColumnName("nick_name_key").HasMaxLength(128);
            user.Property(u => u.CreatedAt).HasColumnName("created_at");
            // Both databases treat nulls in a unique index as distinct, so any number of anonymous
            // players with a null issuer and subject fit, while a second row for the same linked
            // account fails on save.
            user.HasIndex(u => new { u.Issuer, u.Subject }).IsUnique().HasDatabaseName("ix_users_issuer_subject");
            // Uniqueness rests on the compared form alone; nick_name has no index. Code that
            // changes a nickname must set both columns, or the old form stays taken.
            user.HasIndex(u => u.NickNameKey).IsUnique().HasDatabaseName("ix_users_nick_name_key");
        });

        modelBuilder.Entity<RefreshToken>(token =>
        {
            token.ToTable("refresh_tokens");
            token.HasKey(t => t.Id);
            token.Property(t => t.Id).HasColumnName("id");
            token.Property(t => t.UserId).HasColumnName("user_id").HasMaxLength(36);
            token.Property(t => t.TokenHash).HasColumnName("token_hash").HasMaxLength(64);
            token.Property(t => t.CreatedAt).HasColumnName("created_at");
            token.Property(t => t.ExpiresAt).HasColumnName("expires_at");
            token.Property(t => t.EndedAt).HasColumnName("ended_at");
            token.HasIndex(t => t.TokenHash).IsUnique().HasDatabaseName("ix_refresh_tokens_token_hash");
            token.HasIndex(t => t.UserId).HasDatabaseName("ix_refresh_tokens_user_id");
        });

        modelBuilder.Entity<SaveNode>(node =>
        {
            node.ToTable("save_nodes");
            // The root is part of the key, so the same key text may name one row under Users (0)
            // and another under LegacyDevices (1).
            node.HasKey(n => new { n.Root, n.Key });
            node.Property(n => n.Root).HasColumnName("root");
            node.Property(n => n.Key).HasColumnName("key").HasMaxLength(128);
            node.Property(n => n.Json).HasColumnName("json");
            // EF Core adds the version it loaded to the WHERE clause of the update. If two
            // requests load version 4 and one saves 5, the other matches no row and gets a
            // DbUpdateConcurrencyException. EF Core does not raise the number itself: the writing
            // code must, and raw SQL skips the check.
            node.Property(n => n.Version).HasColumnName("version").IsConcurrencyToken();
            node.Property(n => n.UpdatedAt).HasColumnName("updated_at");
        });

        modelBuilder.Entity<EventPack>(pack =>
        {
            pack.ToTable("event_packs");
            // A pack sent twice with the same nonce collides here instead of being stored again;
            // two players may use the same nonce.
            pack.HasKey(p => new { p.UserId, p.Nonce });
            pack.Property(p => p.UserId).HasColumnName("user_id").HasMaxLength(36);
            pack.Property(p => p.Nonce).HasColumnName("nonce").HasMaxLength(36);
            pack.Property(p => p.EventCount).HasColumnName("event_count");
            // A pack's runs stay together in its row: one write per pack, and the rankings read the bests.
            pack.Property(p => p.Runs).HasColumnName("runs").HasDefaultValue("[]");
            pack.Property(p => p.ReceivedAt).HasColumnName("received_at");
        });

        modelBuilder.Entity<PlayerBest>(best =>
        {
            best.ToTable("player_bests");
            // A player has at most one row per mode, period and start, so a better run has to
            // update that row, not insert another.
            best.HasKey(b => new { b.Mode, b.Period, b.PeriodStart, b.UserId });
            best.Property(b => b.Mode).HasColumnName("mode");
            best.Property(b => b.Period).HasColumnName("period");
            best.Property(b => b.PeriodStart).HasColumnName("period_start");
            best.Property(b => b.UserId).HasColumnName("user_id").HasMaxLength(36);
            best.Property(b => b.Value).HasColumnName("value");
            best.Property(b => b.ReachedAt).HasColumnName("reached_at");
            // The ranking order itself: best value first, the earlier of equals first.
            best.HasIndex(b => new { b.Mode, b.Period, b.PeriodStart, b.Value, b.ReachedAt, b.UserId })
                .IsDescending(false, false, false, true, false, false)
                .HasDatabaseName("ix_player_bests_rank");
        });

        modelBuilder.Entity<RewardClaim>(claim =>
        {
            claim.ToTable("reward_claims");
            // One event id gets one stored answer per player, whatever its status.
            claim.HasKey(c => new { c.UserId, c.EventId });
            claim.Property(c => c.UserId).HasColumnName("user_id").HasMaxLength(36);
            claim.Property(c => c.EventId).HasColumnName("event_id").HasMaxLength(36);
            claim.Property(c => c.ApplicationId).HasColumnName("application_id").HasMaxLength(64);
            claim.Property(c => c.Position).HasColumnName("position").HasMaxLength(64);
            claim.Property(c => c.RewardValue).HasColumnName("reward_value");
            claim.Property(c => c.Currency).HasColumnName("currency").HasMaxLength(32);
            claim.Property(c => c.ClientTime).HasColumnName("client_time").HasMaxLength(64);
            claim.Property(c => c.Status).HasColumnName("status").HasMaxLength(32);
            claim.Property(c => c.CreatedAt).HasColumnName("created_at");
        });

        modelBuilder.Entity<RewardCooldown>(cooldown =>
        {
            cooldown.ToTable("reward_cooldowns");
            // Each position of each application cools down on its own, and a later approval
            // overwrites the same row.
            cooldown.HasKey(c => new { c.UserId, c.ApplicationId, c.Position });
            cooldown.Property(c => c.UserId).HasColumnName("user_id").HasMaxLength(36);
            cooldown.Property(c => c.ApplicationId).HasColumnName("application_id").HasMaxLength(64);
            cooldown.Property(c => c.Position).HasColumnName("position").HasMaxLength(64);
            cooldown.Property(c => c.LastApprovedAt).HasColumnName("last_approved_at");
        });
    }
}

/// <summary>The embedded database: one SQLite file in the data folder.</summary>
public sealed class SqliteGameDb(DbContextOptions<SqliteGameDb> options) : GameDb(options);

/// <summary>The database for many players and several server processes.</summary>
public sealed class PostgresGameDb(DbContextOptions<PostgresGameDb> options) : GameDb(options);
