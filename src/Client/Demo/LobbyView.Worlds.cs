/*
 * Builds the lobby's 3D side in code: a world each for the actions, the dice and the coin pusher,
 * one camera shared by them, and the emoji sprites of the rich-text panel. BuildWorlds makes the
 * camera first, because the coin pusher is handed it, then registers each world in _worlds under
 * its section name and leaves them all inactive. AimCamera later places the camera for a section,
 * using the same offsets that placed the tables. Meshes and sprites are computed from formulas
 * rather than loaded.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Item;

namespace Client.Demo;

public sealed partial class LobbyView
{
    // The coin pusher drops at fixed world positions, so its table stands at the origin; the others stand aside.
    private static readonly Vector3 s_actionsAt = new(-50, 0, 0);
    /// <summary>
    /// AimCamera adds this offset to the camera's position too, so moving the table here moves its
    /// view with it.
    /// </summary>
    private static readonly Vector3 s_diceAt = new(50, 0, 0);

    /// <summary>
    /// Needs _templates to be set already, since the coin template is parented there. The camera
    /// and the worlds end up inactive, so whatever shows a section must activate both.
    /// </summary>
    private void BuildWorlds(Transform world)
    {
        var camera = new SceneObject("LobbyCamera");
        camera.Transform.SetParent(world, false);
        WorldCamera = camera.AddComponent<Camera>();
        WorldCamera.FieldOfView = 45;
        WorldCamera.BackgroundColor = new Color(0.06f, 0.08f, 0.1f);
        camera.SetActive(false);

        SceneObject actions = World("Actions", world, s_actionsAt);
        ActionCube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        ActionCube.Name = "ActionCube";
        ActionCube.Transform.SetParent(actions.Transform, false);
        ActionCube.GetComponent<MeshRenderer>()!.SharedMaterial = Tinted(new Color(0.3f, 0.7f, 0.95f));
        SceneObject floor = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        floor.Transform.SetParent(actions.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0, -1.2f, 0);
        floor.Transform.LocalScale = new Vector3(8, 0.2f, 6);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = Tinted(new Color(0.2f, 0.24f, 0.3f));

        SceneObject dice = World("Dice", world, s_diceAt);
        Dice = DiceScene.BuildTable(dice.Transform);
        // Stops the dice from reacting to Space and from drawing their help lines; throws here
        // come from calls to Throw.
        Dice.Standalone = false;
        // Blob shadows as the shadow demo has them, just over the table's top.
        ShadowScene.AddBlobShadows(dice.Transform, new Vector3(0, 0.005f, 0), Dice.Playback!.SceneObject, new Vector2(0.5f, 0.5f));

        BuildCoinPusher(World("Coins", world, Vector3.Zero));
        foreach (SceneObject w in _worlds.Values)
            w.SetActive(false);
    }

    /// <summary>
    /// The offset is local to the parent, while AimCamera treats the same offset as a world
    /// position. The two agree as long as the parent stays at the origin, unrotated and unscaled.
    /// </summary>
    private SceneObject World(string section, Transform parent, Vector3 at)
    {
        var so = new SceneObject(section + "World");
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        _worlds[section] = so;
        return so;
    }

    private void BuildCoinPusher(SceneObject table)
    {
        Material wood = Tinted(new Color(0.45f, 0.3f, 0.2f));
        // The floor's top is at y = 0.2 (centre 0.1 plus half of 0.2), which is why the shadows
        // below lie at 0.205. Its sides at x = ±0.8 meet the inner faces of the walls.
        Box(table, "Floor", new Vector3(0, 0.1f, 0.6f), new Vector3(1.6f, 0.2f, 3.6f), wood, kinematic: false);
        Box(table, "WallLeft", new Vector3(-0.85f, 0.6f, 0.6f), new Vector3(0.1f, 1, 3.6f), wood, kinematic: false);
        Box(table, "WallRight", new Vector3(0.85f, 0.6f, 0.6f), new Vector3(0.1f, 1, 3.6f), wood, kinematic: false);
        // The board rests on the floor's top (0.45 - 0.25 = 0.2) and is 1.58 wide between walls
        // 1.6 apart, leaving 0.01 on each side. Changing the floor or the walls means changing
        // these numbers as well.
        SceneObject board = Box(table, "Board", new Vector3(0, 0.45f, -1.547f), new Vector3(1.58f, 0.5f, 1), Tinted(new Color(0.7f, 0.72f, 0.78f)), kinematic: true);

        var coins = new SceneObject("CoinsOnTable");
        coins.Transform.SetParent(table.Transform, false);
        CoinsParent = coins.Transform;
        ShadowScene.AddBlobShadows(table.Transform, new Vector3(0, 0.205f, 0), coins, new Vector2(0.08f, 0.08f));
        var coin = new SceneObject("Coin");
        coin.Transform.SetParent(_templates, false);
        CylinderCollider shape = coin.AddComponent<CylinderCollider>();
        shape.Radius = 0.14f;
        shape.Height = 0.04f;
        coin.AddComponent<Rigidbody>();
        // A flat cylinder, its rim darker than its faces, so that a coin reads as a coin from any side.
        var look = new SceneObject("CoinLook");
        // The look is a child so that its scale leaves the collider alone. The mesh is 1 across
        // and 1 high, so the scale repeats the collider's size: 0.28 is twice the radius of 0.14,
        // and 0.04 is its height.
        look.Transform.SetParent(coin.Transform, false);
        look.Transform.LocalScale = new Vector3(0.28f, 0.04f, 0.28f);
        look.AddComponent<MeshFilter>().SharedMesh = CoinMesh();
        look.AddComponent<MeshRenderer>().SharedMaterial = Tinted(new Color(0.95f, 0.78f, 0.2f));

        var pusher = new SceneObject("CoinPusher");
        pusher.Transform.SetParent(table.Transform, false);
        Coins = pusher.AddComponent<QxFrame.CoinPusher>();
        Coins.PushObj = board;
        Coins.CoinPusherLoad = coin;
        Coins.parent = coins.Transform;
        Coins.Cameara = WorldCamera;
        pusher.AddComponent<CoinTapBand>().Pusher = Coins;
    }

    /// <summary>
    /// Without kinematic the box gets a collider and no Rigidbody at all, so it stands still as
    /// scenery; it does not become a falling body.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector3 at, Vector3 size, Material material, bool kinematic)
    {
        SceneObject box = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        box.Name = name;
        box.Transform.SetParent(parent.Transform, false);
        box.Transform.LocalPosition = at;
        box.Transform.LocalScale = size;
        box.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        box.AddComponent<BoxCollider>();
        if (kinematic)
            box.AddComponent<Rigidbody>().IsKinematic = true;
        return box;
    }

    /// <summary>
    /// Position is set before LookAt in each case, as the direction depends on where the camera
    /// stands. The shared x offset of camera and target shifts the view sideways without turning
    /// it.
    /// </summary>
    private void AimCamera(string section)
    {
        Transform camera = WorldCamera.Transform;
        switch (section)
        {
            case "Actions":
                camera.Position = s_actionsAt + new Vector3(-1.6f, 1.5f, -6);
                camera.LookAt(s_actionsAt + new Vector3(-1.6f, 0, 0));
                break;
            case "Dice":
                camera.Position = s_diceAt + new Vector3(-1, 10, -6);
                camera.LookAt(s_diceAt + new Vector3(-1, 0, 1));
                break;
            // Any section name other than the two above gets this view. Its coordinates are
            // absolute because the coin table stands at the origin.
            default:
                // From the front of the table, where the pushed coins come.
                camera.Position = new Vector3(0.3f, 2.4f, 3.6f);
                camera.LookAt(new Vector3(0.3f, 0.1f, -0.2f));
                break;
        }
    }

    /// <summary>A cylinder 1 across and 1 high about its centre, its faces white and its rim a darker grey (vertex colours).</summary>
    private static Mesh CoinMesh()
    {
        const int segments = 32;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var tris = new List<int>();
        var rim = new Color(0.62f, 0.62f, 0.62f);
        // The side: a row at the bottom and one at the top, wound as the engine's sphere is.
        for (int row = 0; row < 2; row++)
        {
            // Runs to segments inclusive: the 33rd vertex repeats the first one's place, so the
            // last quad closes the ring without wrapping its indices.
            for (int i = 0; i <= segments; i++)
            {
                float lon = 2f * MathF.PI * i / segments;
                var dir = new Vector3(MathF.Sin(lon), 0, -MathF.Cos(lon));
                v.Add(dir * 0.5f + new Vector3(0, row - 0.5f, 0));
                n.Add(dir);
                c.Add(rim);
            }
        }
        for (int i = 0; i < segments; i++)
        {
            // The top row starts 33 vertices after the bottom one. For i = 0 the corners are 0,
            // 33, 34 and 1, giving the triangles 0, 33, 34 and 0, 34, 1.
            int a = i, b = i + segments + 1, cc = b + 1, d = a + 1;
            tris.AddRange([a, b, cc, a, cc, d]);
        }
        // The faces: a fan about each centre.
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            // The faces get vertices of their own, since their normals and colour differ from the
            // side's at the same places. The top centre is vertex 66 (2 × 33) and the bottom one
            // is 100.
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(new Vector3(0, MathF.Sign(y), 0));
            c.Add(Color.White);
            for (int i = 0; i <= segments; i++)
            {
                float lon = 2f * MathF.PI * i / segments;
                v.Add(new Vector3(MathF.Sin(lon) * 0.5f, y, -MathF.Cos(lon) * 0.5f));
                n.Add(new Vector3(0, MathF.Sign(y), 0));
                c.Add(Color.White);
            }
            for (int i = 0; i < segments; i++)
            {
                int p = centre + 1 + i, q = p + 1;
                // The bottom fan is wound the opposite way, so that both faces point outwards.
                tris.AddRange(y > 0 ? [p, centre, q] : [centre, p, q]);
            }
        }
        var mesh = new Mesh { Name = "Coin", Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>
    /// Makes a new material on each call; share the result, as the wood is shared, where several
    /// boxes should look alike.
    /// </summary>
    private static Material Tinted(Color colour) => new(Shader.Find(BuiltinShaders.LitDiffuse)!) { MainTexture = BuiltinTextures.White, Color = colour };

    /// <summary>The emoji table of the rich-text panel: a smiling face (U+1F600) and a die (U+1F3B2), drawn here.</summary>
    private static QxEmojiResource EmojiTable(RectTransform owner, Transform templates)
    {
        QxEmojiResource table = owner.SceneObject.AddComponent<QxEmojiResource>();
        var template = new SceneObject("EmojiImage", typeof(RectTransform));
        template.Transform.SetParent(templates, false);
        template.RectTransform!.SizeDelta = new Vector2(32, 32);
        table.imagePrefab = template.AddComponent<Image>();
        // Keeps the emoji from taking pointer input meant for what lies beneath them.
        table.imagePrefab.RaycastTarget = false;
        table.sprites.Add(EmojiSprite("1f600", Smile));
        table.sprites.Add(EmojiSprite("1f3b2", Die));
        return table;
    }

    private static Color Smile(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1)
            return new Color(0, 0, 0, 0);
        // Taking the absolute value of x draws both eyes with one test: discs at (±0.35, 0.3) with
        // a radius of about 0.14.
        bool eye = MathF.Pow(MathF.Abs(x) - 0.35f, 2) + MathF.Pow(y - 0.3f, 2) < 0.02f;
        // The mouth is the lower part of a ring between 0.51 and 0.69 from the centre. At (0.03,
        // -0.66) r is about 0.66, within 0.09 of 0.6, so the pixel is dark.
        bool mouth = y < -0.15f && MathF.Abs(r - 0.6f) < 0.09f;
        return eye || mouth ? new Color(0.35f, 0.2f, 0.05f) : new Color(1f, 0.82f, 0.2f);
    }

    private static Color Die(float x, float y)
    {
        if (MathF.Abs(x) > 0.9f || MathF.Abs(y) > 0.9f)
            return new Color(0, 0, 0, 0);
        // Three pips of radius 0.2 (0.04 is its square) along the diagonal.
        foreach (var (px, py) in new[] { (-0.45f, 0.45f), (0f, 0f), (0.45f, -0.45f) })
            if ((x - px) * (x - px) + (y - py) * (y - py) < 0.04f)
                return new Color(0.8f, 0.1f, 0.1f);
        return new Color(0.97f, 0.97f, 0.95f);
    }

    // A 32 × 32 sprite named by its code points, drawn by a function over the square from (−1, −1) to (1, 1).
    private static Sprite EmojiSprite(string name, Func<float, float, Color> paint)
    {
        const int size = 32;
        var pixels = new Color[size * size];
        // Samples pixel centres, so the coordinates run evenly from -0.96875 to 0.96875 and the
        // drawing stays symmetric.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = paint((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
        var texture = new Texture2D(size, size) { Name = name };
        texture.SetPixels(pixels);
        texture.Apply();
        Sprite sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }
}
