using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxLua;

namespace QxFrame.Tests;

public class ShadowCanvasTest : FrameworkTest
{
    private const float Cube = 0.02f;
    private static readonly Color Shade = new(0f, 0f, 0f, 0.5f);

    private readonly SceneObject _target = new("Target");
    private readonly ShadowCanvas _shadows;
    private readonly Image _template;

    public ShadowCanvasTest()
    {
        var canvasObject = new SceneObject("Shadows", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>()!.RenderMode = RenderMode.WorldSpace;
        canvasObject.Transform.Position = Vector3.Zero;
        canvasObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var template = new SceneObject("Shadow", typeof(RectTransform));
        template.Transform.SetParent(canvasObject.Transform, false);
        _template = template.AddComponent<Image>()!;
        _template.Color = Shade;
        template.SetActive(false);
        _shadows = canvasObject.AddComponent<ShadowCanvas>()!;
        _shadows.target = _target;
    }

    /// <summary>A cube <see cref="Cube"/> across whose bottom is <paramref name="height"/> above the canvas.</summary>
    private void AddCube(float x, float height, int queue = -1)
    {
        SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.SetParent(_target.Transform, false);
        cube.Transform.LocalScale = Vector3.One * Cube;
        cube.Transform.Position = new Vector3(x, height + Cube / 2f, 0f);
        if (queue >= 0)
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(BuiltinMaterials.Default) { RenderQueue = queue };
    }

    private Image[] ActiveShadows() =>
        _shadows.Transform.Cast<Transform>().Select(t => t.SceneObject)
            .Where(o => o.ActiveSelf && o != _template.SceneObject).Select(o => o.GetComponent<Image>()!).ToArray();

    // Cubes ("x@height", a third part is a render queue), epsilon and calcuHeight (NaN: the defaults), the shadows
    // expected, and for a single cube the alpha and size factors of its shadow (NaN: not checked).
    public static TheoryData<string, float, float, int, float> Cases => new()
    {
        // Overlapping cubes whose joint box is not much larger than the two: one shadow.
        { "0@0 0.004@0", float.NaN, float.NaN, 1, float.NaN },
        // Far apart: one each.
        { "0@0 0.2@0", float.NaN, float.NaN, 2, float.NaN },
        // Transparent ones cast none.
        { "0@0@3000", float.NaN, float.NaN, 0, float.NaN },
        // The defaults: touching (up to calcuHeight) gives the full shadow, anything higher none.
        { "0@0", float.NaN, float.NaN, 1, 1f },
        { "0@0.001", float.NaN, float.NaN, 1, 1f },
        { "0@0.0016", float.NaN, float.NaN, 0, float.NaN },
        // Fading only where epsilon lies below calcuHeight.
        { "0@0.001", 0f, 0.02f, 1, 0.975f },
        { "0@0.021", 0f, 0.02f, 0, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BoxesOnTheCanvasGetOneShadowEach(string cubes, float epsilon, float calcuHeight, int expected, float factor)
    {
        foreach (string cube in cubes.Split(' '))
        {
            float[] p = cube.Split('@').Select(float.Parse).ToArray();
            AddCube(p[0], p[1], p.Length > 2 ? (int)p[2] : -1);
        }
        if (!float.IsNaN(epsilon))
            (_shadows.epsilon, _shadows.calcuHeight) = (epsilon, calcuHeight);
        _shadows.MakeShadowsDirty();
        Step();

        Image[] shadows = ActiveShadows();
        Assert.Equal(expected, shadows.Length);
        if (float.IsNaN(factor))
            return;
        Image shadow = shadows[0];
        Assert.Equal(Shade.A * factor, shadow.Color.A, 4);
        float full = _shadows.canvasScale * (Cube + _shadows.shadowExtents.X);
        Assert.Equal(new Vector2(full * factor, full * factor), shadow.RectTransform.SizeDelta);
        Assert.Equal(1f / (factor * factor) / _shadows.canvasScale, shadow.Transform.LocalScale.X, 6);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 0f, 0f), shadow.Transform.Position), 4);
    }

    [Fact]
    public void ImagesAreReusedAndATimedUpdateFollowsMovingObjectsUntilStopped()
    {
        AddCube(0f, 0f);
        AddCube(0.2f, 0f);
        _shadows.updateShadows();
        Image[] first = ActiveShadows();

        // Running without end: the shadows follow each frame; the cubes join, so one image is put away.
        _shadows.StartUpdateShadows(-1f, 0f);
        _target.Transform.GetChild(1).Position = new Vector3(0.004f, Cube / 2f, 0f);
        Step(2);
        Image[] joined = ActiveShadows();
        Assert.Single(joined);
        Assert.Contains(joined[0], first);
        Assert.Equal(3, _shadows.Transform.ChildCount);

        _shadows.StopUpdateShadows();
        Step();
        _target.Transform.GetChild(1).Position = new Vector3(0.2f, Cube / 2f, 0f);
        Step(2);
        Assert.Single(ActiveShadows());
    }
}
