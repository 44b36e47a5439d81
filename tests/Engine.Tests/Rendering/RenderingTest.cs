/*
 * Checks what gets drawn, in which order and into which target, by reading the commands that the
 * recording renderer collects during a frame. The drawing tests build cameras, sprites and cubes
 * with the Make helpers, call Step, and compare Recorder.Commands or the source names given by
 * Order. Others cover temporary render textures, material ownership and the state parsed from
 * shader source. Small nested probes note the callbacks they receive, and RenderInnerSource
 * renders one camera from within another's view.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Rendering;

/// <summary>Rendering decisions seen through the recording renderer.</summary>
public class RenderingTest : HeadlessTest
{
    private RecordingRenderer Recorder => (RecordingRenderer)Player.Renderer;

    /// <summary>
    /// Cameras stand at z = −10, so the viewing distance of an object at z is z + 10. A mask of −1
    /// has all bits set and lets every layer through.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, int mask = -1, bool orthographic = true)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0, 0, -10);
        Camera c = so.AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        c.Orthographic = orthographic;
        return c;
    }

    /// <summary>
    /// Static, so it outlives a single test. Tests that rely on it assign a new texture first;
    /// MakeSprite creates one only when it is null.
    /// </summary>
    private static Texture2D s_texture = null!;

    /// <summary>
    /// Passing null for the layer leaves the renderer's default sorting layer. Sprites made without
    /// a texture share s_texture.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Vector3 position, string? layer = null, int order = 0, Texture2D? texture = null)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var sr = so.AddComponent<SpriteRenderer>();
        texture ??= s_texture ??= new Texture2D(4, 4);
        sr.Sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        if (layer is not null)
            sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Gives each cube a material of its own, so that a queue set here affects no other cube. A
    /// queue of −1 means no override: the shader's queue applies.
    /// </summary>
    private static MeshRenderer MakeCube(string name, Vector3 position, int queue = -1)
    {
        SceneObject so = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        so.Name = name;
        so.Transform.Position = position;
        var mr = so.GetComponent<MeshRenderer>()!;
        mr.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { RenderQueue = queue };
        return mr;
    }

    private string[] Order(string view) => Recorder.DrawsOf(view).Select(d => d.SourceName).ToArray();

    [Fact]
    public void CamerasWithTargetsRenderFirstThenByDepthAndEachDrawsOnlyTheLayersOfItsMask()
    {
        s_texture = new Texture2D(4, 4);
        MakeCamera("High", depth: 2, mask: 1 << 8);
        MakeCamera("Low", depth: -1);
        MakeCamera("Mid", depth: 0, mask: ~(1 << 8));
        // Depth 5 would put this camera last; it is expected first because it has a target
        // texture.
        Camera offscreen = MakeCamera("Offscreen", depth: 5);
        offscreen.TargetTexture = new RenderTexture(64, 64);
        Camera off = MakeCamera("Disabled", depth: 1);
        off.Enabled = false;
        MakeSprite("Plain", Vector3.Zero);
        MakeSprite("OnLayer8", new Vector3(1, 0, 0)).SceneObject.Layer = 8;

        Step();
        string[] views = Recorder.Commands.Where(c => c.Kind == RenderCommandKind.View).Select(c => c.View).ToArray();
        Assert.Equal(["Offscreen", "Low", "Mid", "High"], views);
        Assert.Equal(["Plain", "OnLayer8"], Order("Low"));
        Assert.Equal(["Plain"], Order("Mid"));
        Assert.Equal(["OnLayer8"], Order("High"));
        Assert.All(Recorder.DrawsOf("Offscreen"), d => Assert.Same(offscreen.TargetTexture, d.Target));
    }

    [Fact]
    public void OnlyWhatLiesInsideTheViewIsDrawnAndVisibilityIsReported()
    {
        s_texture = new Texture2D(4, 4);
        Camera cam = MakeCamera("Cam", 0, orthographic: false);
        // Only the first sprite is in view: it is 15 units ahead. The others are 10 units behind
        // the camera, 2010 ahead and past the far plane, and 50 to the side at a distance of 10.
        SpriteRenderer inside = MakeSprite("Inside", new Vector3(0, 0, 5));
        SpriteRenderer behind = MakeSprite("Behind", new Vector3(0, 0, -20));
        SpriteRenderer far = MakeSprite("Far", new Vector3(0, 0, 2000));
        SpriteRenderer aside = MakeSprite("Aside", new Vector3(50, 0, 0));
        var probe = inside.SceneObject.AddComponent<VisibilityProbe>();

        Step();
        Assert.Equal(["Inside"], Order("Cam"));
        Assert.True(inside.IsVisible);
        Assert.False(behind.IsVisible || far.IsVisible || aside.IsVisible);
        Assert.Equal(["visible"], probe.Events);

        inside.Transform.Position = new Vector3(0, 0, -50);
        Step();
        Assert.Empty(Order("Cam"));
        Assert.False(inside.IsVisible);
        Assert.Equal(["visible", "invisible"], probe.Events);

        inside.Transform.Position = new Vector3(0, 0, 5);
        // The sprite is back in front of the camera but its layer is masked out, so it stays
        // invisible and no third event arrives.
        cam.CullingMask = 0;
        Step();
        Assert.False(inside.IsVisible);
        Assert.Equal(2, probe.Events.Count);
    }

    private sealed class VisibilityProbe : Behaviour, IBecameVisibleHandler, IBecameInvisibleHandler
    {
        public readonly List<string> Events = new();
        public void OnBecameVisible() => Events.Add("visible");
        public void OnBecameInvisible() => Events.Add("invisible");
    }

    [Fact]
    public void OpaqueGoesFirstByQueueThenTransparentBySortingLayerOrderAndDistance()
    {
        SortingLayer.Define("Background", 0);
        SortingLayer.Define("Foreground");
        s_texture = new Texture2D(4, 4);
        MakeCamera("Cam", 0);
        // The values oppose the expected result: this sprite has the lowest order but the last
        // layer, Back has order 100 in the first layer, and CubeLate is the nearest cube but has a
        // later queue. Sorting by a lesser key first would change the sequence.
        MakeSprite("FrontFar", new Vector3(0, 0, 5), "Foreground", -5);
        MakeSprite("DefaultOrder2", new Vector3(0, 0, 0), null, 2);
        MakeSprite("DefaultNear", new Vector3(0, 0, 1), null, 0);
        MakeSprite("DefaultFar", new Vector3(0, 0, 3), null, 0);
        MakeSprite("Back", new Vector3(0, 0, 0), "Background", 100);
        SpriteRenderer unknown = MakeSprite("Unknown", new Vector3(0, 0, 2), "NoSuchLayer", 0);
        MakeCube("CubeLate", new Vector3(0, 0, 1), queue: 2450);
        MakeCube("CubeFar", new Vector3(0, 0, 8));
        MakeCube("CubeNear", new Vector3(0, 0, 2));

        Step();
        Assert.Equal(SortingLayer.UnknownLayerId, unknown.SortingLayerId);
        Assert.Equal(SortingLayer.UnknownLayerName, unknown.SortingLayerName);
        // Opaque: queue, then nearest first. Transparent: layer (Background, Default, Foreground), order, then farthest first;
        // the unknown layer sorts as Default.
        Assert.Equal(["CubeNear", "CubeFar", "CubeLate", "Back", "DefaultFar", "Unknown", "DefaultNear", "DefaultOrder2", "FrontFar"], Order("Cam"));
        Assert.Equal(["Background", "Default", "Foreground"], SortingLayer.Layers.Select(l => l.Name));
    }

    [Fact]
    public void ConsecutiveSpritesOfOneTextureBatchAndTheFiguresCountDrawsAndMaterials()
    {
        var atlas = new Texture2D(8, 8);
        var other = new Texture2D(8, 8);
        MakeCamera("Cam", 0);
        for (int i = 0; i < 5; i++)
            MakeSprite("A" + i, Vector3.Zero, null, i, atlas);
        MakeSprite("B", Vector3.Zero, null, 10, other);
        // Shares the atlas with A0–A4, but B is drawn between them, so it needs a batch of its
        // own.
        MakeSprite("A5", Vector3.Zero, null, 20, atlas);
        MakeCube("Cube", new Vector3(0, 0, 1));

        Step();
        FrameStats s = Player.Renderer.LastFrameStats;
        Assert.Equal(8, s.DrawCalls);
        Assert.Equal(4, s.Batches);   // cube, A0–A4, B, A5
        Assert.Equal(2, s.Materials); // the sprite default and the cube's
        Assert.Equal(7 * 2 + 12, s.Triangles);
        Assert.Equal(s, Graphics.Statistics);
    }

    [Fact]
    public void TemporaryTexturesAreReusedBySizeAndFreedAfterStayingUnused()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 32, 24);
        Assert.True(a.IsTemporary);
        a.FilterMode = FilterMode.Point;
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a); // twice is harmless
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 24));
        Assert.Equal(FilterMode.Bilinear, a.FilterMode);
        // Asked for while a is in use. Had the second release put a into the pool twice, this call
        // would return a again.
        RenderTexture b = RenderTexture.GetTemporary(64, 32, 24);
        Assert.NotSame(a, b);
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0));
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 64, 24));
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        Assert.Throws<ArgumentException>(() => RenderTexture.GetTemporary(0, 540));

        // After FramesKept frames a released texture must still be available; either one may be
        // handed out.
        Step(RenderTexturePool.FramesKept);
        RenderTexture again = RenderTexture.GetTemporary(64, 32, 24);
        Assert.True(again == a || again == b);
        RenderTexture.ReleaseTemporary(again);
        // The texture in again was released just now, so its unused time starts anew; two frames
        // beyond the limit must free both.
        Step(RenderTexturePool.FramesKept + 2);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        RenderTexture fresh = RenderTexture.GetTemporary(64, 32, 24);
        Assert.False(fresh == a || fresh == b);

        using var log = new LogCapture();
        RenderTexture.ReleaseTemporary(new RenderTexture(4, 4));
        Log.DeliverPending();
        Assert.Single(log.OfType(LogType.Warning));
    }

    [Fact]
    public void RenderOnDemandUsesTheSwappedViewportAndTargetAndHeadlessPixelsFollowClearsAndBlits()
    {
        Camera cam = MakeCamera("Cam", 0);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(1, 0, 0, 1);
        cam.Rect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
        Step();
        // Drops the commands of the normal frame, so that the single View found below can only
        // come from Render.
        Recorder.ClearCommands();

        // What a blur does: full viewport into a temporary target, render once, restore.
        RenderTexture rt = RenderTexture.GetTemporary(16, 8, 24, RenderTextureFormat.ARGB32);
        Rect saved = cam.Rect;
        // With the old rectangle the camera would fill only a part of the 16×8 target: (4, 2, 8,
        // 4) in pixels.
        cam.Rect = new Rect(0, 0, 1, 1);
        cam.TargetTexture = rt;
        cam.Render();
        cam.TargetTexture = null;
        cam.Rect = saved;
        RenderCommand view = Assert.Single(Recorder.Commands, c => c.Kind == RenderCommandKind.View);
        Assert.Same(rt, view.Target);
        Assert.Equal(new Rect(0, 0, 16, 8), view.PixelRect);
        // Render puts the active target back, whereas RenderDontRestore at the end leaves the
        // camera's own target active.
        Assert.Null(RenderTexture.Active);

        RenderTexture copy = RenderTexture.GetTemporary(16, 8);
        Graphics.Blit(rt, copy, new Material(Shader.Find(BuiltinShaders.SeparableBlur)!), 1);
        Assert.Same(copy, RenderTexture.Active);
        var into = new Texture2D(16, 8);
        // Reads from the active render texture, which Blit has left set to copy. The source is a
        // flat red, so blurring cannot change a pixel.
        into.ReadPixels(new Rect(0, 0, 16, 8), 0, 0);
        into.Apply();
        Assert.All(into.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        RenderCommand blit = Assert.Single(Recorder.Commands, c => c.Kind == RenderCommandKind.Blit);
        Assert.Equal((1, "Hidden/SeparableBlur"), (blit.Pass, blit.Material!.Shader.Name));

        // The texture copy is still active here, so null shows that the call has switched to the
        // camera's target, the window.
        cam.RenderDontRestore();
        Assert.Null(RenderTexture.Active); // the camera draws to the window
        cam.TargetTexture = rt;
        cam.RenderDontRestore();
        Assert.Same(rt, RenderTexture.Active);
    }

    [Fact]
    public void ImageEffectsGetTheCameraImageAndHandItOnToTheWindow()
    {
        Camera cam = MakeCamera("Cam", 0);
        cam.Rect = new Rect(0, 0, 0.5f, 1);
        var effect = cam.SceneObject.AddComponent<CopyEffect>();
        var notices = cam.SceneObject.AddComponent<NoticeProbe>();
        s_texture = new Texture2D(4, 4);
        MakeSprite("S", Vector3.Zero);

        Step();
        // With an image effect the camera draws into a temporary texture of its own pixel size,
        // 0.5 × 1280 = 640 by 720, and not straight to the window.
        RenderCommand view = Recorder.Commands.First(c => c.Kind == RenderCommandKind.View);
        Assert.NotNull(view.Target);
        Assert.Equal((640, 720), (view.Target!.Width, view.Target.Height));
        Assert.Same(view.Target, effect.Source);
        Assert.Null(effect.Destination);
        RenderCommand blit = Recorder.Commands.Last(c => c.Kind == RenderCommandKind.Blit);
        Assert.Equal(new Rect(0, 0, 640, 720), blit.PixelRect);
        Assert.Equal(["precull", "prerender", "postrender"], notices.Events);
        Assert.False(view.Target.IsDestroyed);
        Assert.Same(view.Target, RenderTexture.GetTemporary(640, 720, 24)); // back in the pool
    }

    [Fact]
    public void AnImageEffectThatRendersAnotherCameraStillBlitsIntoItsOwnRectangle()
    {
        Camera cam = MakeCamera("Cam", 0);
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Camera other = MakeCamera("Other", 0);
        other.Enabled = false;
        other.TargetTexture = new RenderTexture(16, 16);
        cam.SceneObject.AddComponent<CopyEffect>().RenderFirst = other;

        Step();
        // The nested render uses a 16×16 target. Taking the last blit checks that the window and
        // the outer camera's rectangle are back in force afterwards.
        RenderCommand blit = Recorder.Commands.Last(c => c.Kind == RenderCommandKind.Blit);
        Assert.Null(blit.Target);
        Assert.Equal(new Rect(640, 0, 640, 720), blit.PixelRect);
    }

    /// <summary>
    /// Keeps the textures it was given so that the test can check them after the step, and passes
    /// the image on unchanged. RenderFirst, if set, is rendered before the blit, which puts a whole
    /// nested view between receiving the image and writing it.
    /// </summary>
    private sealed class CopyEffect : Behaviour, ICameraImageHandler
    {
        public RenderTexture? Source, Destination;
        public Camera? RenderFirst;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Source = source;
            Destination = destination;
            RenderFirst?.Render();
            Graphics.Blit(source, destination);
        }
    }

    private sealed class NoticeProbe : Behaviour, ICameraPreCullHandler, ICameraPreRenderHandler, ICameraPostRenderHandler
    {
        public readonly List<string> Events = new();
        public void OnPreCull() => Events.Add("precull");
        public void OnPreRender() => Events.Add("prerender");
        public void OnPostRender() => Events.Add("postrender");
    }

    [Fact]
    public void ACameraRenderedInTheMiddleOfAnotherViewReturnsToIt()
    {
        s_texture = new Texture2D(4, 4);
        // Layer 3 belongs to the inner camera alone, so Mirror appears in no outer draw. The inner
        // camera is disabled and renders only through the source.
        Camera outer = MakeCamera("Outer", 0, mask: ~(1 << 3));
        Camera inner = MakeCamera("Inner", 0, mask: 1 << 3);
        inner.Enabled = false;
        inner.TargetTexture = new RenderTexture(8, 8);
        MakeSprite("First", Vector3.Zero, null, 0);
        MakeSprite("Last", Vector3.Zero, null, 2);
        MakeSprite("Mirror", Vector3.Zero).SceneObject.Layer = 3;
        var source = new RenderInnerSource(outer, inner);
        Graphics.AddRenderSource(source);

        Step();
        // Outer is announced once: its view resumes after the nested one without a second View
        // command, and Last goes to the window again.
        Assert.Equal(["View:Outer", "Quads:Outer:First", "View:Inner", "Quads:Inner:Mirror", "Quads:Outer:Last"],
            Recorder.Commands.Select(c => c.Kind + ":" + c.View + (c.IsDraw ? ":" + c.SourceName : "")));
        Assert.Null(Recorder.Commands[^1].Target);
        Assert.Null(Camera.Current);
        Graphics.RemoveRenderSource(source);
    }

    [Fact]
    public void OwnMaterialsAreCopiedOnceWhileSharedOnesChangeForEveryone()
    {
        s_texture = new Texture2D(4, 4);
        SpriteRenderer a = MakeSprite("A", Vector3.Zero), b = MakeSprite("B", Vector3.Zero);
        Material shared = a.SharedMaterial!;
        Assert.Same(shared, b.SharedMaterial);
        // The first read of Material makes a private copy and puts it in place of the shared one;
        // later reads return the same copy.
        Material own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);

        Shader overdraw = Shader.Find(BuiltinShaders.Overdraw)!;
        // The renderer b still uses the built-in default, so a change made through it reaches
        // BuiltinMaterials.SpritesDefault itself.
        b.SharedMaterial!.Shader = overdraw;
        Assert.Same(overdraw, BuiltinMaterials.SpritesDefault.Shader);

        var copy = new Material(shared) { RenderQueue = 2000 };
        // The raw value −1 means no override, so RenderQueue falls back to the shader's queue.
        Assert.Equal((2000, -1), (copy.RenderQueue, shared.RawRenderQueue));
        Assert.Equal(overdraw.RenderQueue, shared.RenderQueue);

        // A null slot is kept in place, and a clone refers to the same materials instead of
        // copying them.
        b.SharedMaterials = [shared, null, copy];
        Assert.Equal([shared, null, copy], b.SharedMaterials);
        SpriteRenderer clone = EngineObject.Instantiate(b.SceneObject).GetComponent<SpriteRenderer>()!;
        Assert.Equal(b.SharedMaterials, clone.SharedMaterials);
        Assert.Same(b.Sprite, clone.Sprite);
    }

    [Fact]
    public void AnOwnMaterialOutlivesItsRendererWhileACopyOfTheObjectStillUsesIt()
    {
        s_texture = new Texture2D(4, 4);
        MakeCamera("Cam", 0);
        SpriteRenderer a = MakeSprite("A", Vector3.Zero);
        // Reading Material gives a its own copy before cloning, so the clone refers to that same
        // copy. Lone has no clone and shows the opposite case: its material goes with the
        // renderer.
        Material own = a.Material!;
        SpriteRenderer clone = EngineObject.Instantiate(a.SceneObject).GetComponent<SpriteRenderer>()!;
        SpriteRenderer lone = MakeSprite("Lone", Vector3.Zero);
        Material loneOwn = lone.Material!;

        EngineObject.DestroyImmediate(a.SceneObject);
        EngineObject.DestroyImmediate(lone.SceneObject);
        Assert.True(EngineObject.IsAlive(own));
        Assert.False(EngineObject.IsAlive(loneOwn));
        Step();
        Assert.Equal(["A(Clone)"], Order("Cam"));
    }
}

public class ShaderProgramTest : HeadlessTest
{
    [Theory]
    [InlineData("void main() {}", 2000, 1, BlendMode.Off, true, CompareFunction.LessEqual, CullMode.Back)]
    [InlineData("void main() {}", 3000, 1, BlendMode.Alpha, false, CompareFunction.LessEqual, CullMode.Back)]
    [InlineData("#pragma passes 3\n#pragma blend additive\n#pragma ztest always\n#pragma cull off\n#pragma zwrite on\n", 3000, 3, BlendMode.Additive, true,
        CompareFunction.Always, CullMode.Off)]
    public void PragmaLinesGiveTheRenderStateAndPassCount(string fragment, int queue, int passes, BlendMode blend, bool zwrite, CompareFunction ztest, CullMode cull)
    {
        ShaderProgram p = ShaderProgram.Of(new Shader("Test/S" + queue + passes, "", "#version 330\n" + fragment, queue));
        Assert.Equal(passes, p.PassCount);
        Assert.Equal(new ShaderRenderState(blend, zwrite, ztest, cull), p.State);
        (string vs, string fs) = p.PassSources(passes - 1);
        // The pass number counts from 0, so the last of three passes gets PASS 2. The define goes
        // after the version line because GLSL wants #version first.
        Assert.StartsWith("#version 330\n#define PASS " + (passes - 1) + "\n", fs);
        Assert.DoesNotContain("#pragma", fs);
        Assert.Contains("uniform mat4 mvp;", vs);
    }

    [Fact]
    public void BuiltinShadersAreFoundByNameAndAnUnknownNameIsNot()
    {
        Shader blur = Shader.Find(BuiltinShaders.SeparableBlur)!;
        Assert.Same(blur, Shader.Find(BuiltinShaders.SeparableBlur));
        Assert.Equal(3, ShaderProgram.Of(blur).PassCount);
        Assert.Null(Shader.Find("No/Such"));
        // Content may ship its own program under a built-in name; the newest wins.
        var own = new Shader(BuiltinShaders.UnlitColor, "", "#version 330\nvoid main() {}");
        // Constructing the shader is enough to register it under its name; there is no separate
        // call.
        Assert.Same(own, Shader.Find(BuiltinShaders.UnlitColor));
    }
}

/// <summary>Renders the inner camera in the middle of the outer camera's view: after its opaque draws and its order-0 sprites, before order 2.</summary>
internal sealed class RenderInnerSource(Camera outer, Camera inner) : ICameraRenderSource, IRenderItem
{
    public void CollectItems(Camera camera, RenderItemList items)
    {
        // Only the outer view gets the item. Offering it to the inner view as well would make the
        // inner camera render itself from within its own view.
        if (camera == outer)
            items.Add(this, 0, 1, Shader.QueueTransparent, 0);
    }

    public void Draw(IRenderer renderer, Camera camera) => inner.Render();
}
