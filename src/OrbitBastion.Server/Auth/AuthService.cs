/*
 * Issues and ends sessions, each made of a signed ID token and a refresh token that is stored only
 * as a hash. Both sign-ins and the refresh stage a new token with AddRefreshToken, save it, and
 * only then build the answer with SessionOf. Every write happens inside the write gate, which is
 * held until the method leaves its using block. Times are Unix milliseconds from the injected
 * clock, so stored and current values compare directly.
 */
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Auth;

/// <summary>Sign-in, refresh and sign-out: players, their ID tokens and their rotating refresh tokens.</summary>
public sealed class AuthService(
    GameDb db, StoreWriteGate writeGate, GameTokens tokens, AuthOptions options, ServerMetrics metrics, TimeProvider clock)
{
    public const string AnonymousProvider = "anonymous";

    /// <summary>
    /// Each call makes a new player. Player and token go into one SaveChanges, so neither is stored
    /// without the other.
    /// </summary>
    public async Task<Session> SignInAnonymouslyAsync(CancellationToken cancellationToken)
    {
        var user = new UserAccount { Id = NewUserId(), Provider = AnonymousProvider, CreatedAt = Now() };
        using (await writeGate.EnterAsync(cancellationToken))
        {
            db.Users.Add(user);
            string refresh = AddRefreshToken(user.Id);
            await db.SaveChangesAsync(cancellationToken);
            // Counted after the save, so a failed sign-in does not raise the number.
            metrics.SignIns.WithLabels(AnonymousProvider).Inc();
            return SessionOf(user, refresh);
        }
    }

    /// <summary>The player linked to the provider account, made on its first sign-in; name and e-mail follow the token.</summary>
    public async Task<Session> SignInWithProviderAsync(ProviderIdentity identity, CancellationToken cancellationToken)
    {
        using (await writeGate.EnterAsync(cancellationToken))
        {
            // At most two passes: only a unique violation on the first one loops, and any other
            // failure, or a second violation, goes to the caller.
            for (int attempt = 0; ; attempt++)
            {
                // Issuer and subject together identify the account; the e-mail is not used, since
                // it may change or be missing.
                UserAccount? user = await db.Users.SingleOrDefaultAsync(
                    u => u.Issuer == identity.Issuer && u.Subject == identity.Subject, cancellationToken);
                if (user is null)
                {
                    user = new UserAccount
                    {
                        Id = NewUserId(),
                        Provider = identity.Provider,
                        Issuer = identity.Issuer,
                        Subject = identity.Subject,
                        CreatedAt = Now(),
                    };
                    db.Users.Add(user);
                }

                // Overwritten at every sign-in, also with null when the identity has no such
                // value.
                user.DisplayName = identity.DisplayName;
                user.Email = identity.Email;
                string refresh = AddRefreshToken(user.Id);
                try
                {
                    await db.SaveChangesAsync(cancellationToken);
                }
                catch (DbUpdateException failure) when (attempt == 0 && StorageErrors.IsUniqueViolation(failure))
                {
                    // Another server process linked the same account a moment ago: take that player.
                    db.ChangeTracker.Clear();
                    // Clearing the tracker drops both the rejected player and its refresh token,
                    // which would otherwise be inserted again. The next pass finds the stored
                    // player and stages a token for that id.
                    continue;
                }

                metrics.SignIns.WithLabels(identity.Provider).Inc();
                return SessionOf(user, refresh);
            }
        }
    }

    /// <summary>A new session for a live refresh token; the token is used up, so a second use fails.</summary>
    public async Task<Session> RefreshAsync(string refreshToken, CancellationToken cancellationToken)
    {
        // The database holds hashes only, so the lookup has to hash the presented token the same
        // way.
        string hash = GameTokens.HashRefreshToken(refreshToken);
        long now = Now();
        using (await writeGate.EnterAsync(cancellationToken))
        {
            // ExecuteUpdate writes at once, outside SaveChanges. The transaction ties ending the
            // old token to storing the new one: if anything throws before the commit, the old
            // token stays live and the client can try again.
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            RefreshToken? stored = await db.RefreshTokens.AsNoTracking().SingleOrDefaultAsync(t => t.TokenHash == hash, cancellationToken);
            // Ending the token only if it is still live makes two concurrent refreshes yield one session.
            int ended = stored is null ? 0 : await db.RefreshTokens
                .Where(t => t.Id == stored.Id && t.EndedAt == null && t.ExpiresAt > now)
                .ExecuteUpdateAsync(set => set.SetProperty(t => t.EndedAt, now), cancellationToken);
            // Zero covers every refusal at once: no such hash, already ended, or expired. A token
            // whose ExpiresAt equals now counts as expired.
            if (ended == 0)
            {
                throw ApiException.Unauthorized("The refresh token is unknown, used, revoked or expired.");
            }

            // A missing player throws before the commit, so the ending of the token is rolled back
            // too.
            UserAccount user = await db.Users.AsNoTracking().SingleOrDefaultAsync(u => u.Id == stored!.UserId, cancellationToken)
                ?? throw ApiException.Unauthorized("The refresh token's player no longer exists.");
            string refresh = AddRefreshToken(user.Id);
            await db.SaveChangesAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return SessionOf(user, refresh);
        }
    }

    /// <summary>
    /// Ends the token if it has not ended yet; expiry is not checked, and no match is not an error,
    /// so repeating a sign-out is harmless. The first EndedAt is kept.
    /// </summary>
    public async Task SignOutAsync(string refreshToken, CancellationToken cancellationToken)
    {
        string hash = GameTokens.HashRefreshToken(refreshToken);
        long now = Now();
        using (await writeGate.EnterAsync(cancellationToken))
        {
            await db.RefreshTokens
                .Where(t => t.TokenHash == hash && t.EndedAt == null)
                .ExecuteUpdateAsync(set => set.SetProperty(t => t.EndedAt, now), cancellationToken);
        }
    }

    /// <summary>
    /// Covers a token that outlives its player: the caller gets an unauthorized error instead of
    /// null.
    /// </summary>
    public async Task<UserAccount> GetUserAsync(string userId, CancellationToken cancellationToken) =>
        await db.Users.AsNoTracking().SingleOrDefaultAsync(u => u.Id == userId, cancellationToken)
        ?? throw ApiException.Unauthorized("The token's player no longer exists.");

    /// <summary>
    /// Only stages the row, so the caller must save. The returned plain token is the one chance to
    /// hand it to the client, as the row keeps just its hash. A lifetime of one hour would put
    /// ExpiresAt 3,600,000 after CreatedAt.
    /// </summary>
    private string AddRefreshToken(string userId)
    {
        (string token, string hash) = GameTokens.NewRefreshToken();
        long now = Now();
        db.RefreshTokens.Add(new RefreshToken
        {
            UserId = userId,
            TokenHash = hash,
            CreatedAt = now,
            ExpiresAt = now + (long)options.RefreshTokenLifetime.TotalMilliseconds,
        });
        return token;
    }

    /// <summary>
    /// Creates a new ID token on each call; the expiry it reports belongs to that token and not to
    /// the refresh token.
    /// </summary>
    private Session SessionOf(UserAccount user, string refreshToken) => new(
        user.Id, tokens.CreateIdToken(user), refreshToken, tokens.LifetimeSeconds, user.Provider, user.DisplayName, user.Email);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Format "D" gives 36 characters: 32 hexadecimal digits and four hyphens.
    /// </summary>
    private static string NewUserId() => Guid.NewGuid().ToString("D");
}
