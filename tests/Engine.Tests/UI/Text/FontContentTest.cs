/*
 * Takes a font file through the whole content path: a fixture writes it beside a template, the
 * build packs both into a bundle, and a text made from the loaded template lays out with it. The
 * second test feeds the build a file that is no font and reads the reported error.
 */
using Engine.Content;
using Engine.Content.Build;
using Engine.Tests.Content;
using Engine.UI;
using Tests.Shared;
using Text = Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>Fonts shipped as .ttf files in bundles, referenced by a template's text.</summary>
public class FontContentTest : HeadlessTest
{
    /// <summary>
    /// Read directly from the system's font folder, so the test needs this font installed there.
    /// </summary>
    private const string MonoPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    [Fact]
    public void ATemplateTextUsesAFontFromItsBundleAndStillDrawsCjk()
    {
        var content = new ContentFixture(DataRoot)
            .File("ui/Mono.ttf", File.ReadAllBytes(MonoPath))
            .File("ui/Label.template.json", """
                {
                  "name": "Label",
                  "rect": { "sizeDelta": [300, 60] },
                  "components": [
                    { "type": "Engine.UI.Text", "fields": { "_font": { "asset": "Mono" }, "_text": "ii中", "_fontSize": 30 } }
                  ]
                }
                """);
        content.BuildOk();
        AssetBundle ui = AssetBundle.LoadFromFile(content.BundlePath("ui"))!;
        Font mono = ui.LoadAsset<Font>("Mono")!;
        Assert.Equal(["DejaVu Sans Mono"], mono.FontNames);

        Canvas canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        SceneObject label = EngineObject.Instantiate(ui.LoadAsset<SceneObject>("Label")!, canvas.Transform);
        Text text = label.GetComponent<Text>()!;
        // The template's reference must resolve to the very object LoadAsset returned, not to a
        // second copy of the font.
        Assert.Same(mono, text.Font);
        Step();
        TextGenerator g = text.CachedTextGenerator;
        // Three characters with four vertices each. The ideograph owns vertices 8 to 11, so 8 and
        // 10 are its opposite corners.
        Assert.Equal(12, g.VertexCount);
        // Monospaced Latin, the ideograph from the default CJK face.
        Assert.Equal(g.Characters[0].CharWidth, g.Characters[1].CharWidth);
        Assert.True(g.Verts[10].Position.X - g.Verts[8].Position.X > 20);
    }

    [Fact]
    public void AFontFileThatIsNoFontFailsTheBuild()
    {
        var content = new ContentFixture(DataRoot).File("ui/Broken.ttf", "not a font");
        // A failed build is reported in the result, not thrown, so the errors can be examined.
        ContentBuildResult r = content.Build();
        Assert.False(r.Succeeded);
        Assert.Contains(r.Errors, e => e.Contains("not a TrueType or OpenType font"));
    }
}
