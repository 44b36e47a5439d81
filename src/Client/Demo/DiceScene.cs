using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// The dice scene of the demo, built in code: a table seen from above, three dice with pips and the <see cref="DiceDemo"/>
/// that throws them by replaying the recorded throws of the bundle "demo/dice". <c>QxClient --dice</c> opens it.
/// </summary>
public static class DiceScene
{
    /// <summary>The bundle that holds the recorded throws.</summary>
    public const string RecordsBundle = "demo/dice";

    /// <summary>The bundle that holds the collision sounds.</summary>
    public const string SoundsBundle = "demo/sounds";

    /// <summary>The outward normal of each face slot of the die model: slot s shows face s + 1.</summary>
    private static readonly Vector3[] s_slotNormals = [-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX];

    // Pip centres on a face of 64 × 64 pixels, for each number.
    private static readonly (int X, int Y)[][] s_pipLayout =
    [
        [(32, 32)],
        [(18, 46), (46, 18)],
        [(16, 48), (32, 32), (48, 16)],
        [(18, 18), (18, 46), (46, 18), (46, 46)],
        [(16, 16), (16, 48), (32, 32), (48, 16), (48, 48)],
        [(18, 14), (18, 32), (18, 50), (46, 14), (46, 32), (46, 50)],
    ];

    /// <summary>Builds the scene; returns its demo component.</summary>
    public static DiceDemo Build()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 10, -6);
        camera.Transform.LookAt(new Vector3(0, 0, 1));
        Camera view = camera.AddComponent<Camera>();
        view.FieldOfView = 45;
        view.BackgroundColor = new Color(0.06f, 0.08f, 0.1f);

        return BuildTable(null);
    }

    /// <summary>The table, the dice and their <see cref="DiceDemo"/> under <paramref name="parent"/> (none: at the scene's root), without a camera.</summary>
    public static DiceDemo BuildTable(Transform? parent)
    {
        SceneObject table = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        table.Name = "Table";
        table.Transform.SetParent(parent, false);
        table.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // Wide enough to fill the view behind the lobby's side bar too.
        table.Transform.LocalScale = new Vector3(40, 1, 30);
        table.GetComponent<MeshRenderer>()!.SharedMaterial = Tinted(new Color(0.1f, 0.42f, 0.24f));

        var start = new SceneObject("TrStart");
        start.Transform.SetParent(parent, false);
        SceneObject dice = PlaybackDice();
        dice.Transform.SetParent(start.Transform, false);
        dice.SetActive(true);

        var demo = new SceneObject("DiceDemo");
        demo.Transform.SetParent(parent, false);
        demo.SetActive(false);
        DiceDemo d = demo.AddComponent<DiceDemo>();
        d.Playback = dice.GetComponent<ResultPlayBack>();
        d.Asked = demo.AddComponent<DiceResult>();
        d.Sound = demo.AddComponent<QxAudioPlayManager>();
        demo.SetActive(true);
        return d;
    }

    /// <summary>
    /// An inactive playback object: three dice in a row, each with its six pip graphics in the slots the playback
    /// expects ("TrDianshu", then one "icon" per slot, whose up axis points out of the face).
    /// </summary>
    public static SceneObject PlaybackDice()
    {
        var root = new SceneObject("DicePlayBack");
        root.SetActive(false);
        Material body = Tinted(new Color(0.55f, 0.55f, 0.58f));
        Material[] faces = Enumerable.Range(1, 6).Select(n => new Material(Shader.Find(BuiltinShaders.LitDiffuse)!) { MainTexture = PipTexture(n), Name = "pips" + n }).ToArray();
        for (int i = 0; i < 3; i++)
        {
            SceneObject die = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
            die.Name = "Die" + (i + 1);
            die.GetComponent<MeshRenderer>()!.SharedMaterial = body;
            die.Transform.SetParent(root.Transform, false);
            die.Transform.LocalPosition = new Vector3((i - 1) * 1.8f, 0.5f, 0);
            var pips = new SceneObject("TrDianshu");
            pips.Transform.SetParent(die.Transform, false);
            for (int s = 0; s < 6; s++)
            {
                var slot = new SceneObject("Slot" + (s + 1));
                slot.Transform.SetParent(pips.Transform, false);
                slot.Transform.LocalPosition = s_slotNormals[s] * 0.502f;
                // The playback turns the icons of slots 2, 3 and 5 half round about X; those slots face the other way.
                bool turned = s is 2 or 3 or 5;
                slot.Transform.LocalRotation = Rotation.FromToRotation(turned ? -Vector3.UnitY : Vector3.UnitY, s_slotNormals[s]);
                SceneObject icon = BuiltinMeshes.CreatePrimitive(PrimitiveType.Plane);
                icon.Name = "icon";
                icon.GetComponent<MeshRenderer>()!.SharedMaterial = faces[s];
                icon.Transform.SetParent(slot.Transform, false);
                icon.Transform.LocalScale = new Vector3(0.094f, 1, 0.094f);
                icon.Transform.LocalRotation = turned ? Rotation.Euler(180, 0, 0) : Quaternion.Identity;
            }
        }
        root.AddComponent<ResultPlayBack>();
        return root;
    }

    /// <summary>The number shown by a die's pip graphic (read from its material), for checks.</summary>
    public static int PipNumber(Transform icon) =>
        icon.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial?.Name is { Length: 5 } name && name.StartsWith("pips", StringComparison.Ordinal)
            ? name[4] - '0'
            : 0;

    /// <summary>The number of the pip graphic that looks up on <paramref name="die"/>.</summary>
    public static int TopPip(Transform die)
    {
        Transform? top = null;
        float best = -2;
        foreach (MeshRenderer r in die.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            float up = Vector3.Dot(r.Transform.Up, Vector3.UnitY);
            if (PipNumber(r.Transform) > 0 && up > best)
                (top, best) = (r.Transform, up);
        }
        return top is null ? 0 : PipNumber(top);
    }

    /// <summary>An inactive set of three physical dice for recording throws, the size of the model's dice.</summary>
    public static SceneObject RecordingDice()
    {
        var set = new SceneObject("DiceSet");
        set.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            var die = new SceneObject("Die" + (i + 1));
            die.Transform.SetParent(set.Transform, false);
            die.AddComponent<BoxCollider>();
            die.AddComponent<Rigidbody>().Mass = 100;
            die.AddComponent<DiceCollision>();
        }
        return set;
    }

    private static Material Tinted(Color colour) => new(Shader.Find(BuiltinShaders.LitDiffuse)!) { MainTexture = BuiltinTextures.White, Color = colour };

    /// <summary>A white face with a grey rim and the pips of <paramref name="number"/> (the one in red).</summary>
    private static Texture2D PipTexture(int number)
    {
        const int size = 64;
        var pixels = new Color[size * size];
        Color pip = number == 1 ? new Color(0.8f, 0.1f, 0.1f) : new Color(0.08f, 0.08f, 0.1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool rim = x < 3 || y < 3 || x >= size - 3 || y >= size - 3;
                Color c = rim ? new Color(0.7f, 0.7f, 0.72f) : new Color(0.97f, 0.97f, 0.95f);
                foreach (var (px, py) in s_pipLayout[number - 1])
                {
                    if ((x - px) * (x - px) + (y - py) * (y - py) <= (number == 1 ? 64 : 30))
                        c = pip;
                }
                pixels[y * size + x] = c;
            }
        }
        var texture = new Texture2D(size, size) { Name = "pips" + number };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
