/*
 * Turns registered cameras and renderers into draw calls, each frame through Render and at other
 * times through RenderOnDemand. Both go through RenderCamera, which culls the renderers, adds the
 * items of render sources, sorts them together, draws them between BeginView and EndView and then
 * runs the image effects. Handler interfaces found on the scene objects are called along the way.
 * Such a handler may start another camera render, so RenderCamera saves the shared current camera,
 * window rectangle and active target and puts them back afterwards.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// The world's rendering: the enabled cameras, every renderer, extra render sources, the temporary texture pool and the
/// active render target. In the frame's rendering step it renders the enabled cameras (those with a target texture first,
/// each group by depth, ties in creation order) and then reports renderers that became visible or invisible.
/// </summary>
internal sealed class RenderingSystem : IFrameSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<ICameraRenderSource> _sources = new();
    /// <summary>
    /// Emptied draw lists for reuse. A stack, because a render nested in another needs a list of
    /// its own while the outer one is still in use.
    /// </summary>
    private readonly Stack<List<DrawItem>> _spareLists = new();
    /// <summary>
    /// This frame's cameras in drawing order, kept apart from the registered list so that handlers
    /// can enable or disable cameras while it is walked.
    /// </summary>
    private readonly List<Camera> _frameCameras = new();
    private RecordingRenderer? _fallback;

    public static RenderingSystem Instance => EngineWorld.Current.GetService(() => new RenderingSystem());

    /// <summary>
    /// Unlike Instance, this does not create the system, so teardown code such as
    /// Renderer.OnDestroy can ask for it without bringing one to life.
    /// </summary>
    public static RenderingSystem? TryInstance =>
        EngineWorld.HasCurrent && EngineWorld.Current.TryGetService(out RenderingSystem? rs) ? rs : null;

    /// <summary>Cameras draw before systems with a higher order (screen overlays) and after lower ones.</summary>
    public int Order => 1000;

    public readonly RenderTexturePool Pool = new();

    public RenderTexture? ActiveTarget;

    /// <summary>
    /// Null outside a camera render; after a nested render it is the outer camera again.
    /// </summary>
    public Camera? CurrentCamera { get; private set; }

    /// <summary>Where a blit to the window lands while image effects run: the camera's rectangle.</summary>
    public Rect? ImageWindowRect { get; private set; }

    /// <summary>The player's back end, or a recording one when no player runs.</summary>
    public IRenderer Backend => EnginePlayer.Current?.Renderer ?? (_fallback ??= new RecordingRenderer());

    public IReadOnlyList<Camera> EnabledCameras => _cameras;

    #region Registration

    public void AddCamera(Camera c)
    {
        if (_cameras.Contains(c))
            return;
        // Keeps the list ascending by Order whatever the order of the calls, so a camera added
        // again returns to its old place. Render relies on this to settle ties.
        int at = _cameras.FindIndex(x => x.Order > c.Order);
        if (at < 0)
            _cameras.Add(c);
        else
            _cameras.Insert(at, c);
    }

    public void RemoveCamera(Camera c) => _cameras.Remove(c);

    public void AddRenderer(Renderer r) => _renderers.Add(r);

    public void RemoveRenderer(Renderer r) => _renderers.Remove(r);

    /// <summary>Whether a live renderer has the material in one of its slots.</summary>
    public bool AnyRendererUses(Material m)
    {
        foreach (Renderer r in _renderers)
        {
            // Renderer.OnDestroy removes the renderer from the list before it asks, so its own
            // slots do not keep the material alive.
            if (r.IsDestroyed)
                continue;
            for (int slot = 0; slot < r.MaterialCount; slot++)
                if (ReferenceEquals(r.MaterialAt(slot), m))
                    return true;
        }
        return false;
    }

    public void AddSource(ICameraRenderSource s)
    {
        // A source listed twice would add its items twice to every camera render.
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    public void RemoveSource(ICameraRenderSource s) => _sources.Remove(s);

    #endregion

    #region Frame

    public void Render(IRenderer renderer)
    {
        // Insertion keeps creation order between equal keys.
        _frameCameras.Clear();
        foreach (Camera c in _cameras)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            int at = _frameCameras.Count;
            // Steps back only past cameras that must draw later, so equal ones stay in list order.
            // With window cameras of depth 0 and 2 in place, one of depth 1 goes between them, and
            // one of depth 0 goes after the first.
            while (at > 0 && DrawsAfter(_frameCameras[at - 1], c))
                at--;
            _frameCameras.Insert(at, c);
        }
        for (int i = 0; i < _frameCameras.Count; i++)
        {
            Camera c = _frameCameras[i];
            // Asked again because handlers run by an earlier camera may have disabled this one.
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                RenderCamera(c, renderer, restore: true);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        ReportVisibility();
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        // Cameras with a target texture get 0 and window cameras 1, so textures are drawn before
        // the window cameras that may show them; depth only decides within a group.
        int ta = a.TargetTexture is null ? 1 : 0, tb = b.TargetTexture is null ? 1 : 0;
        return ta != tb ? ta > tb : a.Depth > b.Depth;
    }

    public void EndOfFrame()
    {
        Pool.Age(Time.FrameCount);
        NativeResources.DrainPending();
    }

    public void Shutdown()
    {
        Pool.Clear();
        ActiveTarget = null;
        _fallback?.Dispose();
    }

    private void ReportVisibility()
    {
        // An index loop, since the handlers called below may add or remove renderers, which would
        // make a foreach throw.
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            bool now = r.SeenThisPass && !r.IsDestroyed;
            // Cleared only here, so the flag gathers the culling of every camera since the last
            // report, on-demand renders included.
            r.SeenThisPass = false;
            if (now == r.WasVisible)
                continue;
            r.WasVisible = now;
            if (now)
                Notify<IBecameVisibleHandler>(r.SceneObject, h => h.OnBecameVisible());
            else
                Notify<IBecameInvisibleHandler>(r.SceneObject, h => h.OnBecameInvisible());
        }
    }

    #endregion

    #region Camera rendering

    /// <summary>
    /// Renders at once, outside the frame's order. With restore false, the camera's target texture
    /// stays the active target afterwards, so that the caller can read from it.
    /// </summary>
    public void RenderOnDemand(Camera camera, bool restore)
    {
        if (camera.IsDestroyed)
            return;
        IRenderer r = Backend;
        RenderCamera(camera, r, restore);
        // A caller that times the render needs the device's work inside it.
        r.Flush(wait: true);
    }

    private void RenderCamera(Camera cam, IRenderer r, bool restore)
    {
        Camera? previousCamera = CurrentCamera;
        RenderTexture? previousTarget = ActiveTarget;
        Rect? previousWindowRect = ImageWindowRect;
        CurrentCamera = cam;
        List<DrawItem> items = _spareLists.Count > 0 ? _spareLists.Pop() : new List<DrawItem>(256);
        items.Clear();
        List<RenderTexture>? temporaries = null;
        try
        {
            // Called before the matrices are read, so a handler can still move the camera for this
            // render.
            Notify<ICameraPreCullHandler>(cam.SceneObject, h => h.OnPreCull());
            Matrix4x4 view = cam.WorldToCameraMatrix, projection = cam.ProjectionMatrix;
            Cull(cam, view * projection, items);
            if (_sources.Count > 0)
            {
                var list = new RenderItemList(items);
                foreach (ICameraRenderSource s in _sources.ToArray())
                {
                    try
                    {
                        s.CollectItems(cam, list);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
            // Sorted only after the sources have added their items, so that these mix with the
            // renderers by the same keys.
            items.Sort(DrawItemComparer.Instance);
            Notify<ICameraPreRenderHandler>(cam.SceneObject, h => h.OnPreRender());

            List<ICameraImageHandler>? effects = Handlers<ICameraImageHandler>(cam.SceneObject);
            // Read after OnPreRender, so a target set there still counts, whereas the matrices and
            // the culled items are already fixed.
            RenderTexture? finalTarget = cam.TargetTexture;
            Rect pixelRect = cam.PixelRect;
            RenderTexture? target = finalTarget;
            Rect rect = pixelRect;
            // At least one pixel each way, because the pool rejects a size of zero: a width of 0.3
            // rounds to 0 and becomes 1.
            int w = Math.Max(1, (int)MathF.Round(pixelRect.Width)), h = Math.Max(1, (int)MathF.Round(pixelRect.Height));
            if (effects is not null)
            {
                // With image effects, the scene goes to a temporary texture just the size of the
                // camera's rectangle, which is why the drawing rectangle then starts at (0, 0).
                target = RenderTexture.GetTemporary(w, h, 24);
                temporaries = [target];
                rect = new Rect(0, 0, w, h);
            }
            ActiveTarget = target;

            r.BeginView(new RenderView(cam.Name, target, rect, view, projection, cam.ClearFlags, cam.BackgroundColor, cam));
            try
            {
                foreach (DrawItem item in items)
                {
                    // Caught per item, so that one failing draw does not cost the camera the rest.
                    try
                    {
                        if (item.Renderer is { } renderer)
                            renderer.Draw(r, item.Slot, item.Material!);
                        else
                            item.Item!.Draw(r, cam);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
            finally
            {
                // Closes the view even when drawing fails; the handlers and image effects below
                // run outside it.
                r.EndView();
            }
            NotifyRenderedObjects(items);
            Notify<ICameraPostRenderHandler>(cam.SceneObject, h => h.OnPostRender());
            if (effects is not null)
                RunImageEffects(effects, target!, finalTarget, pixelRect, w, h, temporaries!);
        }
        finally
        {
            // Runs after a failure too. The list also holds the textures RunImageEffects added,
            // since it was passed the same list.
            if (temporaries is not null)
                foreach (RenderTexture t in temporaries)
                    RenderTexture.ReleaseTemporary(t);
            items.Clear();
            _spareLists.Push(items);
            CurrentCamera = previousCamera;
            ImageWindowRect = previousWindowRect; // an image effect may render another camera before it blits
            ActiveTarget = restore ? previousTarget : cam.TargetTexture;
        }
    }

    /// <summary>
    /// Chains the effects, each reading what the previous one wrote. With three effects the scene
    /// goes to temporary 1, then to temporary 2, then to the final target; a single effect writes
    /// straight to the final target.
    /// </summary>
    private void RunImageEffects(List<ICameraImageHandler> effects, RenderTexture source, RenderTexture? finalTarget, Rect pixelRect,
        int w, int h, List<RenderTexture> temporaries)
    {
        RenderTexture current = source;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            RenderTexture? destination = last ? finalTarget : RenderTexture.GetTemporary(w, h, 0);
            // Held until the whole render ends, because the next effect still reads from it.
            if (!last)
                temporaries.Add(destination!);
            // Set only for the last effect of a window camera, as no other effect here has the
            // window as its destination.
            ImageWindowRect = last && finalTarget is null ? pixelRect : null;
            try
            {
                effects[i].OnRenderImage(current, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            // Null means the window, which only the last effect can be given, so no later effect
            // needs a source.
            if (destination is not null)
                current = destination;
        }
    }

    private void Cull(Camera cam, Matrix4x4 viewProjection, List<DrawItem> items)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProjection, planes);
        int mask = cam.CullingMask;
        Vector3 camPos = cam.Transform.Position, forward = cam.Transform.Forward;
        bool ortho = cam.Orthographic;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            // The mask has one bit per layer: layer 5 is tested with 1 << 5, which is 32. These
            // cheap tests come before the bounds, which need a matrix transform.
            if (!r.IsActiveAndEnabled || (mask & (1 << r.SceneObject.Layer)) == 0 || !r.HasGeometry)
                continue;
            Bounds b = r.Bounds;
            if (!Intersects(planes, b))
                continue;
            r.SeenThisPass = true;
            // Called before the sorting values and materials are read, so a handler's changes to
            // them count in this render.
            Notify<IWillRenderObjectHandler>(r.SceneObject, static h => h.OnWillRenderObject());
            Vector3 d = b.Center - camPos;
            // An orthographic camera sorts by depth along its view, a perspective one by squared
            // length, which orders renderers as the length would without a square root. For an
            // offset of (3, 0, 4) and forward (0, 0, 1) these give 4 and 25.
            float distance = ortho ? Vector3.Dot(d, forward) : d.LengthSquared();
            int layer = SortingLayer.GetLayerValueFromId(r.SortingLayerId);
            for (int slot = 0; slot < r.MaterialCount; slot++)
            {
                // An empty slot or a destroyed material adds no draw; the other slots keep their
                // own numbers.
                if (r.MaterialAt(slot) is not { IsDestroyed: false } m)
                    continue;
                items.Add(new DrawItem(m.RenderQueue, layer, r.SortingOrder, distance, r.Order, r, slot, null, m));
            }
        }
    }

    // Planes a·x + b·y + c·z + d ≥ 0 inside, from the columns of the row-vector view-projection matrix.
    internal static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        // A point's dot products with these columns are its clip x, y, z and w. Inside means −w ≤
        // x ≤ w, hence w + x ≥ 0 and w − x ≥ 0, and likewise for y and z. The z pair relies on the
        // OpenGL depth range of −1 to 1. The planes are not normalised, which is enough for
        // Intersects, as it only looks at the sign.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    internal static bool Intersects(ReadOnlySpan<Vector4> planes, in Bounds b)
    {
        foreach (Vector4 p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // How far the box extends along the plane's normal. For the plane (1, 0, 0, 1) and an
            // extent of 1, a centre at x = −3 gives −3 + 1 + 1 = −1, outside; at x = −2 it gives
            // 0, touching, and is kept. A box that passes can still lie outside near a corner of
            // the view, which costs a needless draw but loses nothing visible.
            float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            if (Vector3.Dot(n, b.Center) + p.W + reach < 0)
                return false;
        }
        return true;
    }

    #endregion

    #region Notices

    // Null when there is none, so that the common case allocates nothing.
    // Once per object the camera drew, after the scene's draw calls.
    private static void NotifyRenderedObjects(List<DrawItem> items)
    {
        SceneObject? last = null;
        foreach (DrawItem item in items)
        {
            // Items of render sources have no renderer and give no notice; slot 0 stands for its
            // renderer, so further materials do not repeat the call.
            if (item.Renderer is not { } renderer || ReferenceEquals(renderer.SceneObject, last) || item.Slot != 0)
                continue;
            last = renderer.SceneObject;
            Notify<IRenderObjectHandler>(last, static h => h.OnRenderObject());
        }
    }

    /// <summary>
    /// Collects the components that implement T and are enabled behaviours at this moment. The new
    /// list lets handlers add or remove components while they are being called.
    /// </summary>
    private static List<T>? Handlers<T>(SceneObject so) where T : class
    {
        List<T>? list = null;
        IReadOnlyList<Component> all = so.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T h && all[i] is Behaviour { IsActiveAndEnabled: true })
                (list ??= new List<T>(1)).Add(h);
        return list;
    }

    private static void Notify<T>(SceneObject so, Action<T> call) where T : class
    {
        if (so.IsDestroyed || Handlers<T>(so) is not { } handlers)
            return;
        foreach (T h in handlers)
        {
            // Each handler is guarded on its own, so a failing one is logged and neither stops the
            // others nor breaks off the render.
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    #endregion
}
