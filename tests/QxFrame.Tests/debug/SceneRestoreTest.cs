/*
 * Checks that profiling tools restore a scene after changing it, by comparing text snapshots. The
 * constructor builds a scene with varied starting states, and Table turns its flags, camera
 * settings, materials and shaders into lines of text. Each test takes a snapshot, applies a tool,
 * undoes it, and expects an equal snapshot. Objects a test adds itself appear in the lines too, so
 * a snapshot is only comparable with another taken while the same objects exist.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.DebugFixtures;

namespace QxFrame.Tests;

/// <summary>
/// The profiling tools that change the scene they inspect (selectors, render cost measurement, overdraw view) leave it as
/// they found it: every renderer's, graphic's and canvas's enabled flag, each camera's target and clear settings, and
/// each shared material's shader.
/// </summary>
public class SceneRestoreTest : FrameworkTest
{
    private readonly Camera _main;
    private readonly Camera _own;
    /// <summary>
    /// The target has a name because Table records textures by name; a camera left without its
    /// target would then give a different line.
    /// </summary>
    private readonly RenderTexture _ownTarget = new(64, 64) { Name = "own target" };
    private readonly Material _shared = new(Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "shared" };
    private readonly SceneObject _row;
    private readonly SceneObject _ui;
    private readonly MeshRenderer _inRow;
    private readonly MeshRenderer _outside;

    public SceneRestoreTest()
    {
        _main = new SceneObject("main camera").AddComponent<Camera>();
        // Skybox differs from the SolidColor the overdraw view sets, so a clear mode that was not
        // put back is noticed.
        _main.ClearFlags = CameraClearFlags.Skybox;
        _own = new SceneObject("own camera").AddComponent<Camera>();
        _own.Depth = 1;
        _own.TargetTexture = _ownTarget;

        _row = new SceneObject("row");
        _inRow = Cube("in row", _row.Transform);
        // Its renderer starts disabled, so a tool that simply enables everything when it finishes
        // fails the comparison.
        Cube("switched off", _row.Transform).Enabled = false;
        _outside = Cube("outside", null); // shares the row's material
        // The object is inactive while its cube's renderer stays enabled, which separates the two
        // kinds of off: tools working on active objects must pass it over.
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(_row.Transform, false);
        Cube("hidden cube", hidden.Transform);
        hidden.SetActive(false);

        _ui = Ui("ui", null, 400, 300);
        Canvas canvas = _ui.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = _own;
        Ui("shown", _ui.Transform).AddComponent<Image>();
        // A disabled image beside an enabled one checks that each gets its own flag back rather
        // than a common one.
        Ui("disabled", _ui.Transform).AddComponent<Image>().Enabled = false;
        Label(Ui("text", _ui.Transform).Transform, "hello");
        Ui("overlay").AddComponent<Canvas>();
        Step();
    }

    /// <summary>
    /// Makes a cube with the shared material. The world position is set after parenting, so the
    /// cube ends up at (0, 0, 5) whatever its parent's position is.
    /// </summary>
    private MeshRenderer Cube(string name, Transform? parent)
    {
        SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        cube.Name = name;
        if (parent is not null)
            cube.Transform.SetParent(parent, false);
        cube.Transform.Position = new Vector3(0, 0, 5);
        MeshRenderer r = cube.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = _shared;
        return r;
    }

    /// <summary>
    /// Writes the scene's state as lines in a fixed sequence: enabled flags, cameras, renderer
    /// materials, graphics, then shaders. Inactive objects are included, so changes to hidden parts
    /// count as well. The lines hold names, not references, so two materials with the same name
    /// look alike here.
    /// </summary>
    private static string[] Table()
    {
        var rows = new List<string>();
        foreach (Behaviour b in EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (b is Renderer or Graphic or Canvas)
                rows.Add(b.SceneObject.Name + "/" + b.GetType().Name + " enabled " + b.Enabled);
        }
        foreach (Camera c in EngineObject.FindObjectsOfType<Camera>(includeInactive: true))
            rows.Add(c.SceneObject.Name + " target " + c.TargetTexture?.Name + " " + c.ClearFlags + " " + c.BackgroundColor);
        // The set keeps a material used by several renderers or graphics down to one shader line.
        var materials = new HashSet<Material>();
        foreach (Renderer r in EngineObject.FindObjectsOfType<Renderer>(includeInactive: true))
        {
            rows.Add(r.SceneObject.Name + " materials " + string.Join(",", r.SharedMaterials.Select(m => m?.Name)));
            materials.UnionWith(r.SharedMaterials.OfType<Material>());
        }
        foreach (Graphic g in EngineObject.FindObjectsOfType<Graphic>(includeInactive: true))
        {
            // A switched-off graphic draws nothing; what its renderer caches then does not show.
            if (g.Enabled)
                rows.Add(g.SceneObject.Name + " canvas material " + g.CanvasRenderer.GetMaterial()?.Name);
            materials.Add(g.Material);
        }
        rows.AddRange(materials.Select(m => m.Name + " shader " + m.Shader.Name));
        return rows.ToArray();
    }

    /// <summary>
    /// Puts a node item on a hand-made tree row. The row's node must be set before
    /// initHierarchyNode, which is given the row and through it the object to work on.
    /// </summary>
    private static T NodeItem<T>(SceneObject node) where T : NodeItemBase
    {
        var rowObject = new SceneObject("row of " + node.Name);
        ProfilerTreeNode row = rowObject.AddComponent<ProfilerTreeNode>();
        row.node = node.Transform;
        T item = rowObject.AddComponent<T>();
        item.initHierarchyNode(row);
        return item;
    }

    [Fact]
    public void TheMaterialAndShaderSelectorsPutEveryComponentBackAsItWas()
    {
        string[] before = Table();
        var glow = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { Name = "glow" };
        TreeItemImageMat images = NodeItem<TreeItemImageMat>(_ui);
        // The added material becomes choice 2, after 0, which restores, and 1, which switches
        // rendering off.
        images.materials.Add(glow);
        TreeItemTextMat texts = NodeItem<TreeItemTextMat>(_ui);
        texts.materials.Add(glow);
        TreeItemRenderShader shaders = NodeItem<TreeItemRenderShader>(_row);
        shaders.shaders.Add(Shader.Find(BuiltinShaders.UnlitTexture)!);
        before = Table(); // with the item rows

        Assert.Equal(2, images.setProperty(1)); // "不渲染" on both images
        Assert.All(_ui.GetComponentsInChildren<Image>(true), i => Assert.False(i.Enabled));
        // Going from choice 1 straight to 2, without restoring between, checks that the remembered
        // state is still the first one and not the disabled images.
        Assert.Equal(2, images.setProperty(2));
        Assert.Equal(1, texts.setProperty(2));
        // The two are "in row" and "switched off", whose object is active although its renderer is
        // disabled; "hidden cube" is left out.
        Assert.Equal(2, shaders.setProperty(2)); // the renderers of the row's active objects
        Assert.Equal(BuiltinShaders.UnlitTexture, _inRow.SharedMaterial!.Shader.Name);
        Assert.Equal(BuiltinShaders.UnlitColor, _shared.Shader.Name); // the shared material itself is left alone
        Assert.Same(_shared, _outside.SharedMaterial);

        images.setProperty(0);
        texts.setProperty(0);
        shaders.setProperty(0);
        Assert.Equal(before, Table());
        // Restoring also drops the remembered component state, so a later choice has to record the
        // scene afresh.
        Assert.Null(images._componentCache);
    }

    [Fact]
    public void RenderCostMeasurementsPutTheEnabledFlagsAndCameraTargetsBack()
    {
        string[] before = Table();
        RenderTexture rt = RenderTexture.GetTemporary(128, 128, 8, RenderTextureFormat.ARGB32);
        // The hidden cube is not gathered, since the search covers active objects by default, but
        // the disabled renderer is.
        var renderers = new List<Renderer>(_row.GetComponentsInChildren<Renderer>());
        float renderCost = SceneProfiler.dumpRender(renderers, rt, 3);
        Assert.Equal(before, Table());
        var graphics = new List<Graphic>(_ui.GetComponentsInChildren<Graphic>());
        float uiCost = SceneProfiler.dumpUI(graphics, rt, 3);
        Assert.Equal(before, Table());
        var results = new List<float>();
        SceneProfiler.dumpUIs([graphics, graphics], rt, 2, results);
        SceneProfiler.dumpRenders([renderers], rt, 2, results);
        // One result is added per group: two from the pair of graphics lists and one from the
        // single renderer list, appended to the same list.
        Assert.Equal(3, results.Count);
        Assert.Equal(before, Table());
        // Measured times vary from run to run, so only their being finite numbers is checked.
        Assert.True(float.IsFinite(renderCost) && float.IsFinite(uiCost));

        // Overlay graphics have no world camera: nothing is measured.
        Transform overlay = EngineObject.FindObjectsOfType<Canvas>().First(c => c.SceneObject.Name == "overlay").Transform;
        Graphic image = Ui("overlay image", overlay).AddComponent<Image>();
        Assert.Equal(0, SceneProfiler.dumpUI([image], rt, 3));
        RenderTexture.ReleaseTemporary(rt);
    }

    [Fact]
    public void TheOverdrawViewPutsMaterialsAndTheCameraBackWhenSwitchedOffOrDestroyed()
    {
        string[] before = Table();
        SceneObject panel = Ui("panel");
        panel.AddComponent<Canvas>();
        Toggle tog = Toggle("overdraw", panel.Transform, "Overdraw");
        ProfilerItemOverdrawChecker checker = panel.AddComponent<ProfilerItemOverdrawChecker>();
        checker.tog = tog;
        checker.text = tog.GetComponentInChildren<Text>();
        Step();
        // A second baseline is needed because the panel's own canvas and graphics now add lines
        // that were not in the first.
        string[] withPanel = Table();

        tog.IsOn = true;
        Assert.Equal(CameraClearFlags.SolidColor, _main.ClearFlags);
        // The renderer gets a different material instead of a changed shared one, which is what
        // lets the old reference be put back.
        Assert.NotSame(_shared, _inRow.SharedMaterial);
        Assert.Equal(BuiltinShaders.Overdraw, _inRow.SharedMaterial!.Shader.Name);
        Assert.Equal(BuiltinShaders.Overdraw, _ui.GetComponentInChildren<Image>()!.CanvasRenderer.GetMaterial()!.Shader.Name);
        Assert.NotEqual(BuiltinShaders.Overdraw, tog.TargetGraphic!.CanvasRenderer.GetMaterial()!.Shader.Name); // the panel's own canvas
        // The shared cube material and the default UI material, each counted once.
        Assert.Equal("Overdraw\n2", checker.text!.Value);
        tog.IsOn = false;
        Assert.Equal("Overdraw", checker.text.Value);
        Assert.Equal(withPanel, Table());

        tog.IsOn = true;
        // The panel is destroyed with the view still on, so the checker has to restore the scene
        // as it goes. With its objects gone, the comparison returns to the snapshot taken before
        // the panel existed.
        EngineObject.Destroy(panel);
        Step();
        Assert.Equal(before, Table());
    }
}
