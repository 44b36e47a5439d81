using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// Measures how much rendering time a set of renderers or of UI graphics adds: with everything else of its kind
/// switched off, the cameras that would draw the set render into a given texture many times, first without the set and
/// then with only the set, and the result is the difference of the average times, in seconds of real time.
/// </summary>
/// <remarks>
/// A measurement runs to its end inside the calling frame on the main thread. Everything it switches off or redirects
/// (renderers, graphics, canvases, camera targets) is put back as it was before. It also carries the canvas rebuild
/// check of <see cref="CanvasChecker"/> with a state of its own.
/// </remarks>
public static class SceneProfiler
{
    private static readonly CanvasCheck s_canvasCheck = new();

    /// <summary>The cost of <paramref name="renders"/>, measured with every canvas off.</summary>
    public static float dumpRender(List<Renderer> renders, RenderTexture rt, int times) =>
        executeForRender(() => processRender(renders, rt, times));

    /// <summary>The costs of several sets under one switch-off of the canvases; each goes to <paramref name="resultList"/>, the sum is returned.</summary>
    public static float dumpRenders(List<List<Renderer>> renders, RenderTexture rt, int times, List<float> resultList) =>
        executeForRender(() => SumOf(renders, list => processRender(list, rt, times), resultList));

    /// <summary>The cost of <paramref name="uilist"/>, measured with every renderer off.</summary>
    public static float dumpUI(List<Graphic> uilist, RenderTexture rt, int times) =>
        executeForUI(() => processUI(uilist, rt, times));

    /// <summary>The costs of several sets of graphics under one switch-off of the renderers; see <see cref="dumpRenders"/>.</summary>
    public static float dumpUIs(List<List<Graphic>> uilist, RenderTexture rt, int times, List<float> resultList) =>
        executeForUI(() => SumOf(uilist, list => processUI(list, rt, times), resultList));

    /// <summary>Runs <paramref name="action"/> with every canvas switched off, then puts them back.</summary>
    public static float executeForRender(Func<float> action)
    {
        EnabledStates canvases = EnabledStates.SwitchOff<Canvas>();
        try
        {
            return action();
        }
        finally
        {
            canvases.Restore();
        }
    }

    /// <summary>Runs <paramref name="action"/> with every renderer switched off, then puts them back.</summary>
    public static float executeForUI(Func<float> action)
    {
        EnabledStates renderers = EnabledStates.SwitchOff<Renderer>();
        try
        {
            return action();
        }
        finally
        {
            renderers.Restore();
        }
    }

    /// <summary>
    /// The cost of <paramref name="renders"/> through the cameras, by ascending depth, whose culling mask takes one of
    /// their layers and that render to the screen; 0 when there are none.
    /// </summary>
    public static float processRender(List<Renderer> renders, RenderTexture rt, int times)
    {
        ArgumentNullException.ThrowIfNull(renders);
        return Differential(renders, rt, times, collectGarbage: false, targets =>
        {
            Camera[] cameras = EngineObject.FindObjectsOfType<Camera>();
            Array.Sort(cameras, compareCameraDepth);
            int layerMask = 0;
            foreach (Renderer r in renders)
            {
                if (EngineObject.IsAlive(r))
                    layerMask |= 1 << (r.SceneObject.Layer & 31);
            }
            foreach (Camera cam in cameras)
            {
                if ((cam.CullingMask & layerMask) != 0 && cam.TargetTexture is null)
                    targets.Redirect(cam);
            }
        });
    }

    /// <summary>
    /// The cost of <paramref name="uilist"/> through the world cameras of their canvases; graphics on canvases drawn as a
    /// screen overlay have none, and a set of only those gives 0.
    /// </summary>
    public static float processUI(List<Graphic> uilist, RenderTexture rt, int times)
    {
        ArgumentNullException.ThrowIfNull(uilist);
        return Differential(uilist, rt, times, collectGarbage: true, targets =>
        {
            foreach (Graphic g in uilist)
            {
                if (EngineObject.IsAlive(g) && g.Canvas?.RootCanvas.WorldCamera is { } cam && !targets.Cameras.Contains(cam))
                    targets.Redirect(cam);
            }
        });
    }

    // Clears rt, switches every T off, lets pickCameras redirect the cameras into rt (each renders once), then times
    // them without and with exactly the set switched on; every switch and target is put back afterwards.
    private static float Differential<T>(List<T> set, RenderTexture rt, int times, bool collectGarbage, Action<CameraTargets> pickCameras)
        where T : Behaviour
    {
        Graphics.Blit(BuiltinTextures.Black, rt);
        EnabledStates all = EnabledStates.SwitchOff<T>();
        var targets = new CameraTargets(rt);
        try
        {
            pickCameras(targets);
            if (collectGarbage)
                GC.Collect();
            float baseline = measureRender(times, targets.Cameras);
            foreach (T c in set)
            {
                if (EngineObject.IsAlive(c))
                    c.Enabled = true;
            }
            float cost = measureRender(times, targets.Cameras);
            return cost - baseline;
        }
        finally
        {
            targets.Restore();
            all.Restore();
        }
    }

    /// <summary>The average real time of one pass over <paramref name="visiableCamera"/>, in seconds; 0 for no cameras.</summary>
    public static float measureRender(int times, List<Camera> visiableCamera)
    {
        ArgumentNullException.ThrowIfNull(visiableCamera);
        if (times <= 0 || visiableCamera.Count == 0)
            return 0;
        double sum = 0;
        for (int n = 0; n < times; n++)
        {
            for (int i = 0; i < visiableCamera.Count; i++)
            {
                Canvas.ForceUpdateCanvases();
                double t0 = Time.RealtimeSinceStartupAsDouble;
                if (i == visiableCamera.Count - 1)
                    visiableCamera[i].Render();
                else
                    visiableCamera[i].RenderDontRestore();
                sum += Time.RealtimeSinceStartupAsDouble - t0;
            }
        }
        return (float)(sum / times);
    }

    /// <summary>−1, 0 or 1 by ascending camera depth.</summary>
    public static int compareCameraDepth(Camera a, Camera b) => a.Depth.CompareTo(b.Depth);

    /// <summary>The canvas rebuild check of <see cref="CanvasChecker.enableCanvasCheck"/>, with its own tester images.</summary>
    public static void enableCanvasCheck(Canvas? ingro) => s_canvasCheck.Enable(ingro);

    /// <summary>Switches <see cref="enableCanvasCheck"/>'s check off.</summary>
    public static void disableCanvasCheck() => s_canvasCheck.Disable();

    private static float SumOf<T>(List<List<T>> sets, Func<List<T>, float> measure, List<float> resultList)
    {
        ArgumentNullException.ThrowIfNull(sets);
        ArgumentNullException.ThrowIfNull(resultList);
        float sum = 0;
        foreach (List<T> set in sets)
        {
            float r = measure(set);
            resultList.Add(r);
            sum += r;
        }
        return sum;
    }

    // The cameras a measurement renders into its texture, each with the target it had before.
    private sealed class CameraTargets(RenderTexture rt)
    {
        private readonly List<RenderTexture?> _previous = new();

        public readonly List<Camera> Cameras = new();

        public void Redirect(Camera cam)
        {
            Cameras.Add(cam);
            _previous.Add(cam.TargetTexture);
            cam.TargetTexture = rt;
            cam.Render();
        }

        public void Restore()
        {
            for (int i = 0; i < Cameras.Count; i++)
            {
                if (EngineObject.IsAlive(Cameras[i]))
                    Cameras[i].TargetTexture = _previous[i];
            }
        }
    }
}
