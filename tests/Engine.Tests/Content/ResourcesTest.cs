/*
 * Loads loose files from a folder by path through Resources, without building bundles. The
 * constructor writes a template, an image, a text and a data asset, then points the static
 * Resources.RootPath at them; Dispose clears it again, so the tests must not share that setting
 * with others running at the same time.
 */
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

public class ResourcesTest : HeadlessTest
{
    public ResourcesTest()
    {
        string root = Path.Combine(DataRoot, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        // References of the form "resource" hold a path from the root without a suffix, where
        // bundle templates name an asset and a bundle.
        File.WriteAllText(Path.Combine(root, "Prefabs", "StageObject.template.json"), """
            { "name": "StageObject", "children": [ { "name": "UIList" }, { "name": "PopList" }, { "name": "StageScene" } ],
              "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "resource": "Images/Dot" }, "Text": { "resource": "Texts/GameEnvironment" } } } ] }
            """);
        Directory.CreateDirectory(Path.Combine(root, "Images"));
        var t = new Texture2D(2, 2);
        File.WriteAllBytes(Path.Combine(root, "Images", "Dot.png"), t.EncodeToPng());
        Directory.CreateDirectory(Path.Combine(root, "Texts"));
        File.WriteAllText(Path.Combine(root, "Texts", "GameEnvironment.json"), "{\"mode\": 1}");
        // Shares its base name with the text under Texts but lies at the root, so only the folder
        // in the path tells the two apart.
        File.WriteAllText(Path.Combine(root, "GameEnvironment.data.json"), """{ "type": "Engine.Tests.Content.Settings", "fields": { "Title": "env" } }""");
        Resources.RootPath = root;
    }

    public override void Dispose()
    {
        // The root is static and would outlive this test, so it is cleared before the base class
        // cleans up.
        Resources.RootPath = null!;
        base.Dispose();
    }

    [Fact]
    public void LoadsByPathAndType()
    {
        SceneObject stage = Resources.Load<SceneObject>("Prefabs/StageObject")!;
        Assert.True(stage.IsTemplate);
        Assert.Equal(["UIList", "PopList", "StageScene"], Enumerable.Range(0, 3).Select(i => stage.Transform.GetChild(i).SceneObject.Name));
        Card card = stage.GetComponent<Card>()!;
        // The same object comes back for the template's reference and for a direct load, so a path
        // is loaded once and shared.
        Assert.Same(Resources.Load<Sprite>("Images/Dot"), card.Icon);
        Assert.Equal("{\"mode\": 1}", card.Text!.Text);
        Assert.Same(stage, Resources.Load("prefabs/stageobject")); // paths ignore case, like the files' own names
        Assert.Equal("env", Resources.Load<Settings>("GameEnvironment")!.Title);
        // The path exists but holds a Settings asset, so asking for another type gives null, as
        // does a path that does not exist.
        Assert.Null(Resources.Load<Texture2D>("GameEnvironment"));
        Assert.Null(Resources.Load("Nothing/Here"));
    }

    [Fact]
    public void LoadsAsynchronously()
    {
        ResourceRequest request = Resources.LoadAsync<SceneObject>("Prefabs/StageObject");
        // A missing path still returns a request, which completes with a null asset; waiting for
        // it does not hang.
        ResourceRequest missing = Resources.LoadAsync("Prefabs/Missing");
        Assert.False(request.IsDone);
        Assert.True(StepUntil(() => request.IsDone && missing.IsDone));
        Assert.Equal("StageObject", request.Asset!.Name);
        Assert.Null(missing.Asset);
        // What loads is a template; the card is counted on an instantiated copy, which must have
        // woken exactly once.
        SceneObject copy = EngineObject.Instantiate((SceneObject)request.Asset);
        Assert.Equal(1, copy.GetComponent<Card>()!.AwakeCount);
    }
}
