using System.Buffers;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The world's canvases: lays them out in the frame's layout step and draws them. Screen overlays are drawn after
/// every camera (this system's order is above the cameras'); camera and world-space canvases are handed to the cameras
/// that draw them as render items, sorted with the cameras' renderers.
/// </summary>
internal sealed class CanvasSystem : IFrameSystem, ICameraRenderSource
{
    /// <summary>Render queue of UI items among a camera's renderers.</summary>
    private const int UiQueue = 3000;

    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasScaler> _scalers = new();
    private readonly Dictionary<Canvas, CanvasBatch> _units = new();
    private readonly List<CanvasBatch> _built = new();
    private readonly List<CanvasBatch> _overlays = new();
    private readonly CanvasBuilder _builder;
    private bool _sourceAdded;
    private bool _updating;
    private int _stamp;

    public CanvasSystem() => _builder = new CanvasBuilder(this);

    public static CanvasSystem Instance => EngineWorld.Current.GetService(() => new CanvasSystem());

    public static CanvasSystem? TryInstance =>
        EngineWorld.HasCurrent && EngineWorld.Current.TryGetService(out CanvasSystem? cs) ? cs : null;

    /// <summary>The number of the last canvas update (graphics drawn in it know their depth).</summary>
    public static int CurrentStamp => TryInstance?._stamp ?? -2;

    internal int Stamp => _stamp;

    public int Order => 2000;

    public event Action? WillRender;

    /// <summary>The units built by the last canvas update, in build order.</summary>
    internal IReadOnlyList<CanvasBatch> Units => _built;

    #region Registration

    public void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        if (!_sourceAdded)
        {
            Rendering.Graphics.AddRenderSource(this);
            _sourceAdded = true;
        }
    }

    public void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _units.Remove(canvas);
    }

    public void AddScaler(CanvasScaler scaler)
    {
        if (!_scalers.Contains(scaler))
            _scalers.Add(scaler);
    }

    public void RemoveScaler(CanvasScaler scaler) => _scalers.Remove(scaler);

    #endregion

    #region Canvas update

    public void Layout() => UpdateCanvases();

    /// <summary>Scalers, root placement, the will-render notice, rebuilds, then the draw lists.</summary>
    /// <remarks>
    /// Each step walks a snapshot of its list taken as it starts: scalers, canvases and handlers added during a step
    /// take part from the next one on (or the next update), removed ones still see the step out. Snapshots are rented,
    /// as this runs every frame; a call from inside the update returns at once, so nothing here is re-entered.
    /// </remarks>
    public void UpdateCanvases()
    {
        if (_updating)
            return; // ForceUpdateCanvases from inside the update
        _updating = true;
        try
        {
            UpdateScalers();
            PlaceRoots();
            EngineWorld.Current.ProcessDirtyRects();
            // A delegate does not change: the handlers as they were when the notice starts.
            foreach (Action a in Delegate.EnumerateInvocationList(WillRender))
            {
                try
                {
                    a();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            CanvasUpdateRegistry.PerformLayout();
            // Culling comes before the rebuilds, so that graphics outside their clipping rectangles build no mesh.
            Decide();
            CanvasUpdateRegistry.PerformGraphics();
            Emit();
        }
        finally
        {
            _updating = false;
        }
    }

    private void UpdateScalers() => EachActive(_scalers, 0, static (_, s) => s.Handle());

    private void PlaceRoots() => EachActive(_canvases, 0, static (_, c) => c.UpdateRootPlacement());

    private void Decide()
    {
        _stamp++;
        _built.Clear();
        _builder.Begin();
        EachActive(_canvases, _builder, static (builder, c) =>
        {
            if (c.IsRootCanvas)
                builder.DecideRoot(c);
        });
    }

    // Calls each active and enabled item of a snapshot taken now (items may come and go during the calls), rented so
    // that a frame allocates nothing; a failing call is logged and the rest go on. The calls are static lambdas with
    // their state passed in, so none of them allocates either.
    private static void EachActive<T, TState>(List<T> items, TState state, Action<TState, T> call) where T : Behaviour
    {
        int n = items.Count;
        T[] snapshot = ArrayPool<T>.Shared.Rent(n);
        items.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                T item = snapshot[i];
                if (!item.IsActiveAndEnabled)
                    continue;
                try
                {
                    call(state, item);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ArrayPool<T>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void Emit()
    {
        try
        {
            _builder.EmitAll();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // Units of canvases that are gone or were not reached keep no geometry alive (removing while enumerating a
        // dictionary is allowed).
        if (_units.Count > _built.Count)
            foreach (KeyValuePair<Canvas, CanvasBatch> unit in _units)
                if (unit.Value.Stamp != _stamp)
                    _units.Remove(unit.Key);

        _overlays.Clear();
        foreach (CanvasBatch u in _built)
            if (u.Root.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay)
                _overlays.Add(u);
        _overlays.Sort(static (a, b) =>
        {
            int c = a.LayerValue.CompareTo(b.LayerValue);
            if (c == 0)
                c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        for (int i = 0; i < _overlays.Count; i++)
            _overlays[i].Canvas.RenderOrderValue = i;
    }

    /// <summary>Starts the unit of a canvas that sorts on its own, for this update.</summary>
    internal CanvasBatch BeginUnit(Canvas canvas, Canvas root)
    {
        if (!_units.TryGetValue(canvas, out CanvasBatch? unit))
            _units[canvas] = unit = new CanvasBatch(canvas);
        unit.Begin(root, _built.Count, _stamp);
        _built.Add(unit);
        return unit;
    }

    #endregion

    #region Drawing

    public void Render(IRenderer renderer)
    {
        int w = Screen.Width, h = Screen.Height;
        if (_overlays.Count == 0 || w <= 0 || h <= 0)
            return;
        // Depth spans far beyond the screen so that elements moved in z are never clipped; UI draws ignore depth.
        var view = new RenderView("Overlay", null, new Rect(0, 0, w, h), Matrix4x4.Identity,
            RenderView.GlOrtho(0, w, 0, h, -100000f, 100000f), CameraClearFlags.Nothing, Color.Clear);
        renderer.BeginView(view);
        try
        {
            foreach (CanvasBatch unit in _overlays)
            {
                if (unit.Canvas.IsDestroyed)
                    continue;
                try
                {
                    unit.Submit(renderer, null);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            renderer.EndView();
        }
    }

    public void CollectItems(Camera camera, RenderItemList items)
    {
        Vector3 camPos = camera.Transform.Position, forward = camera.Transform.Forward;
        foreach (CanvasBatch unit in _built)
        {
            if (unit.Canvas.IsDestroyed || unit.Calls.Count == 0)
                continue;
            Canvas root = unit.Root;
            RenderMode mode = root.EffectiveRenderMode;
            float distance;
            if (mode == RenderMode.ScreenSpaceCamera)
            {
                if (root.WorldCamera != camera)
                    continue;
                float d = root.PlaneDistance;
                distance = camera.Orthographic ? d : d * d;
            }
            else if (mode == RenderMode.WorldSpace)
            {
                Vector3 d = unit.Canvas.Transform.Position - camPos;
                distance = camera.Orthographic ? Vector3.Dot(d, forward) : d.LengthSquared();
            }
            else
            {
                continue;
            }
            if ((camera.CullingMask & (1 << unit.Canvas.SceneObject.Layer)) == 0)
                continue;
            items.Add(unit, unit.LayerValue, unit.SortingOrder, UiQueue, distance);
        }
    }

    public void Shutdown()
    {
        _canvases.Clear();
        _scalers.Clear();
        _units.Clear();
        _built.Clear();
        _overlays.Clear();
    }

    #endregion
}
