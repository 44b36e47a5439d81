/*
 * Draws small scenes in a real window and compares single pixels with positions and colours worked
 * out by hand. Most tests open a player, build a camera and a few objects, step a frame, and then
 * read pixels either from a WindowGrab on the camera or from a render texture through Read. The
 * second class submits its own quads through a render source to check clipping and stencil masks.
 * Render sources and the active render texture are static state, so the tests that set them also
 * put them back.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Rendering;

/// <summary>Pixels drawn by the raylib back end in a real window (run under xvfb-run).</summary>
public class WindowRenderingTest
{
    /// <summary>
    /// The pixel positions in the tests are worked out for this size, so changing it invalidates
    /// them.
    /// </summary>
    private const int W = 320, H = 240;

    /// <summary>
    /// The caller owns the player and must dispose it; the tests do so with a using declaration,
    /// which closes one window before the next test opens its own.
    /// </summary>
    private static EnginePlayer OpenWindow() =>
        new(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = W, Height = H, Resizable = false, Title = "rendering test" });

    /// <summary>
    /// Clearing to a solid colour gives every pixel that no object covers a known value to assert.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Color background)
    {
        var so = new SceneObject("Camera");
        so.Transform.Position = position;
        Camera cam = so.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>
    /// The unlit shader makes a covered pixel equal the material's colour whatever the light, and a
    /// new material per object keeps one colour from changing another's.
    /// </summary>
    private static SceneObject Primitive(PrimitiveType type, Vector3 position, Color color)
    {
        SceneObject so = BuiltinMeshes.CreatePrimitive(type);
        so.Transform.Position = position;
        so.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = color };
        return so;
    }

    /// <summary>Reads the window after its camera has drawn, inside the frame (the back buffer is undefined after it).</summary>
    private sealed class WindowGrab : Behaviour, ICameraPostRenderHandler
    {
        /// <summary>
        /// Null until the camera on the same object has drawn, and replaced by a new texture at
        /// each later draw, so a test must step a frame before reading it.
        /// </summary>
        public Texture2D? Pixels;

        public void OnPostRender() => Pixels = Read(null, W, H);
    }

    /// <summary>
    /// Copies pixels into a new texture, from the window when the source is null. The active render
    /// texture goes back to null afterwards, so a later read or draw does not land on this source
    /// by accident.
    /// </summary>
    private static Texture2D Read(RenderTexture? source, int w, int h)
    {
        var into = new Texture2D(w, h);
        RenderTexture.Active = source;
        into.ReadPixels(new Rect(0, 0, w, h), 0, 0);
        RenderTexture.Active = null;
        return into;
    }

    /// <summary>
    /// Compares red, green and blue, each within the inclusive tolerance, which absorbs rounding in
    /// the driver. Alpha is not compared.
    /// </summary>
    private static void AssertPixel(Texture2D t, int x, int y, Color32 expected, int tolerance = 2)
    {
        Color32 p = t.GetPixel32(x, y);
        bool near = Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}) is {p}, expected {expected}");
    }

    [WindowFact]
    public void QuadAndCubeLandWherePerspectiveProjectionPutsThemInTheWindowAndInARenderTexture()
    {
        using EnginePlayer player = OpenWindow();
        // With the camera on the z axis, world x = 0, y = 0 falls on pixel (160, 120), from which
        // the other positions are counted.
        Camera cam = MakeCamera(new Vector3(0, 0, -10), Color.Black);
        // Quad above the centre line on the left, cube on the right; pixels from the lower left.
        Primitive(PrimitiveType.Quad, new Vector3(-2, 1, 0), Color.Red).Transform.LocalScale = new Vector3(2, 2, 1);
        // The cube's front face is at z = −0.5, so 9.5 units away and slightly larger on screen:
        // 120 / (9.5 · tan 30°) is 21.9 px per unit, which puts its centre at 160 + 2 · 21.9 =
        // 203.8.
        Primitive(PrimitiveType.Cube, new Vector3(2, 0, 0), Color.Green);

        WindowGrab grab = cam.SceneObject.AddComponent<WindowGrab>();
        player.StepFrame();
        Texture2D window = grab.Pixels!;
        // The handler reads the window, while the explicit Render below draws to a texture, so it
        // is switched off first.
        grab.Enabled = false;
        // Having the window's size, the texture can be held to the same pixel positions.
        var target = new RenderTexture(W, H, 24);
        cam.TargetTexture = target;
        cam.Render();
        Texture2D offscreen = Read(target, W, H);

        // 60° field of view at distance 10: 120 pixels are 10·tan 30° units, 20.78 px per unit on the quad's plane.
        foreach (Texture2D t in new[] { window, offscreen })
        {
            AssertPixel(t, 118, 141, new Color32(255, 0, 0));   // quad centre (−2, 1, 0)
            AssertPixel(t, 118, 158, new Color32(255, 0, 0));   // inside its top edge (141 + 20.8)
            AssertPixel(t, 118, 165, new Color32(0, 0, 0));     // above it
            // The quad covers y 120 to 161.6. Drawn upside down it would cover 78.4 to 120, and
            // this pixel would be red.
            AssertPixel(t, 118, 115, new Color32(0, 0, 0));     // below it: not mirrored in y
            AssertPixel(t, 204, 120, new Color32(0, 255, 0));   // cube front face centre, 9.5 units away
            AssertPixel(t, 213, 129, new Color32(0, 255, 0));   // near its corner (±10.9 px)
            AssertPixel(t, 218, 120, new Color32(0, 0, 0));     // beyond it
            AssertPixel(t, 160, 120, new Color32(0, 0, 0));     // between the two
        }
        // The camera now targets the texture, but as that has the window's size the projected
        // point is the same: 160 − 2 · 20.78 = 118.4 and 120 + 20.78 = 140.8.
        Vector3 s = cam.WorldToScreenPoint(new Vector3(-2, 1, 0));
        Assert.Equal(118.4f, s.X, 0.1f);
        Assert.Equal(140.8f, s.Y, 0.1f);
    }

    [WindowFact]
    public void ALitCubeShowsEachFaceAsBrightAsItsAngleToTheLightMakesIt()
    {
        using EnginePlayer player = OpenWindow();
        Camera cam = MakeCamera(new Vector3(0, 0, -6), Color.Black);
        SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.Rotation = Rotation.Euler(-20, -20, 0);
        cube.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f); // scaled: the normals must stay unit length
        var lit = new Material(Shader.Find(BuiltinShaders.LitDiffuse)!) { Color = new Color(0.2f, 0.6f, 1f) };
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = lit;
        WindowGrab grab = cam.SceneObject.AddComponent<WindowGrab>();
        player.StepFrame();
        Texture2D window = grab.Pixels!;

        // The default light travels along (0.4, −0.8, 0.45): ambient 0.35 plus 0.75 × max(0, N·L) per face.
        Vector3 towardLight = -Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
        // Collects the green value of each visible face, to show below that the faces differ from
        // each other and that the loop did not skip them all.
        var seen = new List<float>();
        foreach (Vector3 axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Vector3 normal = Vector3.Transform(axis, cube.Transform.Rotation);
            // The local face centre is half a unit along the axis; TransformPoint applies the 1.5
            // scale, which puts it 0.75 from the cube's middle.
            Vector3 centre = cube.Transform.TransformPoint(axis * 0.5f);
            // As the normal has unit length, this dot product is the camera's distance in front of
            // the face's plane, so a face is checked only if the camera is more than half a unit
            // in front of it.
            if (Vector3.Dot(normal, cam.Transform.Position - centre) <= 0.5f)
                continue; // turned away or seen edge-on
            float shade = 0.35f + 0.75f * MathF.Max(0, Vector3.Dot(normal, towardLight));
            Vector3 at = cam.WorldToScreenPoint(centre);
            Color32 p = window.GetPixel32((int)at.X, (int)at.Y);
            // The shade can reach 0.35 + 0.75 = 1.1, hence the cap at 255. Full shade is 255 for
            // blue (1.0) and 153 for green (0.6 · 255); red is left out.
            Assert.True(Math.Abs(p.B - Math.Min(255, 255 * shade)) <= 4 && Math.Abs(p.G - Math.Min(255, 153 * shade)) <= 4,
                $"the face along {axis} at ({at.X:0}, {at.Y:0}) is {p}, expected a shade of {shade:0.000}");
            seen.Add(p.G);
        }
        // A cube turned about two axes shows three faces. Without this count the test would pass
        // even if each face had been skipped.
        Assert.Equal(3, seen.Count);
        // The three faces in sight are three different greys of the one colour.
        Assert.True(seen.Distinct().Count() == 3 && seen.Max() - seen.Min() > 40, string.Join(", ", seen));
    }

    [WindowFact]
    public void OrthographicCameraWithPartialViewportDrawsSpritesInItsRectangleOnly()
    {
        using EnginePlayer player = OpenWindow();
        // The camera clears only its own rectangle, so the left half of the window shows this
        // colour.
        player.BackgroundColor = Color.Blue;
        Camera cam = MakeCamera(new Vector3(0, 0, -10), Color.Black);
        cam.Orthographic = true;
        // The size is half the visible height, so the view is 4 units high.
        cam.OrthographicSize = 2;
        // The rectangle is in fractions of the window: the right half over the full height.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);

        // Point filtering keeps each of the four texels one flat colour; blending would tint the
        // pixels checked below.
        var tex = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        // Texels run row by row from the lower left: red and green below, blue and white above.
        tex.SetPixels32([new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255), new Color32(255, 255, 255)]);
        tex.Apply();
        var sr = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        // At one pixel per unit the 2 × 2 texture becomes a sprite 2 units wide, centred on its
        // object by the pivot (0.5, 0.5).
        sr.Sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);

        WindowGrab grab = cam.SceneObject.AddComponent<WindowGrab>();
        player.StepFrame();
        Texture2D window = grab.Pixels!;
        // The camera covers x 160–320, centred on 240; 4 units of height over 240 pixels is 60 px per unit, so the 2-unit
        // sprite spans x 180–300 and y 60–180.
        AssertPixel(window, 40, 120, new Color32(0, 0, 255));          // left half: the player's background
        // Ten pixels inside the viewport's left edge at 160, and ten short of the sprite's at 180.
        AssertPixel(window, 170, 120, new Color32(0, 0, 0));           // camera background beside the sprite
        AssertPixel(window, 240, 190, new Color32(0, 0, 0));           // and above it
        // Each texel covers 60 × 60 pixels, with the borders at x = 240 and y = 120, so these four
        // points lie well inside their texels.
        AssertPixel(window, 200, 80, new Color32(255, 0, 0));          // lower-left texel at the lower left
        AssertPixel(window, 280, 80, new Color32(0, 255, 0));
        AssertPixel(window, 200, 160, new Color32(0, 0, 255));
        AssertPixel(window, 280, 160, new Color32(255, 255, 255));
    }

    [WindowFact]
    public void ACameraRenderedInsideAnotherViewDrawsWithTheMaterialTheOuterViewLastUsed()
    {
        using EnginePlayer player = OpenWindow();
        Camera outer = MakeCamera(new Vector3(0, 0, -10), Color.Black);
        Camera inner = MakeCamera(new Vector3(0, 0, -10), Color.Blue);
        // Disabled so that the frame does not draw it on its own; the nested source is what
        // renders it, during the outer camera's view.
        inner.Enabled = false;
        var target = new RenderTexture(W, H, 24);
        inner.TargetTexture = target;
        // Both cameras see the one quad, so the inner view's first draw uses the program and material the outer's last did.
        Primitive(PrimitiveType.Quad, Vector3.Zero, Color.Red).Transform.LocalScale = new Vector3(4, 4, 1);
        var nested = new RenderInnerSource(outer, inner);
        Graphics.AddRenderSource(nested);

        player.StepFrame();
        // The list of sources is static, so one left in it would also run for players opened
        // later.
        Graphics.RemoveRenderSource(nested);
        Texture2D offscreen = Read(target, W, H);
        // The quad is 4 · 20.78 = 83 pixels wide around the centre, so the centre must show its
        // red and the corner the inner camera's own blue.
        AssertPixel(offscreen, W / 2, H / 2, new Color32(255, 0, 0));
        AssertPixel(offscreen, 5, 5, new Color32(0, 0, 255));
    }

    [WindowFact]
    public void ProgramsOfShadersTheCollectorTookAreFreed()
    {
        using EnginePlayer player = OpenWindow();
        MakeCamera(new Vector3(0, 0, -10), Color.Black);
        var renderer = (RaylibRenderer)player.Renderer;
        // Drawing a frame first loads the programs that an empty scene needs, so they do not count
        // as new ones below.
        player.StepFrame();
        int before = renderer.ShaderCount;
        DrawOnceWithAShaderOfItsOwn(player);
        // The quad is already destroyed here, yet its program is still counted: destroying the
        // object does not free it, only the loss of the shader does.
        Assert.Equal(before + 1, renderer.ShaderCount);

        // An object with a finalizer survives the collection that finds it dead, so the finalizers
        // are run and a second collection takes what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        player.StepFrames(120); // the renderer looks for dead resources every 120 frames
        Assert.Equal(before, renderer.ShaderCount);
    }

    /// <summary>
    /// Keeps the shader, material and quad in a stack frame that is gone on return. If this were
    /// inlined, a leftover local in the test could keep the shader alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawOnceWithAShaderOfItsOwn(EnginePlayer player)
    {
        var shader = new Shader("Test/OwnColor", "", "#version 330\nuniform vec4 _Color;\nout vec4 finalColor;\nvoid main() { finalColor = _Color; }\n");
        SceneObject quad = Primitive(PrimitiveType.Quad, Vector3.Zero, Color.Red);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(shader);
        player.StepFrame();
        // Ends the scene's use of the material, and the frame after it runs without the quad,
        // before the caller starts counting.
        EngineObject.DestroyImmediate(quad);
        player.StepFrame();
    }

    [WindowFact]
    public void ScreenshotsArePngFilesWhateverTheirNameSays()
    {
        // A unique name keeps parallel runs apart. The directory is not created here, so the
        // capture itself has to make it.
        string dir = Path.Combine(Path.GetTempPath(), "qxshot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using EnginePlayer player = OpenWindow();
            MakeCamera(new Vector3(0, 0, -10), Color.Red);
            string path = Path.Combine(dir, "frame");
            // The call only accepts the request as far as this test relies on it; the file is read
            // after the next frame, by which time it must be complete.
            Assert.True(ScreenCapture.CaptureScreenshot(path));
            player.StepFrame();

            byte[] file = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], file[..4]);
            // The initial size does not matter, as LoadImage resizes the texture to the picture;
            // the size check below depends on that.
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(file));
            Assert.Equal((W, H), (shot.Width, shot.Height));
            Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(W / 2, H / 2));
        }
        finally
        {
            // If the capture failed the directory may not exist, and an exception from Delete
            // would then hide the real failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void BlurSpreadsASingleWhitePixelSymmetricallyAndKeepsItsEnergy()
    {
        using EnginePlayer player = OpenWindow();
        // The blur reaches 3 pixels to each side. From the centre at 5 it stops 2 pixels short of
        // every edge, so no light is lost at the border and the sum can be checked.
        const int n = 11, c = 5;
        var dot = new Texture2D(n, n) { FilterMode = FilterMode.Point };
        var black = new Color32[n * n];
        Array.Fill(black, new Color32(0, 0, 0, 255));
        // Pixels are stored row by row, so the centre is index 5 · 11 + 5 = 60.
        black[c * n + c] = new Color32(255, 255, 255, 255);
        dot.SetPixels32(black);
        dot.Apply();

        var material = new Material(Shader.Find(BuiltinShaders.SeparableBlur)!);
        material.SetVector("_Parameter", new Vector4(1, -1, 0, 0));
        RenderTexture a = RenderTexture.GetTemporary(n, n), b = RenderTexture.GetTemporary(n, n);
        Graphics.Blit(dot, a);
        // The second pass takes the first one's output as input, so a pixel ends up with the
        // product of its two weights. Going to b and back to a avoids reading a texture while it
        // is drawn to.
        Graphics.Blit(a, b, material, 1);
        Graphics.Blit(b, a, material, 2);
        Texture2D result = Read(a, n, n);

        float V(int x, int y) => result.GetPixel(x, y).R;
        // Weights for distances 0 to 3. They add up to one, 0.324 + 2 · (0.232 + 0.0855 + 0.0205)
        // = 1, which is why the blur keeps its energy.
        float[] w = [0.324f, 0.232f, 0.0855f, 0.0205f];
        Assert.Equal(w[0] * w[0], V(c, c), 0.01f);
        // One step along x and none along y: 0.232 · 0.324 = 0.075.
        Assert.Equal(w[1] * w[0], V(c + 1, c), 0.01f);
        Assert.Equal(w[1] * w[1], V(c + 1, c + 1), 0.01f);
        Assert.Equal(w[2] * w[0], V(c, c - 2), 0.01f);
        for (int k = 1; k <= 3; k++)
        {
            Assert.Equal(V(c + k, c), V(c - k, c), 0.005f);
            Assert.Equal(V(c, c + k), V(c, c - k), 0.005f);
            Assert.Equal(V(c + k, c), V(c, c + k), 0.005f);
        }
        // Distance 4 is just outside the kernel.
        Assert.Equal(0f, V(c + 4, c), 0.003f);
        Assert.Equal(0f, V(0, 0), 0.003f);
        float sum = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                sum += V(x, y);
        // The tolerance is wider here because the rounding of the 49 lit pixels adds up.
        Assert.Equal(1f, sum, 0.05f);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}

/// <summary>Quads submitted the way the UI toolkit does: through a render source, with clip rectangles and stencil masks.</summary>
public class WindowQuadSubmissionTest
{
    /// <summary>
    /// Puts itself into the camera's item list as one transparent item; when that item's turn
    /// comes, Draw submits each quad with its own state.
    /// </summary>
    private sealed class Panel(Func<Vector2, Vector2, Color32, QuadVertex[]> quad) : ICameraRenderSource, IRenderItem
    {
        public readonly List<(Vector2 Min, Vector2 Max, Color32 Color, DrawState State)> Quads = new();

        public void CollectItems(Camera camera, RenderItemList items) => items.Add(this, 0, 0, Shader.QueueTransparent, 0);

        public void Draw(IRenderer renderer, Camera camera)
        {
            // Quads go out in list order, and a mask works only if it is listed before the quads
            // that test it.
            foreach (var (min, max, color, state) in Quads)
                renderer.DrawQuads(quad(min, max, color), BuiltinMaterials.UIDefault, null, -1, state, this);
        }
    }

    /// <summary>
    /// Four corners from the lower left by way of the upper left, with texture coordinates from 0
    /// to 1, in the plane z = 0.
    /// </summary>
    private static QuadVertex[] Quad(Vector2 min, Vector2 max, Color32 c) =>
    [
        new(new Vector3(min.X, min.Y, 0), new Vector2(0, 0), c),
        new(new Vector3(min.X, max.Y, 0), new Vector2(0, 1), c),
        new(new Vector3(max.X, max.Y, 0), new Vector2(1, 1), c),
        new(new Vector3(max.X, min.Y, 0), new Vector2(1, 0), c),
    ];

    [WindowFact]
    public void ClipRectanglesAndStencilMasksLimitWhereQuadsDraw()
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 200, Height = 100, Resizable = false });
        // A camera whose units are window pixels from the lower left.
        var cam = new SceneObject("UI Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        // Half of 100 units over 100 pixels is one unit per pixel, and the position (100, 50) puts
        // world (0, 0) at the lower left corner.
        cam.OrthographicSize = 50;
        cam.Transform.Position = new Vector3(100, 50, -10);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        var target = new RenderTexture(200, 100, 24);
        cam.TargetTexture = target;

        var panel = new Panel(Quad);
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        // Left half: a red quad clipped to x 20–40.
        panel.Quads.Add((new Vector2(0, 0), new Vector2(100, 100), red, new DrawState(new Rect(20, 0, 20, 100))));
        // Right half: an invisible mask over y 0–50 writes 1, then a green quad drawn only where the stencil is 1.
        var write = new StencilState(true, 1, Compare: CompareFunction.Always, Pass: StencilOp.Replace);
        // The colour mask keeps the red from showing, while the stencil is still written.
        panel.Quads.Add((new Vector2(100, 0), new Vector2(200, 50), red, new DrawState(null, write, ColorWriteMask.None)));
        // With a write mask of 0 this quad only tests the stencil and leaves the mask as it is.
        var test = new StencilState(true, 1, WriteMask: 0, Compare: CompareFunction.Equal);
        panel.Quads.Add((new Vector2(100, 0), new Vector2(200, 100), green, new DrawState(null, test)));
        Graphics.AddRenderSource(panel);

        player.StepFrame();
        var pixels = new Texture2D(200, 100);
        RenderTexture.Active = target;
        pixels.ReadPixels(new Rect(0, 0, 200, 100), 0, 0);
        RenderTexture.Active = null;
        Graphics.RemoveRenderSource(panel);

        // The three points on the left are before, inside and after the clip range 20 to 40; the
        // two on the right are inside and above the mask, both within the green quad.
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32(10, 50));
        Assert.Equal(red, pixels.GetPixel32(30, 50));
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32(50, 50));
        Assert.Equal(green, pixels.GetPixel32(150, 25));
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32(150, 75));
        // The three quads differ in draw state, so they cannot be merged into fewer batches.
        Assert.Equal(3, player.Renderer.LastFrameStats.Batches);
    }
}
