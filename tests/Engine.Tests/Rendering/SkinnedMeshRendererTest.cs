/*
 * Checks that a skinned mesh renderer keeps one weight per blend shape of its shared mesh, and
 * that those weights leave the drawn mesh and its bounds alone. Both tests take their mesh from
 * Face, a cube with two named shapes. The drawing test sets up a camera and a renderer, steps one
 * frame, and reads the resulting draw back through Recorder.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Rendering;

public class SkinnedMeshRendererTest : HeadlessTest
{
    /// <summary>
    /// The cast throws unless the headless player was given a recording renderer.
    /// </summary>
    private RecordingRenderer Recorder => (RecordingRenderer)Player.Renderer;

    private static Mesh Face()
    {
        Mesh mesh = new() { Name = "Face", Vertices = BuiltinMeshes.Cube.Vertices };
        mesh.Triangles = BuiltinMeshes.Cube.Triangles;
        mesh.AddBlendShape("smile");
        mesh.AddBlendShape("blink");
        return mesh;
    }

    [Fact]
    public void WeightsArePerShapeOfTheSharedMeshAndTravelWithCopies()
    {
        var so = new SceneObject("Avatar");
        var skin = so.AddComponent<SkinnedMeshRenderer>();
        // Without a mesh there are no shapes, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => skin.GetBlendShapeWeight(0));
        Mesh face = Face();
        skin.SharedMesh = face;

        Assert.Equal((2, "blink", 1, -1), (face.BlendShapeCount, face.GetBlendShapeName(1), face.GetBlendShapeIndex("blink"), face.GetBlendShapeIndex("frown")));
        Assert.Equal(0f, skin.GetBlendShapeWeight(1));
        skin.SetBlendShapeWeight(1, 75f);
        Assert.Equal(75f, skin.GetBlendShapeWeight(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => skin.SetBlendShapeWeight(2, 1f));
        Assert.Throws<ArgumentException>(() => face.AddBlendShape("smile"));

        SceneObject copy = EngineObject.Instantiate(so);
        var copied = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(face, copied.SharedMesh);
        Assert.Equal(75f, copied.GetBlendShapeWeight(1));
        // Changing the copy and reading the source again proves that the weights are held per
        // renderer although the mesh is shared.
        copied.SetBlendShapeWeight(1, 0f);
        Assert.Equal(75f, skin.GetBlendShapeWeight(1));
    }

    [Fact]
    public void TheSharedMeshIsDrawnAsItIsWhateverTheWeights()
    {
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var so = new SceneObject("Avatar");
        var skin = so.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = Face();
        skin.SharedMaterial = BuiltinMaterials.Default;
        skin.SetBlendShapeWeight(0, 100f);
        Step();

        RenderCommand draw = Assert.Single(Recorder.DrawsOf("Cam"));
        Assert.Same(skin.SharedMesh, draw.Mesh);
        Assert.Equal(skin.SharedMesh!.Bounds.Size, skin.Bounds.Size);
    }
}
