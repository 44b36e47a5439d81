/*
 * Draws the same picture in two ways, once through the engine's scene objects and cameras and once
 * with direct raylib calls, to show what the engine adds. Each benchmark has its own set-up and
 * clean-up, because each opens its own window. Both set-ups call Layout and AtlasPixels, so
 * positions, atlas cells and textures match. Each frame advances the angle, turns all cubes alike
 * and draws the sprites first, then the cubes over them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;
using Material = Engine.Content.Material;
using Rect = Engine.Rect;
using Shader = Engine.Content.Shader;
using Texture2D = Engine.Content.Texture2D;
using Transform = Engine.Transform;

namespace Bench;

/// <summary>
/// One window frame of 5,000 sprites from one atlas and 200 textured, turning cubes (1280×720, run under xvfb-run): the
/// engine's cameras and renderers against raylib drawing the same directly.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class BenchmarkRendering
{
    /// <summary>
    /// The window size also fixes the sprite coordinates: one world unit is one pixel.
    /// </summary>
    private const int Sprites = 5000, Cubes = 200, W = 1280, H = 720;
    private EnginePlayer _player = null!;
    /// <summary>
    /// Filled by SetupEngine so that EngineFrame can turn the cubes without searching the scene.
    /// </summary>
    private readonly List<Transform> _cubes = new();
    private float _angle;

    // Direct raylib.
    private Raylib_cs.Texture2D _atlas, _cubeTexture;
    private Raylib_cs.Mesh _cubeMesh;
    private Raylib_cs.Material _cubeMaterial;
    private readonly Vector2[] _spritePos = new Vector2[Sprites];
    private readonly int[] _spriteCell = new int[Sprites];
    private readonly Vector3[] _cubePos = new Vector3[Cubes];

    /// <summary>
    /// Builds four bytes per pixel, red to alpha, row by row. At size 256 the pixel (128, 0) starts
    /// at byte 512 and gets red 127, green 0 and blue 128; alpha is always 255.
    /// </summary>
    private static byte[] AtlasPixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int i = (y * size + x) * 4;
            px[i] = (byte)(x * 255 / size);
            px[i + 1] = (byte)(y * 255 / size);
            px[i + 2] = (byte)((x ^ y) & 0xFF);
            px[i + 3] = 255;
        }
        return px;
    }

    private void Layout()
    {
        // The fixed seed gives both benchmarks the same sprites. The 16-pixel margin is half a
        // sprite, so none is cut off by the window edge.
        var rng = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            _spritePos[i] = new Vector2(rng.Next(16, W - 16), rng.Next(16, H - 16));
            _spriteCell[i] = rng.Next(16);
        }
        // A grid of 20 columns and 10 rows centred on the view axis: cube 0 is at (-15.2, -7.2)
        // and cube 199 at (15.2, 7.2), all at depth 20.
        for (int i = 0; i < Cubes; i++)
            _cubePos[i] = new Vector3((i % 20 - 9.5f) * 1.6f, (i / 20 - 4.5f) * 1.6f, 20);
    }

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetupEngine()
    {
        Layout();
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Width = W, Height = H, Resizable = false, Title = "bench" });
        var atlas = new Texture2D(256, 256);
        atlas.LoadRawTextureData(AtlasPixels(256));
        atlas.Apply();
        var sprites = new Sprite[16];
        // Cuts the atlas into 4 by 4 cells of 64 pixels; cell 6 starts at (128, 64). Two pixels
        // per unit make each sprite 32 units wide, the size RaylibFrame draws.
        for (int c = 0; c < 16; c++)
            sprites[c] = Sprite.Create(atlas, new Rect(c % 4 * 64, c / 4 * 64, 64, 64), new Vector2(0.5f, 0.5f), pixelsPerUnit: 2);

        var cam2d = new SceneObject("Sprites").AddComponent<Camera>();
        cam2d.Orthographic = true;
        // Half the window height, with the camera at the window's centre, makes world coordinates
        // equal pixels counted from the bottom left.
        cam2d.OrthographicSize = H / 2f;
        cam2d.Transform.Position = new Vector3(W / 2f, H / 2f, -10);
        cam2d.ClearFlags = CameraClearFlags.SolidColor;
        cam2d.BackgroundColor = Color.Black;
        // Layer 0 only. The cubes are on layer 8, the one layer the second camera draws, so
        // nothing is drawn twice.
        cam2d.CullingMask = 1;
        for (int i = 0; i < Sprites; i++)
        {
            var so = new SceneObject("s" + i);
            so.Transform.Position = new Vector3(_spritePos[i], 0);
            so.AddComponent<SpriteRenderer>().Sprite = sprites[_spriteCell[i]];
        }

        var cam3d = new SceneObject("Cubes").AddComponent<Camera>();
        cam3d.Depth = 1;
        // Clears depth but keeps the colours, so the sprites stay visible behind the cubes.
        cam3d.ClearFlags = CameraClearFlags.Depth;
        cam3d.CullingMask = 1 << 8;
        var cubeTexture = new Texture2D(64, 64);
        cubeTexture.LoadRawTextureData(AtlasPixels(64));
        cubeTexture.Apply();
        var material = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { MainTexture = cubeTexture };
        for (int i = 0; i < Cubes; i++)
        {
            SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
            cube.Layer = 8;
            cube.Transform.Position = _cubePos[i];
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            _cubes.Add(cube.Transform);
        }
        // Draws one frame now, so that work done only on the first frame is not timed.
        _player.StepFrame();
    }

    [GlobalCleanup(Target = nameof(EngineFrame))]
    public void CleanupEngine() => _player.Dispose();

    [Benchmark]
    public void EngineFrame()
    {
        _angle += 1f;
        Quaternion q = Rotation.Euler(_angle, _angle * 0.7f, 0);
        foreach (Transform t in _cubes)
            t.LocalRotation = q;
        _player.StepFrame(1f / 60f);
    }

    [GlobalSetup(Target = nameof(RaylibFrame))]
    public void SetupRaylib()
    {
        Layout();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags take effect only if set before InitWindow, and textures can be loaded only
        // after it.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(W, H, "bench");
        Raylib.SetTargetFPS(0);
        _atlas = Load(AtlasPixels(256), 256);
        _cubeTexture = Load(AtlasPixels(64), 64);
        _cubeMesh = Raylib.GenMeshCube(1, 1, 1);
        _cubeMaterial = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref _cubeMaterial, MaterialMapIndex.Albedo, _cubeTexture);
    }

    private static Raylib_cs.Texture2D Load(byte[] pixels, int size)
    {
        // The generated image only provides a texture of the right size and four-byte format; its
        // white pixels are replaced by UpdateTexture. The CPU copy can be freed once the texture
        // exists.
        Image image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        Raylib_cs.Texture2D t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(t, pixels);
        return t;
    }

    [GlobalCleanup(Target = nameof(RaylibFrame))]
    public void CleanupRaylib()
    {
        // Textures are released before CloseWindow, which destroys the graphics context they
        // belong to.
        Raylib.UnloadTexture(_atlas);
        Raylib.UnloadTexture(_cubeTexture);
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RaylibFrame()
    {
        _angle += 1f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < Sprites; i++)
        {
            int c = _spriteCell[i];
            var src = new Rectangle(c % 4 * 64, c / 4 * 64, 64, 64);
            // Raylib counts Y from the top, so it is flipped: 16 becomes 704. The origin (16, 16)
            // used below centres the 32-pixel sprite on its position.
            var dst = new Rectangle(_spritePos[i].X, H - _spritePos[i].Y, 32, 32);
            Raylib.DrawTexturePro(_atlas, src, dst, new Vector2(16, 16), 0, Raylib_cs.Color.White);
        }
        // This camera looks along negative Z, so the cubes' depth of 20 is negated below.
        var cam = new Camera3D(Vector3.Zero, new Vector3(0, 0, -1), Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Matrix4x4 rot = Matrix4x4.CreateFromQuaternion(Rotation.Euler(_angle, _angle * 0.7f, 0));
        for (int i = 0; i < Cubes; i++)
        {
            Matrix4x4 m = rot * Matrix4x4.CreateTranslation(_cubePos[i].X, _cubePos[i].Y, -_cubePos[i].Z);
            // System.Numerics keeps the translation in the last row and raylib expects it in the
            // last column, hence the transpose.
            Raylib.DrawMesh(_cubeMesh, _cubeMaterial, Matrix4x4.Transpose(m));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
