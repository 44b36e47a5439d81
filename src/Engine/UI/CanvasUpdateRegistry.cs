using System.Buffers;

namespace Engine.UI;

/// <summary>The stages of a canvas update, in the order they run.</summary>
public enum CanvasUpdate
{
    Prelayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
}

/// <summary>Something rebuilt during the canvas update: layout roots, graphics, scroll views.</summary>
public interface ICanvasElement
{
    /// <summary>Rebuilds for one stage; layout elements get the three layout stages, graphics the two render stages.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>The element's transform (layout elements are rebuilt parents first).</summary>
    Transform Transform { get; }

    /// <summary>After every layout stage of this update ran.</summary>
    void LayoutComplete();

    /// <summary>After every render stage of this update ran.</summary>
    void GraphicUpdateComplete();

    /// <summary>Destroyed elements are dropped from the queues.</summary>
    bool IsDestroyed { get; }
}

/// <summary>
/// The queues of elements waiting for the next canvas update: a layout queue and a graphic queue, each holding an
/// element at most once. The canvas update runs the layout queue (shallowest first, through the three layout stages),
/// then the graphic queue (in the order queued, through the two render stages). Elements queued while a queue runs
/// are rebuilt in the same update, after it. Main thread only.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static Queues Q => EngineWorld.Current.GetService(() => new Queues());

    /// <summary>Queues an element for the layout stages; false when it was queued already.</summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element) => Q.Add(Q.Layout, element);

    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => TryRegisterCanvasElementForLayoutRebuild(element);

    /// <summary>Queues an element for the render stages; false when it was queued already.</summary>
    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element) => Q.Add(Q.Graphic, element);

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => TryRegisterCanvasElementForGraphicRebuild(element);

    /// <summary>Takes an element out of both queues.</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        if (!EngineWorld.HasCurrent || !EngineWorld.Current.TryGetService(out Queues? q) || q is null)
            return;
        q.Layout.Remove(element);
        q.Graphic.Remove(element);
    }

    public static bool IsRebuildingLayout() => Q.InLayout;

    public static bool IsRebuildingGraphics() => Q.InGraphics;

    /// <summary>Runs the layout queue through the three layout stages, then the size notices that layout caused.</summary>
    internal static void PerformLayout()
    {
        Queues q = Q;
        q.InLayout = true;
        try
        {
            for (int round = 0; round < 8 && q.Layout.Count > 0; round++)
            {
                ICanvasElement[] batch = q.Layout.Take(out int n);
                try
                {
                    batch.AsSpan(0, n).Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
                    for (int stage = (int)CanvasUpdate.Prelayout; stage <= (int)CanvasUpdate.PostLayout; stage++)
                        Run(batch, n, (CanvasUpdate)stage);
                    for (int i = 0; i < n; i++)
                        Safe(batch[i], static x => x.LayoutComplete());
                }
                finally
                {
                    Queue.Release(batch);
                }
            }
            // Rectangles that layout resized tell their graphics now (still inside layout, so they do not ask for
            // layout again), and those graphics rebuild in this update.
            EngineWorld.Current.ProcessDirtyRects();
        }
        finally
        {
            q.InLayout = false;
        }
    }

    /// <summary>Runs the graphic queue through the two render stages (culled graphics wait until they are in view).</summary>
    internal static void PerformGraphics()
    {
        Queues q = Q;
        q.InGraphics = true;
        try
        {
            for (int round = 0; round < 8 && q.Graphic.Count > 0; round++)
            {
                ICanvasElement[] batch = q.Graphic.Take(out int n);
                try
                {
                    for (int stage = (int)CanvasUpdate.PreRender; stage <= (int)CanvasUpdate.LatePreRender; stage++)
                        Run(batch, n, (CanvasUpdate)stage);
                    for (int i = 0; i < n; i++)
                        Safe(batch[i], static x => x.GraphicUpdateComplete());
                }
                finally
                {
                    Queue.Release(batch);
                }
            }
        }
        finally
        {
            q.InGraphics = false;
        }
    }

    private static void Run(ICanvasElement[] batch, int n, CanvasUpdate stage)
    {
        for (int i = 0; i < n; i++)
        {
            ICanvasElement e = batch[i];
            if (e.IsDestroyed)
                continue;
            try
            {
                e.Rebuild(stage);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static void Safe(ICanvasElement e, Action<ICanvasElement> call)
    {
        if (e.IsDestroyed)
            return;
        try
        {
            call(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }

    /// <summary>An ordered set of queued elements.</summary>
    private sealed class Queue
    {
        private readonly List<ICanvasElement> _list = new();
        private readonly HashSet<ICanvasElement> _set = new(ReferenceEqualityComparer.Instance);

        public int Count => _list.Count;

        public bool Add(ICanvasElement e)
        {
            if (!_set.Add(e))
                return false;
            _list.Add(e);
            return true;
        }

        public void Remove(ICanvasElement e)
        {
            if (_set.Remove(e))
                _list.Remove(e);
        }

        /// <summary>
        /// Empties the queue into a rented array (its first <paramref name="count"/> places: the elements not destroyed,
        /// in queue order); hand it back with <see cref="Release"/>. Rented, as the queues run every frame.
        /// </summary>
        public ICanvasElement[] Take(out int count)
        {
            ICanvasElement[] all = ArrayPool<ICanvasElement>.Shared.Rent(_list.Count);
            count = 0;
            foreach (ICanvasElement e in _list)
                if (!e.IsDestroyed)
                    all[count++] = e;
            _list.Clear();
            _set.Clear();
            return all;
        }

        public static void Release(ICanvasElement[] taken) => ArrayPool<ICanvasElement>.Shared.Return(taken, clearArray: true);
    }

    private sealed class Queues
    {
        public readonly Queue Layout = new();
        public readonly Queue Graphic = new();
        public bool InLayout, InGraphics;

        public bool Add(Queue q, ICanvasElement e)
        {
            ArgumentNullException.ThrowIfNull(e);
            return !e.IsDestroyed && q.Add(e);
        }
    }
}
