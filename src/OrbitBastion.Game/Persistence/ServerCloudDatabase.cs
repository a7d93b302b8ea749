using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The cloud save tree of the game server. With offline persistence, updates go to the local queue
/// first and are sent in order, for the user who made them, whenever the server answers; the last value
/// read of a node is kept, so a start without a connection still reads it (with the queued updates on top).
/// </summary>
public sealed class ServerCloudDatabase : ICloudDatabase, IDisposable
{
    /// <summary>How long the sender waits after a failed send before trying again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private readonly ServiceClient _client;
    private readonly IAuthService _auth;
    private readonly CloudOfflineStore? _queue;
    private readonly string _routePrefix;
    private readonly Log _log;
    private readonly ICrashReporter _crashReporter;
    private readonly ConcurrentDictionary<long, TaskCompletionSource> _acknowledgements = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly object _gate = new();
    private Task _flushing = Task.CompletedTask;
    private bool _flushAgain;
    private bool _retryScheduled;

    /// <param name="routePrefix">"db/v1/" for the players' tree, "legacy-db/v1/" for the older one.</param>
    /// <param name="queue">The offline persistence; null for a database that is only read.</param>
    public ServerCloudDatabase(ServiceClient client, IAuthService auth, CloudOfflineStore? queue, string routePrefix, Log log, ICrashReporter crashReporter)
    {
        _client = client;
        _auth = auth;
        _queue = queue;
        _routePrefix = routePrefix;
        _log = log;
        _crashReporter = crashReporter;
        _auth.StateChanged += Flush;
    }

    /// <summary>How many updates wait to be sent.</summary>
    public int PendingWrites => _queue?.Count() ?? 0;

    public ICloudDatabaseReference GetReference(string path) => new ServerCloudReference(this, path.Trim('/'));

    /// <summary>Sends what waits, in order; a send in progress takes the new work along.</summary>
    public void Flush()
    {
        if (_queue is null || _stopping.IsCancellationRequested)
        {
            return;
        }

        lock (_gate)
        {
            if (!_flushing.IsCompleted)
            {
                _flushAgain = true;
                return;
            }

            _flushing = Task.Run(FlushLoopAsync);
        }
    }

    /// <summary>Completes when nothing of the current user waits any more or a send failed.</summary>
    public Task FlushAsync()
    {
        Flush();
        lock (_gate)
        {
            return _flushing;
        }
    }

    public void Dispose()
    {
        _auth.StateChanged -= Flush;
        _stopping.Cancel();
    }

    internal async Task<CloudDataSnapshot> ReadAsync(string path)
    {
        if (_queue is not null)
        {
            // Updates still waiting would be missing from the server's answer.
            await FlushAsync();
        }

        JsonNode? value;
        List<JsonObject> pending;
        try
        {
            string token = await _auth.GetIdTokenAsync() ?? throw new ServiceUnreachableException("not signed in, or the sign-in cannot be renewed now");
            value = await _client.SendAsync(HttpMethod.Get, Route(path), bearer: token);
            _queue?.Cache(path, value);
            pending = _queue?.PendingFor(path) ?? [];
        }
        catch (ServiceUnreachableException) when (_queue is not null && (_queue.Cached(path).Found || _queue.PendingFor(path).Count > 0))
        {
            _log.Warning("Cloud node read from the offline copy: " + path);
            value = _queue.Cached(path).Value;
            pending = _queue.PendingFor(path);
        }

        // What this device wrote and the server has not taken yet belongs to the node as the player knows it.
        foreach (JsonObject update in pending)
        {
            value = CloudTree.Apply(value, update);
        }

        return new CloudDataSnapshot(path, value);
    }

    /// <summary>Queues the update before returning, then sends it in the background; the task ends when the server took it.</summary>
    internal Task UpdateChildren(string path, JsonObject update)
    {
        if (_queue is null)
        {
            throw new InvalidOperationException("this cloud database is read-only");
        }

        string userId = _auth.CurrentUser?.UserId ?? throw new InvalidOperationException("cloud updates need a signed-in user");
        long id = _queue.Enqueue(userId, path, update);
        var acknowledged = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _acknowledgements[id] = acknowledged;
        Flush();
        return acknowledged.Task;
    }

    private string Route(string path) =>
        _routePrefix + string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));

    private async Task FlushLoopAsync()
    {
        bool failed = false;
        try
        {
            do
            {
                lock (_gate)
                {
                    _flushAgain = false;
                }

                failed = !await SendPendingAsync();
            }
            while (!failed && AgainRequested());
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            // The game is closing with an update on its way: it stays queued for the next start.
            return;
        }
        catch (Exception exception)
        {
            failed = true;
            _crashReporter.RecordException(exception);
        }

        if (failed)
        {
            ScheduleRetry();
        }
    }

    private bool AgainRequested()
    {
        lock (_gate)
        {
            return _flushAgain;
        }
    }

    /// <summary>Sends the current user's updates oldest first; false when the server could not take one now.</summary>
    private async Task<bool> SendPendingAsync()
    {
        while (!_stopping.IsCancellationRequested && _auth.CurrentUser?.UserId is { } userId && _queue!.Oldest(userId) is { } write)
        {
            string? token = await _auth.GetIdTokenAsync(_stopping.Token);
            if (token is null || _auth.CurrentUser?.UserId != userId)
            {
                return false;
            }

            try
            {
                await _client.SendAsync(HttpMethod.Patch, Route(write.Path), write.Update, token, _stopping.Token);
            }
            catch (ServiceUnreachableException exception)
            {
                _log.Warning($"Cloud update kept for later: {exception.Message}");
                return false;
            }
            catch (ServiceException exception) when (exception.Status is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden || (int)exception.Status >= 500)
            {
                // A token the server no longer takes, or a server in trouble: the update waits.
                _log.Warning($"Cloud update kept for later: {exception.Message}");
                if (exception.Status == HttpStatusCode.Unauthorized)
                {
                    await _auth.RefreshSessionAsync(_stopping.Token);
                }

                return false;
            }
            catch (ServiceException exception)
            {
                // The server will never take this update (too large, malformed): keeping it would hold back every later one.
                _log.Error($"Cloud update refused and dropped: {exception.Message}");
                _crashReporter.RecordException(exception);
                Complete(write.Id, exception);
                _queue.Remove(write.Id);
                continue;
            }

            _queue.Remove(write.Id);
            KeepInOfflineCopy(write);
            Complete(write.Id, null);
        }

        return true;
    }

    /// <summary>A taken update joins the offline copy of its node, so an offline start reads it.</summary>
    private void KeepInOfflineCopy(QueuedCloudWrite write)
    {
        (bool found, JsonNode? cached) = _queue!.Cached(write.Path);
        if (found)
        {
            _queue.Cache(write.Path, CloudTree.Apply(cached, write.Update));
        }
    }

    private void Complete(long id, Exception? failure)
    {
        if (_acknowledgements.TryRemove(id, out TaskCompletionSource? acknowledged))
        {
            if (failure is null)
            {
                acknowledged.TrySetResult();
            }
            else
            {
                acknowledged.TrySetException(failure);
            }
        }
    }

    private void ScheduleRetry()
    {
        lock (_gate)
        {
            if (_retryScheduled || _stopping.IsCancellationRequested)
            {
                return;
            }

            _retryScheduled = true;
        }

        _ = RetryLaterAsync();
    }

    private async Task RetryLaterAsync()
    {
        try
        {
            await Task.Delay(RetryInterval, _stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            lock (_gate)
            {
                _retryScheduled = false;
            }
        }

        Flush();
    }
}
