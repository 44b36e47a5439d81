/*
 * Builds the demo content into the test's data root, then loads it back through the engine. The
 * manifest names the bundles the scene needs, and these are loaded before the Card template is
 * instantiated and the Demo scene opened. The checks on the card compare imported values and
 * object identity, so both lost assets and wrongly wired references fail.
 */
using Client.Demo;
using Engine;
using Engine.Content;
using Tests.Shared;

namespace Client.Tests;

/// <summary>The client's own content, built by its content command and loaded back.</summary>
public class DemoContentTest : HeadlessTest
{
    [Fact]
    public void TheDemoTemplateAndSceneLoadWithTheirAssets()
    {
        string root = DemoBuild.Run(DataRoot);
        Assert.StartsWith("ResourceVersion=1\n", File.ReadAllText(Path.Combine(root, "AssetDatabase.manifest")));
        var manifest = AssetBundle.LoadFromFile(Path.Combine(root, "Linux"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        string[] needed = manifest.GetAllDependencies("scene/demo");
        // The comparison covers order as well as names, so a reordered dependency list fails too.
        Assert.Equal(["demo/templates", "demo/images", "demo/materials", "demo/sounds", "demo/text"], needed);
        // The scene's own bundle is appended last, after the bundles it depends on.
        foreach (string bundle in needed.Append("scene/demo"))
            Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(root, bundle)));

        SceneObject template = AssetBundle.GetAllLoadedAssetBundles().Single(b => b.Name == "demo/templates").LoadAsset<SceneObject>("Card")!;
        SceneObject card = EngineObject.Instantiate(template);
        DemoCard c = card.GetComponent<DemoCard>()!;
        Assert.Equal("Lucky star", c.Title);
        Assert.Equal((64, 64), (c.Icon!.Texture.Width, c.Icon.Texture.Height));
        Assert.Equal("badge_on", c.BadgeOn!.Name);
        Assert.Equal(new System.Numerics.Vector4(6, 6, 6, 6), c.BadgeOn.Border);
        Assert.Equal((128, 64), (c.Backdrop!.Width, c.Backdrop.Height));
        Assert.StartsWith("Hello from the QxFrame demo content.", c.Caption!.Text);
        Assert.Equal((1, 22050, 0.5f), (c.Sound!.Channels, c.Sound.Frequency, c.Sound.Length));
        Assert.Same(c.Icon.Texture, c.Glow!.MainTexture);
        // Same compares references: the clone's fields must point at its own children, not at
        // those of the template.
        Assert.Same(card.Transform.Find("Icon/Badge")!.SceneObject, c.Badge);
        Assert.Same(card.Transform.Find("Icon")!.SceneObject.GetComponent<DemoSpinner>(), c.Spinner);

        Scene scene = SceneManager.LoadScene("Demo")!;
        Step(); // the spawner places its cards when it starts
        SceneObject cards = scene.GetRootObjects().Single(o => o.Name == "Cards");
        Assert.Equal(3, cards.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("Card(Clone)", cards.Transform.GetChild(i).SceneObject.Name));
    }
}
