using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// Releases device resources of assets on the main thread. Assets that the garbage collector takes hand their resources
/// here from the finalizer thread; the queue is drained at the end of every frame, after an unload of unused assets,
/// and whenever a back end calls <see cref="DrainPending"/>.
/// </summary>
public static class NativeResources
{
    private static readonly ConcurrentQueue<INativeResource> s_pending = new();

    /// <summary>Resources waiting for the main thread.</summary>
    public static int PendingCount => s_pending.Count;

    /// <summary>Releases at once on the main thread; from any other thread queues the release for the main thread.</summary>
    public static void Release(INativeResource? resource)
    {
        if (resource is null)
            return;
        if (MainThread.IsCurrent)
            ReleaseNow(resource);
        else
            s_pending.Enqueue(resource);
    }

    /// <summary>Releases everything queued so far. Main thread only.</summary>
    public static void DrainPending()
    {
        MainThread.Assert();
        int count = s_pending.Count;
        for (int i = 0; i < count && s_pending.TryDequeue(out INativeResource? r); i++)
            ReleaseNow(r);
    }

    private static void ReleaseNow(INativeResource resource)
    {
        try
        {
            resource.Release();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
