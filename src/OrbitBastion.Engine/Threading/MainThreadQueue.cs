using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace OrbitBastion.Engine.Threading;

/// <summary>
/// Work posted from any thread and run on the main thread when the frame loop drains the queue.
/// Installed as the main thread's synchronisation context, it brings every <c>await</c> back there.
/// </summary>
[SuppressMessage("Naming", "CA1711", Justification = "It is a queue: work waits in it for the main thread.")]
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public MainThreadQueue()
    {
        Context = new QueueSynchronizationContext(this);
    }

    /// <summary>The synchronisation context that posts into this queue.</summary>
    public SynchronizationContext Context { get; }

    public int PendingCount => _queue.Count;

    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    public void Post(SendOrPostCallback callback, object? state) => _queue.Enqueue((callback, state));

    /// <summary>Runs what is queued now; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            item.Callback(item.State);
        }
    }

    /// <summary>Makes <c>await</c> on the calling thread resume through this queue.</summary>
    public void InstallOnCurrentThread() => SynchronizationContext.SetSynchronizationContext(Context);

    private sealed class QueueSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => queue.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Send would block the main thread.");

        public override SynchronizationContext CreateCopy() => this;
    }
}
