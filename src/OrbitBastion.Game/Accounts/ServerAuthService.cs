/*
 * Holds the player's session with the game server and hands out its ID token. The session is
 * loaded from the store at construction or comes from a sign-in request; afterwards Replace and
 * RefreshOnceAsync change the field and the store together under _gate. GetIdTokenAsync is the way
 * to a usable token and renews through RefreshSessionAsync when expiry is near. StateChanged
 * follows a sign-in or a sign-out but not a renewal, and goes to the main thread when one was
 * given.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The authentication service of the game server. The session survives restarts in the data folder; the
/// ID token is renewed through the refresh token a few minutes before it expires, and a refresh token
/// the server no longer accepts signs the user out.
/// </summary>
public sealed class ServerAuthService : IAuthService
{
    /// <summary>How long before its expiry an ID token is renewed.</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    private readonly ServiceClient _client;
    private readonly AuthSessionStore _store;
    private readonly SynchronizationContext? _mainThread;
    private readonly Log _log;
    private readonly Func<DateTimeOffset> _utcNow;
    /// <summary>
    /// Guards _session and _refreshing, and keeps the stored session in step with the one in
    /// memory. It is re-entrant, so a renewal started inside the lock can take it again.
    /// </summary>
    private readonly object _gate = new();
    private AuthSession? _session;
    /// <summary>
    /// The last renewal started. It stays here after it ends; a completed one is replaced by the
    /// next call that needs a renewal.
    /// </summary>
    private Task<bool>? _refreshing;

    public ServerAuthService(ServiceClient client, AuthSessionStore store, SynchronizationContext? mainThread, Log log, Func<DateTimeOffset>? utcNow = null)
    {
        _client = client;
        _store = store;
        _mainThread = mainThread;
        _log = log;
        _utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
        // Null means signed out. No event is raised for a restored session, so a new subscriber
        // has to read CurrentUser for the starting state.
        _session = store.Load();
        CurrentUser = _session?.ToUser();
    }

    public event Action? StateChanged;

    public AuthUser? CurrentUser { get; private set; }

    public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) =>
        SignInAsync("auth/v1/anonymous", new JsonObject(), cancellationToken);

    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential, CancellationToken cancellationToken = default) =>
        SignInAsync("auth/v1/credential", new JsonObject
        {
            ["provider"] = credential.Provider,
            ["id_token"] = credential.IdToken,
            ["nonce"] = credential.Nonce,
        }, cancellationToken);

    /// <summary>
    /// Gives null when nobody is signed in, or when the token has run out and could not be renewed.
    /// </summary>
    public async Task<string?> GetIdTokenAsync(CancellationToken cancellationToken = default)
    {
        AuthSession? session = Session;
        if (session is null)
        {
            return null;
        }

        // For a token that expires at 12:10, six minutes are left at 12:04 and it is returned as
        // it is; at 12:05 exactly five are left, which is not more than the margin, so it is
        // renewed.
        if (session.ExpiresAt - _utcNow() > RefreshMargin)
        {
            return session.IdToken;
        }

        // The result is not needed: the session is read again below, since a renewal, a sign-out
        // or another sign-in may have replaced it during the wait.
        await RefreshSessionAsync(cancellationToken);
        // Offline, a token that has not expired yet still serves.
        session = Session;
        return session is not null && session.ExpiresAt > _utcNow() ? session.IdToken : null;
    }

    /// <summary>
    /// False when there is no session, when the server refused the refresh token or when it could
    /// not be reached. Callers that arrive during a renewal get the same task, which runs with the
    /// cancellation token of the call that started it.
    /// </summary>
    public Task<bool> RefreshSessionAsync(CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            if (_session is null)
            {
                return Task.FromResult(false);
            }

            // One renewal at a time: the refresh token is rotated, so a second one would be refused.
            if (_refreshing is not { IsCompleted: false })
            {
                _refreshing = RefreshOnceAsync(_session, cancellationToken);
            }

            return _refreshing;
        }
    }

    public async Task SignOutAsync()
    {
        AuthSession? session = Session;
        if (session is null)
        {
            return;
        }

        // The local sign-out comes first, so it holds whatever the server answers. The local
        // variable still has the refresh token that the request needs.
        Replace(null);
        try
        {
            await _client.SendAsync(HttpMethod.Post, "auth/v1/sign-out", new JsonObject { ["refresh_token"] = session.RefreshToken });
        }
        catch (Exception exception) when (exception is ServiceException or ServiceUnreachableException)
        {
            // Signed out here all the same; the server forgets the token when it expires.
            _log.Warning($"Sign-out not confirmed by the server: {exception.Message}");
        }
    }

    private AuthSession? Session
    {
        get
        {
            lock (_gate)
            {
                return _session;
            }
        }
    }

    /// <summary>
    /// The session is replaced only after the answer has been read, so a failed or cancelled
    /// sign-in throws and leaves the earlier session in place.
    /// </summary>
    private async Task<AuthUser> SignInAsync(string path, JsonObject body, CancellationToken cancellationToken)
    {
        JsonNode? answer = await _client.SendAsync(HttpMethod.Post, path, body, cancellationToken: cancellationToken);
        AuthSession session = AuthSession.FromAnswer(answer, _utcNow());
        return Replace(session)!;
    }

    private async Task<bool> RefreshOnceAsync(AuthSession session, CancellationToken cancellationToken)
    {
        try
        {
            JsonNode? answer = await _client.SendAsync(HttpMethod.Post, "auth/v1/refresh", new JsonObject { ["refresh_token"] = session.RefreshToken }, cancellationToken: cancellationToken);
            AuthSession renewed = AuthSession.FromAnswer(answer, _utcNow());
            // A sign-out or a new sign-in may have happened during the request. The session is
            // then another object and the renewed tokens are dropped; storing them would bring the
            // former user back.
            lock (_gate)
            {
                // Same user, new tokens: the user object stays, so nobody sees a new sign-in.
                if (ReferenceEquals(_session, session))
                {
                    _session = renewed;
                    _store.Save(renewed);
                }
            }

            return true;
        }
        catch (ServiceException exception) when (exception.Status == HttpStatusCode.Unauthorized)
        {
            // Only the Unauthorized status ends the session. Other service errors pass to the
            // caller, and an unreachable server leaves the session for a later try.
            _log.Warning($"Kept sign-in no longer valid, signing out: {exception.ServiceMessage}");
            if (ReferenceEquals(Session, session))
            {
                Replace(null);
            }

            return false;
        }
        catch (ServiceUnreachableException exception)
        {
            _log.Warning($"Sign-in not renewed now: {exception.Message}");
            return false;
        }
    }

    private AuthUser? Replace(AuthSession? session)
    {
        AuthUser? user = session?.ToUser();
        lock (_gate)
        {
            _session = session;
            CurrentUser = user;
            if (session is null)
            {
                _store.Clear();
            }
            else
            {
                _store.Save(session);
            }
        }

        // Raised after the new state is in place, so a handler that reads CurrentUser sees the
        // user that belongs to the change.
        RaiseStateChanged();
        return user;
    }

    private void RaiseStateChanged()
    {
        // Without a main thread context, or already on it, handlers run before Replace returns;
        // otherwise they are posted and run later.
        if (_mainThread is null || SynchronizationContext.Current == _mainThread)
        {
            StateChanged?.Invoke();
        }
        else
        {
            _mainThread.Post(static state => ((ServerAuthService)state!).StateChanged?.Invoke(), this);
        }
    }
}
