/*
 * Checks how an ExternalPrefab component turns a direct prefab or a "bundle|asset" path into an
 * instance under its holder. Each test calls Prepare to build the bundle, start the assets and
 * make the scene, then Add to configure the component and wake it, and then steps frames until the
 * instance appears or should have appeared. The template, canvas and holder are turned by
 * different angles, so a placement that mixes up local and world rotation shows. The holder starts
 * with two children, which gives the sibling and child counts their base.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

public class ExternalPrefabTest : AssetTest
{
    /// <summary>
    /// 30 degrees about Z, the same as "rotation" in both JSON templates; change them together.
    /// </summary>
    private static readonly Quaternion TemplateRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
    /// <summary>
    /// Position and Scale differ from the values in the templates (5, 5, 5 and 2, 2, 2), so a test
    /// can tell the component's fields from what the template brought along.
    /// </summary>
    private static readonly Vector3 Position = new(1, 2, 3);
    private static readonly Vector3 Scale = new(0.5f, 0.5f, 0.5f);

    private Transform _canvas = null!;
    private Transform _host = null!;

    /// <summary>
    /// Builds the bundle "ext" (the template "Box" with an inactive child, the UI rectangle "Panel"), starts the asset
    /// service and stands up a rotated root canvas with a differently rotated holder that has two children.
    /// </summary>
    private void Prepare()
    {
        string source = NewSource();
        string ext = Path.Combine(source, "ext");
        Directory.CreateDirectory(ext);
        // The child is inactive so that the layer test also shows the layer reaching a child that
        // is switched off.
        File.WriteAllText(Path.Combine(ext, "Box.template.json"), """
            { "name": "Box", "position": [5, 5, 5], "rotation": [0, 0, 30], "scale": [2, 2, 2],
              "children": [ { "name": "Inner", "active": false } ] }
            """);
        // Centred anchors with an offset and a size, so that Reset has something to overwrite when
        // it stretches the rectangle.
        File.WriteAllText(Path.Combine(ext, "Panel.template.json"), """
            { "name": "Panel", "position": [0, 0, 0], "rotation": [0, 0, 30],
              "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [7, 8], "sizeDelta": [40, 30] } }
            """);
        Build(source);
        StartAssets(shaderManager: false);
        Step();

        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace; // keeps the rotation it is given
        canvas.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        _canvas = canvas.Transform;
        var holder = new SceneObject("Holder", typeof(RectTransform));
        holder.Transform.SetParent(_canvas, false);
        // 90 degrees on a canvas turned by 45 puts the holder at 135 degrees in the world.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Any value but 0 would do: the template's objects are on layer 0, and the layer test
        // tells the two apart.
        holder.Layer = 5;
        _host = holder.Transform;
        new SceneObject("First").Transform.SetParent(_host, false);
        new SceneObject("Second").Transform.SetParent(_host, false);
    }

    /// <summary>An external template on the holder, its fields set before its creation hook runs.</summary>
    private ExternalPrefab Add(Action<ExternalPrefab> setUp)
    {
        // Adding a component to an active object would run its creation hook at once, with empty
        // fields. The holder is therefore switched off, and SetActive(true) runs the hook once
        // setUp is done. Since setUp comes after the default position and scale, it may replace
        // them.
        _host.SceneObject.SetActive(false);
        var ep = _host.SceneObject.AddComponent<ExternalPrefab>();
        ep.position = Position;
        ep.scale = Scale;
        setUp(ep);
        _host.SceneObject.SetActive(true);
        return ep;
    }

    /// <summary>
    /// Polls with GetLoadedInstance, which only reports. Reading the instance property would itself
    /// create the object and hide a load that never finished.
    /// </summary>
    private SceneObject Loaded(ExternalPrefab ep)
    {
        Await(() => EngineObject.IsAlive(ep.GetLoadedInstance()), "the instance did not come");
        return ep.GetLoadedInstance()!;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, "rotation " + actual + ", expected " + expected);

    /// <summary>
    /// Crosses each attach mode with three sources. A mode added to the enum joins by itself, but
    /// gets only the common assertions until the switch in the test has a case for it.
    /// </summary>
    public static TheoryData<AttachMode, string> Placements()
    {
        var data = new TheoryData<AttachMode, string>();
        foreach (AttachMode mode in Enum.GetValues<AttachMode>())
            foreach (string source in new[] { "direct prefab", "bundle path", "UI rectangle" })
                data.Add(mode, source);
        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheInstanceIsNamedAndPlacedByItsAttachMode(AttachMode mode, string source)
    {
        Prepare();
        SceneObject? direct = null;
        if (source == "direct prefab")
        {
            direct = new SceneObject("Made");
            direct.Transform.LocalPosition = new Vector3(5, 5, 5);
            direct.Transform.LocalRotation = TemplateRotation;
        }
        ExternalPrefab ep = Add(e =>
        {
            e.attachMode = mode;
            // The path is filled in even when a prefab is given; the expected name "Made" then
            // proves that the prefab takes precedence.
            e.prefab = direct;
            e.AssetPathName = source == "UI rectangle" ? "ext|Panel" : "ext|Box";
        });
        SceneObject instance = Loaded(ep);

        Assert.Equal(source == "direct prefab" ? "Made" : source == "UI rectangle" ? "Panel" : "Box", instance.Name);
        Assert.Same(_host, instance.Transform.Parent);
        Assert.Equal(2, instance.Transform.GetSiblingIndex()); // last
        Assert.True(instance.ActiveSelf);
        Transform t = instance.Transform;
        switch (mode)
        {
            case AttachMode.Reset:
                // Reset takes neither the template's placement nor the component's position and
                // scale fields.
                Assert.Equal(Vector3.Zero, t.LocalPosition);
                Assert.Equal(Quaternion.Identity, t.LocalRotation);
                Assert.Equal(Vector3.One, t.LocalScale);
                if (source == "UI rectangle")
                {
                    var rt = Assert.IsType<RectTransform>(t);
                    // Anchors from zero to one with zero offsets make the rectangle fill its
                    // parent.
                    Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rt.AnchorMin, rt.AnchorMax, rt.OffsetMin, rt.OffsetMax));
                }
                break;
            case AttachMode.Local:
                // Local takes position and scale from the component, but keeps the template's
                // rotation as the local one.
                Assert.Equal(Position, t.LocalPosition);
                Assert.Equal(Scale, t.LocalScale);
                AssertRotation(TemplateRotation, t.LocalRotation);
                break;
            case AttachMode.World:
                // Position and scale are local values in World mode too; only the rotation is
                // carried over from the world.
                Assert.Equal(Position, t.LocalPosition);
                Assert.Equal(Scale, t.LocalScale);
                // A UI rectangle first goes under the root canvas as it stands; anything else comes from the scene root.
                Quaternion world = source == "UI rectangle" ? _canvas.Rotation * TemplateRotation : TemplateRotation;
                // Everything turns about Z, so the angles simply add: 30 - 135 = -105 degrees for
                // "Box", and 45 + 30 - 135 = -60 for "Panel".
                AssertRotation(Quaternion.Inverse(_host.Rotation) * world, t.LocalRotation);
                break;
        }
    }

    [Theory]
    [InlineData("no bar", AttachMode.Reset)]
    [InlineData("two bars", AttachMode.World)]
    [InlineData("a missing template", AttachMode.Local)]
    public void ABadPathIsLoggedAndGivesNoInstance(string @case, AttachMode mode)
    {
        Prepare();
        string path = @case switch { "no bar" => "extBox", "two bars" => "ext|Box|x", _ => "ext|Nothing" };
        ExternalPrefab ep = Add(e =>
        {
            e.attachMode = mode;
            e.AssetPathName = path;
        });
        // A malformed path is logged with the holder's name alone, while a missing template also
        // gives the path and a message.
        string expected = "weak external prefab load fail! Holder" + (@case == "a missing template" ? " path:ext|Nothing msg:" : "");
        Await(() => LogLines().Any(l => l.Contains(expected, StringComparison.Ordinal)), "no line " + expected);
        // Extra frames give a wrongly made instance the chance to appear before its absence is
        // checked.
        Step(5);
        Assert.Null(ep.GetLoadedInstance());
        // A well-formed path yields a handle even if the template does not exist; a malformed one
        // yields null, as no load can start.
        Assert.Equal(@case == "a missing template", ep.LoadAsset<SceneObject>(null, null) is not null);
        Assert.Equal(2, _host.ChildCount);
    }

    [Theory]
    [InlineData("named", AttachMode.Local)]
    [InlineData("inactive", AttachMode.World)]
    [InlineData("hierarchy level 0", AttachMode.Reset)]
    [InlineData("hierarchy level beyond the children", AttachMode.Local)]
    [InlineData("layer applied", AttachMode.World)]
    [InlineData("layer kept", AttachMode.Reset)]
    public void NameActivityOrderAndLayerFollowTheFields(string @case, AttachMode mode)
    {
        Prepare();
        ExternalPrefab ep = Add(e =>
        {
            e.attachMode = mode;
            e.AssetPathName = "ext|Box";
            e.instanceName = @case == "named" ? "Crate" : null;
            e.active = @case != "inactive";
            // -1 leaves the instance last. 4 lies beyond the three children (indices 0 to 2), so
            // the instance stays at 2.
            e.hierarchyLevel = @case switch { "hierarchy level 0" => 0, "hierarchy level beyond the children" => 4, _ => -1 };
            e.applyLayer = @case == "layer applied";
        });
        SceneObject instance = Loaded(ep);
        Assert.Equal(@case == "named" ? "Crate" : "Box", instance.Name);
        Assert.Equal(@case != "inactive", instance.ActiveSelf);
        Assert.Equal(@case == "hierarchy level 0" ? 0 : 2, instance.Transform.GetSiblingIndex());
        int layer = @case == "layer applied" ? 5 : 0;
        // The child is checked as well, since applying the layer must reach the whole instance and
        // not just its root.
        Assert.Equal((layer, layer), (instance.Layer, instance.Transform.GetChild(0).SceneObject.Layer));
    }

    /// <summary>
    /// 0 creates the instance during activation, a positive priority queues it for a later frame,
    /// and a negative one waits until somebody asks for it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void TheLoadPriorityDecidesWhenTheInstanceIsMade(int priority)
    {
        Prepare();
        var made = new SceneObject("Made");
        // A direct prefab needs no bundle load, so the moment of creation depends on the priority
        // alone.
        ExternalPrefab ep = Add(e =>
        {
            e.prefab = made;
            e.loadPriority = priority;
        });
        Assert.Equal(priority == 0, ep.GetLoadedInstance() is not null); // at creation only for 0
        Step();
        if (priority > 0)
            Await(() => ep.GetLoadedInstance() is not null, "the expensive task did not run");
        Step(10);
        Assert.Equal(priority >= 0, ep.GetLoadedInstance() is not null);
        // For -1 this read creates the instance; for 0 and 1 it must return the one already there.
        SceneObject? instance = ep.instance; // on demand
        Assert.NotNull(instance);
        ep.CheckInstance();
        ep.LoadPrefab(); // loads again, deliberately
        // Two original children, one instance and the one from LoadPrefab make 4; a CheckInstance
        // that created another would give 5.
        Assert.Equal(4, _host.ChildCount);
        ep.DestroyPrefab();
        Assert.True(instance!.IsDestroyed || ep.GetLoadedInstance() is null);
        Assert.Null(ep.GetLoadedInstance());
    }

    [Fact]
    public void DestroyingTheComponentReleasesItsHandleAndKeepsTheInstance()
    {
        Prepare();
        ExternalPrefab ep = Add(e => e.AssetPathName = "ext|Box");
        SceneObject instance = Loaded(ep);
        LoadedAsset handle = Assert.IsType<LoadedAsset>(Assert.Single(ep.AutoReleaseList!));
        Assert.Equal(2, handle.RefCount); // the component's and the asset cache's
        // Destroying the component gives up its own reference, 2 to 1. Clearing the cache below
        // gives up the last, and the instance lives on under the holder regardless.
        EngineObject.DestroyImmediate(ep);
        Assert.Equal(1, handle.RefCount);
        Services.GetService<IAssetService>()!.ClearCacheAssets();
        Assert.Equal(0, handle.RefCount);
        Assert.False(instance.IsDestroyed);
    }
}
