using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Synchronization context of the main thread: continuations posted to it run at a fixed point of the
/// next frame (before routines resume), so an awaited call comes back to the frame loop.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, ManualResetEventSlim? Done)> _queue = new();
    private volatile bool _closed;

    /// <summary>Queues the callback for the next frame; once the player has stopped it is dropped.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!_closed)
            _queue.Enqueue((d, state, null));
    }

    /// <summary>
    /// Runs at once on the main thread; from another thread waits until the next frame has run it. Once the player has
    /// stopped, a call from another thread fails instead of waiting for a frame that never comes.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent)
        {
            d(state);
            return;
        }
        if (_closed)
            throw new InvalidOperationException("The main thread's frame loop has stopped.");
        using var done = new ManualResetEventSlim();
        _queue.Enqueue((d, state, done));
        // Closing may have raced the enqueue: it runs or releases everything queued, so the wait still ends.
        done.Wait();
    }

    /// <summary>Runs what is still queued and refuses further work; the player calls this when it stops.</summary>
    internal void Close()
    {
        _closed = true;
        Drain();
        // Anything that slipped in after the last drain is released unrun.
        while (_queue.TryDequeue(out var item))
            item.Done?.Set();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Number of callbacks waiting for the next drain.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Runs what was queued before this call began; work queued meanwhile waits for the next drain.</summary>
    public void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                item.Done?.Set();
            }
        }
    }
}
