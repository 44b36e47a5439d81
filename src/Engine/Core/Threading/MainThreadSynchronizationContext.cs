using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Synchronization context of the main thread: continuations posted to it run at a fixed point of the
/// next frame (before routines resume), so an awaited call comes back to the frame loop.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, ManualResetEventSlim? Done)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state, null));

    /// <summary>Runs at once on the main thread; from another thread waits until the next frame has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        _queue.Enqueue((d, state, done));
        done.Wait();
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
