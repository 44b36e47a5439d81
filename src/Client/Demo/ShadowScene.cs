using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxLua;

namespace Client.Demo;

/// <summary>
/// Blob shadows of the demo, built in code: a grey floor, a world-space shadow canvas lying on it and two cubes above
/// the canvas, one resting on it and one floating a little, so its shadow is fainter. <c>QxClient --shadows</c> opens it.
/// </summary>
public static class ShadowScene
{
    /// <summary>Where the cubes' centres are: one resting on the canvas, one floating <see cref="FloatHeight"/> above it.</summary>
    public static readonly Vector3[] CubeCentres = [new(-1.6f, 0.5f, 0f), new(1.6f, 0.5f + FloatHeight, 0.4f)];

    public const float FloatHeight = 0.15f;

    /// <summary>The floor's colour.</summary>
    public static readonly Color FloorColour = new(0.78f, 0.78f, 0.74f);

    /// <summary>Builds the scene; returns its camera and its shadow canvas.</summary>
    public static (Camera Camera, ShadowCanvas Shadows) Build()
    {
        var cameraObject = new SceneObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.12f, 0.14f, 0.18f);
        cameraObject.Transform.Position = new Vector3(0f, 5f, -5.5f);
        cameraObject.Transform.EulerAngles = new Vector3(42f, 0f, 0f);

        // The floor lies just under the canvas, so the shadows never fight it for depth.
        SceneObject floor = BuiltinMeshes.CreatePrimitive(PrimitiveType.Plane);
        floor.Transform.Position = new Vector3(0f, -0.01f, 0f);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = Coloured(FloorColour);

        var cubes = new SceneObject("Cubes");
        Color[] colours = [new(0.86f, 0.3f, 0.24f), new(0.24f, 0.5f, 0.9f)];
        for (int i = 0; i < CubeCentres.Length; i++)
        {
            SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
            cube.Name = "Cube" + (i + 1);
            cube.Transform.SetParent(cubes.Transform, false);
            cube.Transform.Position = CubeCentres[i];
            cube.Transform.EulerAngles = new Vector3(0f, 20f * i, 0f);
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = Coloured(colours[i]);
        }

        ShadowCanvas shadows = AddBlobShadows(null, Vector3.Zero, cubes, new Vector2(0.7f, 0.7f));
        return (camera, shadows);
    }

    /// <summary>
    /// A world-space shadow canvas lying flat at <paramref name="at"/> (under <paramref name="parent"/>; none: the scene's
    /// root), its x the world's x and its y the world's z, that casts a soft blob under each of <paramref name="casters"/>'
    /// renderers resting on it, <paramref name="extents"/> (world units) wider and deeper than they are.
    /// </summary>
    public static ShadowCanvas AddBlobShadows(Transform? parent, Vector3 at, SceneObject casters, Vector2 extents)
    {
        var canvasObject = new SceneObject("ShadowCanvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>()!.RenderMode = RenderMode.WorldSpace;
        canvasObject.Transform.SetParent(parent, false);
        // Made as an overlay, the canvas was placed in the middle of the screen first.
        canvasObject.Transform.LocalPosition = at;
        canvasObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        var template = new SceneObject("Shadow", typeof(RectTransform));
        template.Transform.SetParent(canvasObject.Transform, false);
        Image blob = template.AddComponent<Image>()!;
        blob.Sprite = BlobSprite();
        blob.Color = new Color(0f, 0f, 0f, 0.6f);
        // Depth-tested, so the casters hide the shadow under them; the UI material would draw over them.
        blob.Material = BuiltinMaterials.SpritesDefault;
        template.SetActive(false);

        ShadowCanvas shadows = canvasObject.AddComponent<ShadowCanvas>()!;
        // The defaults suit objects a few centimetres across; these are about a metre.
        shadows.canvasScale = 100f;
        shadows.shadowExtents = extents;
        shadows.epsilon = 0.02f;
        shadows.calcuHeight = 0.4f;
        shadows.maxHeight = 0.8f;
        shadows.target = casters;
        shadows.alwaysUpdate = true;
        return shadows;
    }

    private static Material Coloured(Color colour)
    {
        var m = new Material(Shader.Find(BuiltinShaders.LitDiffuse)!);
        m.Color = colour;
        return m;
    }

    // A rounded square with soft edges: full inside 70% of its half-size, fading out to the border.
    private static Sprite BlobSprite()
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = Math.Abs((x + 0.5f) / size * 2f - 1f), v = Math.Abs((y + 0.5f) / size * 2f - 1f);
                float d = MathF.Pow(u * u * u * u + v * v * v * v, 0.25f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp((1f - d) / 0.3f, 0f, 1f)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }
}
