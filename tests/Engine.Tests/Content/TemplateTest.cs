/*
 * Builds small content bundles from inline JSON and images, loads them, and checks how templates,
 * data assets and their references come out. LoadContent writes an art bundle and a cards bundle
 * into the test's DataRoot and returns the cards one, from which the template tests take "Card".
 * The template stays outside all scenes with its hooks unrun; Instantiate turns it into live
 * copies whose inner references point into the copy while assets stay shared. The data asset tests
 * build their own bundle, one of them with a type whose after-load hook throws. The component and
 * asset types named in the JSON are test classes in this namespace.
 */
using System.Numerics;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

public class TemplateTest : HeadlessTest
{
    /// <summary>
    /// The "id" entries are what the "ref" fields point at: "card" is the root, "main" the Card
    /// component, "face" and "corner" the nested objects. Changing an id means changing each ref to
    /// it as well. Slot "b" leaves out Target and Icon, and Sound is not mentioned at all, so the
    /// file also covers fields without a value.
    /// </summary>
    private const string CardTemplate = """
        {
          "name": "Card", "id": "card", "tag": "Player", "layer": 5,
          "components": [ {
            "type": "Engine.Tests.Content.Card", "id": "main",
            "fields": {
              "Title": "Ace", "Count": 3, "Weight": 0.5, "Offset": [1, 2, 3], "Tint": "#FF000080", "Mode": "Additive",
              "Icon": { "asset": "sheet", "bundle": "art", "sub": "right" },
              "Picture": { "asset": "sheet", "bundle": "art" },
              "Text": { "asset": "note", "bundle": "art" },
              "Material": { "asset": "Shiny", "bundle": "art" },
              "Child": { "ref": "face" },
              "Part": { "ref": "face" },
              "Anchor": { "ref": "corner" },
              "Template": { "ref": "card" },
              "Slots": [ { "Label": "a", "Target": { "ref": "corner" }, "Icon": { "asset": "left", "bundle": "art" } }, { "Label": "b" } ],
              "Numbers": [4, 5],
              "_secret": "hidden"
            } } ],
          "children": [
            { "name": "Face", "id": "face", "position": [0, 1, 0], "rotation": [0, 0, 90], "scale": [2, 2, 2],
              "components": [ { "type": "Engine.Tests.Content.Part", "fields": { "Value": 7, "Owner": { "ref": "main" } } } ],
              "children": [ { "name": "Corner", "id": "corner", "active": false } ] },
            { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-10, -20] } }
          ]
        }
        """;

    /// <summary>
    /// Both bundles are built by one fixture, but the art bundle is loaded first and its result
    /// dropped, because the template's asset references name "art" and resolve against it. The
    /// sheet is 16 by 8 pixels, cut into two 8 by 8 sprites, "left" at x 0 and "right" at x 8.
    /// </summary>
    private AssetBundle LoadContent()
    {
        var fixture = new ContentFixture(DataRoot)
            .Image("art/sheet.png", 16, 8, Color.Green)
            .File("art/sheet.image.json", """{ "sprites": [ { "name": "left", "rect": [0, 0, 8, 8] }, { "name": "right", "rect": [8, 0, 8, 8] } ] }""")
            .File("art/note.txt", "a note")
            .File("art/Shiny.material.json", """{ "shader": "Test/Shiny", "floats": { "_Gloss": 0.25 }, "textures": { "_MainTex": { "asset": "sheet" } } }""")
            .File("cards/Card.template.json", CardTemplate);
        fixture.BuildOk();
        AssetBundle.LoadFromFile(fixture.BundlePath("art"));
        return AssetBundle.LoadFromFile(fixture.BundlePath("cards"))!;
    }

    /// <summary>
    /// Checks the template against the ways a scene object could be found: root lists, a search by
    /// type that includes inactive objects, and a search by name.
    /// </summary>
    [Fact]
    public void ATemplateLiesOutsideEveryScene()
    {
        SceneObject template = LoadContent().LoadAsset<SceneObject>("Card")!;
        Assert.True(template.IsTemplate);
        Assert.Equal(0, template.GetComponent<Card>()!.AwakeCount);
        Assert.Empty(SceneManager.AllRootObjects());
        Assert.Empty(EngineObject.FindObjectsOfType<Card>(includeInactive: true));
        Assert.Null(SceneObject.Find("Card"));
        // Two frames pass so that an Awake which was merely put off to a later frame would show up
        // in the count.
        Step(2);
        Assert.Equal(0, template.GetComponent<Card>()!.AwakeCount);
    }

    [Fact]
    public void FieldsOfTheFileReachTheComponents()
    {
        SceneObject template = LoadContent().LoadAsset<SceneObject>("Card")!;
        Card card = template.GetComponent<Card>()!;
        Assert.Equal(("Ace", 3, 0.5f, new Vector3(1, 2, 3)), (card.Title, card.Count, card.Weight, card.Offset));
        // The text "#FF000080" is read as red, green, blue, alpha: FF is 255 and 80 is 128. The
        // cast to Color32 allows an exact comparison in bytes.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)card.Tint);
        Assert.Equal(LoadSceneMode.Additive, card.Mode);
        Assert.Equal("hidden", card.Secret);
        Assert.Equal([4, 5], card.Numbers);
        Assert.Equal(("Player", 5), (template.Tag, template.Layer));
        // Icon and Picture name the same asset; the "sub" entry makes the one yield the sprite
        // "right" and the other the whole texture. The next check shows that both lead to a single
        // texture instance.
        Assert.Equal("right", card.Icon!.Name);
        Assert.Same(card.Picture, card.Icon.Texture);
        Assert.Equal("a note", card.Text!.Text);
        Assert.Equal(0.25f, card.Material!.GetFloat("_Gloss"));
        // The material file names "sheet" without a bundle, and the reference still ends at the
        // same texture object that the template reached through "art".
        Assert.Same(card.Picture, card.Material.MainTexture);
        Assert.Equal("Test/Shiny", card.Material.Shader.Name);

        Transform face = template.Transform.Find("Face")!;
        Assert.Equal(new Vector3(0, 1, 0), face.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), face.LocalScale);
        // Compared to three decimals, which leaves room for rounding in the rotation.
        Assert.Equal(90f, face.LocalEulerAngles.Z, 3);
        Assert.False(face.Find("Corner")!.SceneObject.ActiveSelf);
        // A child with a "rect" entry gets a RectTransform instead of a plain Transform; IsType
        // demands that exact type.
        RectTransform panel = Assert.IsType<RectTransform>(template.Transform.Find("Panel"));
        Assert.Equal(new Vector2(-10, -20), panel.SizeDelta);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    /// <summary>
    /// Makes two copies, one under a parent and one at the root, so that references can be checked
    /// against the template and between copies.
    /// </summary>
    [Fact]
    public void InnerAndAssetReferencesSurviveInstantiate()
    {
        SceneObject template = LoadContent().LoadAsset<SceneObject>("Card")!;
        Card original = template.GetComponent<Card>()!;
        var parent = new SceneObject("Table");
        SceneObject copy = EngineObject.Instantiate(template, parent.Transform);
        SceneObject second = EngineObject.Instantiate(template);

        Assert.Equal("Card(Clone)", copy.Name);
        Assert.False(copy.IsTemplate);
        Card card = copy.GetComponent<Card>()!;
        Assert.Equal(1, card.AwakeCount);
        Assert.True(card.SawIconInAwake); // hooks run after every field is in place
        Assert.Equal(0, original.AwakeCount);

        Transform face = copy.Transform.Find("Face")!;
        // Child and Part are both written as a ref to "face". The type of the field decides what
        // it receives: the object itself here, its Part component in the next check.
        Assert.Same(face.SceneObject, card.Child);
        Assert.Same(face.SceneObject.GetComponent<Part>(), card.Part);
        Assert.Same(card, card.Part!.Owner);
        Assert.Same(face.Find("Corner"), card.Anchor);
        Assert.Same(copy, card.Template); // a reference to the template's own root points at the copy
        Assert.Same(card.Anchor!.SceneObject, card.Slots[0].Target);
        // The list is rebuilt for the copy, so adding a slot to one card leaves the template's
        // list alone.
        Assert.NotSame(original.Slots, card.Slots);

        Assert.Same(original.Icon, card.Icon); // assets are shared, not copied
        Assert.Same(original.Material, card.Material);
        Assert.Same(original.Slots[0].Icon, card.Slots[0].Icon);
        Assert.Same(copy.Transform.Find("Face")!.Find("Corner")!.SceneObject, card.Slots[0].Target);
        // Each copy refers to its own Face, so the remapping is done afresh per Instantiate call.
        Assert.NotSame(card.Child, second.GetComponent<Card>()!.Child);
        // The first copy hangs below parent and is therefore no root; the template is missing too,
        // as it belongs to no scene.
        Assert.Equal([parent, second], SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void TemplatesRefuseToJoinScenes()
    {
        SceneObject template = LoadContent().LoadAsset<SceneObject>("Card")!;
        var live = new SceneObject("live");
        // Capturing starts after the load and the creation of the live object, so the counts below
        // cover just the three refused calls.
        using var log = new LogCapture();
        template.Transform.SetParent(live.Transform);
        live.Transform.SetParent(template.Transform);
        EngineObject.DontDestroyOnLoad(template);
        Assert.Null(template.Transform.Parent);
        Assert.Null(live.Transform.Parent);
        Assert.True(template.IsTemplate);
        // The refusals are logged and not thrown. Three calls give three messages: two errors,
        // matching the two SetParent calls in either direction, and one warning.
        Assert.Equal(2, log.OfType(LogType.Error).Count());
        Assert.Single(log.OfType(LogType.Warning));
    }

    [Fact]
    public void DataAssetsLoadWithTheirFields()
    {
        var fixture = new ContentFixture(DataRoot)
            .Image("data/pic.png", 2, 2, Color.White)
            .File("data/Config.data.json", """{ "type": "Engine.Tests.Content.Settings", "fields": { "Title": "T", "Items": ["a", "b"], "Picture": { "asset": "pic" } } }""");
        fixture.BuildOk();
        AssetBundle b = AssetBundle.LoadFromFile(fixture.BundlePath("data"))!;
        Settings s = b.LoadAsset<Settings>("Config")!;
        Assert.Equal("T", s.Title);
        Assert.Equal(["a", "b"], s.Items);
        Assert.Same(b.LoadAsset<Texture2D>("pic"), s.Picture);
        // Asking by the base type gives back the instance already loaded, so the type argument
        // filters the result and does not make a second object.
        Assert.Same(s, b.LoadAsset<DataAsset>("Config"));
        Settings copy = EngineObject.Instantiate(s);
        Assert.Equal("Config(Clone)", copy.Name);
        // Instantiate treats a data asset like a component: its own list is copied, the texture it
        // refers to is shared.
        Assert.NotSame(s.Items, copy.Items);
        Assert.Same(s.Picture, copy.Picture);
    }

    /// <summary>
    /// FragileSettings throws from OnAfterDeserialize. The request must still complete with a
    /// usable asset, or code waiting on IsDone would hang.
    /// </summary>
    [Fact]
    public void AFailingAfterLoadHookIsLoggedAndTheLoadStillFinishes()
    {
        var fixture = new ContentFixture(DataRoot)
            .File("data/Fragile.data.json", """{ "type": "Engine.Tests.Content.FragileSettings", "fields": { "Title": "T" } }""");
        fixture.BuildOk();
        AssetBundle b = AssetBundle.LoadFromFile(fixture.BundlePath("data"))!;
        // Must exist before the request starts, since the exception is logged while the load runs.
        using var log = new LogCapture();
        AssetBundleRequest request = b.LoadAssetAsync<FragileSettings>("Fragile");
        // StepUntil runs frames until the request reports done; an asynchronous load needs frames
        // to finish.
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Equal("T", ((FragileSettings)request.Asset!).Title);
        // A second load returns the same object, so the failed hook does not make the bundle
        // discard the asset.
        Assert.Same(request.Asset, b.LoadAsset<FragileSettings>("Fragile"));
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("fragile"));
    }
}
