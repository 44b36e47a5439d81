using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The debug panel's toggle of the overdraw view. While on, every material slot of every renderer is drawn with a copy
/// of <see cref="matRender"/> for its render queue, every UI graphic outside the toggle's own canvas with
/// <see cref="matUI"/>, and the first camera clears to black, so each pixel is as bright as it is drawn often; the label
/// also counts the distinct materials found. Switching off, or destroying the item, puts everything back.
/// </summary>
public class ProfilerItemOverdrawChecker : BuiltinItem
{
    public Toggle? tog;
    public Text? text;
    public string defaultText = "";

    /// <summary>The overdraw material of renderers, copied per render queue; the engine's overdraw shader when unset.</summary>
    public Material? matRender;

    /// <summary>The overdraw material of UI graphics, shared by all; the engine's overdraw shader when unset.</summary>
    public Material? matUI;

    private readonly Dictionary<Renderer, Material?[]> rendererMaterials = new();
    private readonly Dictionary<CanvasRenderer, Material?[]> canvasRendererMaterials = new();
    private readonly Dictionary<int, Material> overdrawMaterials = new();
    private Camera? mainCamera;
    private Color savedBackgroundColor;
    private CameraClearFlags savedClearFlags;
    private readonly HashSet<Material> materialSet = new();
    private bool _applied;

    public override Text? getTextComponent() => text;

    protected override void Start()
    {
        base.Start();
        defaultText = text?.Value ?? "";
        tog?.OnValueChanged.AddListener(onToggled);
    }

    /// <summary>The overdraw copy for <paramref name="mat"/>'s render queue, made on first use.</summary>
    public Material getOverdrawMat(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        int key = mat.RenderQueue;
        if (key == -1)
            key = mat.Shader.RenderQueue;
        if (!overdrawMaterials.TryGetValue(key, out Material? copy) || !EngineObject.IsAlive(copy))
        {
            copy = new Material(RenderSource()) { RenderQueue = key };
            overdrawMaterials[key] = copy;
        }
        return copy;
    }

    /// <summary>Switches the scene to the overdraw view; the number of distinct materials found.</summary>
    public int ApplySettings()
    {
        if (_applied)
            RevertSettings();
        _applied = true;
        Camera[] cameras = Camera.AllCameras;
        Array.Sort(cameras, (x, y) => (int)((x.Depth - y.Depth) * 1000));
        if (cameras.Length > 0)
        {
            mainCamera = cameras[0];
            savedBackgroundColor = mainCamera.BackgroundColor;
            savedClearFlags = mainCamera.ClearFlags;
            mainCamera.ClearFlags = CameraClearFlags.SolidColor;
            mainCamera.BackgroundColor = new Color(0, 0, 0, 1);
        }
        Canvas? leftAlone = tog?.TargetGraphic?.Canvas;
        materialSet.Clear();
        rendererMaterials.Clear();
        canvasRendererMaterials.Clear();
        foreach (Renderer r in EngineObject.FindObjectsOfType<Renderer>())
        {
            Material?[] shared = r.SharedMaterials;
            rendererMaterials[r] = shared;
            var overdraw = new Material?[shared.Length];
            for (int i = 0; i < shared.Length; i++)
            {
                // An empty slot has no queue to keep: it stays empty.
                if (shared[i] is not { } m)
                    continue;
                materialSet.Add(m);
                overdraw[i] = getOverdrawMat(m);
            }
            r.SharedMaterials = overdraw;
        }
        Material ui = UISource();
        foreach (Graphic g in EngineObject.FindObjectsOfType<Graphic>())
        {
            if (leftAlone is not null && g.Canvas == leftAlone)
                continue;
            CanvasRenderer cr = g.CanvasRenderer;
            var saved = new Material?[cr.MaterialCount];
            for (int i = 0; i < saved.Length; i++)
            {
                saved[i] = cr.GetMaterial(i);
                if (saved[i] is { } m)
                    materialSet.Add(m);
                cr.SetMaterial(ui, i);
            }
            canvasRendererMaterials[cr] = saved;
        }
        return materialSet.Count;
    }

    /// <summary>Puts back the camera's clear settings and every material that <see cref="ApplySettings"/> replaced.</summary>
    public void RevertSettings()
    {
        _applied = false;
        if (EngineObject.IsAlive(mainCamera))
        {
            mainCamera.BackgroundColor = savedBackgroundColor;
            mainCamera.ClearFlags = savedClearFlags;
        }
        mainCamera = null;
        foreach ((Renderer r, Material?[] shared) in rendererMaterials)
        {
            if (EngineObject.IsAlive(r))
                r.SharedMaterials = shared;
        }
        rendererMaterials.Clear();
        foreach ((CanvasRenderer cr, Material?[] saved) in canvasRendererMaterials)
        {
            if (!EngineObject.IsAlive(cr))
                continue;
            cr.MaterialCount = saved.Length;
            for (int i = 0; i < saved.Length; i++)
                cr.SetMaterial(saved[i], i);
        }
        canvasRendererMaterials.Clear();
    }

    public void onToggled(bool on)
    {
        if (on)
        {
            int count = ApplySettings();
            if (text is not null)
                text.Value = defaultText + "\n" + count;
        }
        else
        {
            RevertSettings();
            if (text is not null)
                text.Value = defaultText;
        }
    }

    protected override void OnDestroy()
    {
        RevertSettings();
        foreach (Material m in overdrawMaterials.Values)
            DestroyImmediate(m);
        overdrawMaterials.Clear();
        base.OnDestroy();
    }

    private Material RenderSource() => matRender ??= new Material(OverdrawShader());

    private Material UISource() => matUI ??= new Material(OverdrawShader());

    private static Shader OverdrawShader() =>
        Shader.Find(BuiltinShaders.Overdraw) ?? throw new InvalidOperationException("the engine has no overdraw shader");
}
