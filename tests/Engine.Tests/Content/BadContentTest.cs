/*
 * Feeds damaged input to the three ways content comes in: opening bundles, loading templates from
 * a good bundle, and building bundles from source files. Each theory pairs a fault with a piece of
 * the expected message, so a refusal for some other reason fails too. Bundle faults are made in
 * Write, which starts from a small good bundle and spoils one thing. Resource paths that leave
 * their root folder are checked last.
 */
using System.Text;
using Engine.Content;
using Engine.Content.Build;
using Tests.Shared;

namespace Engine.Tests.Content;

/// <summary>Faulty bundles, templates and sources give an error on the log and no object, never a crash.</summary>
public class BadContentTest : HeadlessTest
{
    private static readonly byte[] s_text = Encoding.UTF8.GetBytes("hello");

    /// <summary>
    /// Several cases are made by replacing "assets/t.txt" or "TextAsset" in this text, so both must
    /// stay in it. If they went, Replace would change nothing and the case would test a good index.
    /// </summary>
    private const string GoodIndex = """{ "format": 1, "name": "b", "assets": [ { "name": "t", "type": "TextAsset", "entry": "assets/t.txt" } ] }""";

    /// <summary>
    /// The first string picks the arm in Write and also names the file, the second is part of the
    /// expected error. A kind without an arm there writes no file, which is how "missing file"
    /// works.
    /// </summary>
    public static TheoryData<string, string> BrokenBundles => new()
    {
        { "truncated", "truncated" },
        { "not a zip", "not a bundle file" },
        { "empty file", "not a bundle file" },
        { "no index", "no index" },
        { "index names a missing entry", "which the archive lacks" },
        { "entry escapes the bundle", "points outside the bundle" },
        { "damaged entry", "damaged" },
        { "size beyond any array", "is damaged (it claims 2147483632 bytes" },
        { "size beyond 32 bits", "is damaged (it claims 4294967280 bytes" },
        { "size beyond the entry limit", "is damaged (it claims 314572800 bytes" },
        { "size larger than the data", "is damaged (its data is shorter" },
        { "size smaller than the data", "is damaged" },
        { "inflates far beyond its stored size", "times its stored size or more" },
        { "index is not JSON", "not valid JSON" },
        { "unknown asset type", "unknown asset type" },
        { "missing file", "Unable to open" },
    };

    private string Write(string kind)
    {
        byte[] good = ContentFixture.HandMadeBundle(GoodIndex, ("assets/t.txt", s_text));
        // A ZIP archive ends with a directory record of at least 22 bytes, so cutting 30 removes
        // it. The claimed sizes 0x7FFFFFF0, 0xFFFFFFF0 and 300 << 20 are the 2147483632,
        // 4294967280 and 314572800 in the expected messages. The entry really inflates to 400
        // bytes, so 100,000 claims too much and 10 too little.
        byte[] bytes = kind switch
        {
            "truncated" => good[..(good.Length - 30)],
            "not a zip" => Encoding.UTF8.GetBytes("just some text, not an archive at all"),
            "empty file" => [],
            "no index" => Rename(good),
            "index names a missing entry" => ContentFixture.HandMadeBundle(GoodIndex),
            "entry escapes the bundle" => ContentFixture.HandMadeBundle(GoodIndex.Replace("assets/t.txt", "../t.txt"), ("../t.txt", s_text)),
            "damaged entry" => Damage(),
            "size beyond any array" => ClaimSize(0x7FFFFFF0u),
            "size beyond 32 bits" => ClaimSize(0xFFFFFFF0u),
            "size beyond the entry limit" => ClaimSize(300u << 20),
            "size larger than the data" => ClaimSize(100_000u),
            "size smaller than the data" => ClaimSize(10u),
            "inflates far beyond its stored size" => ContentFixture.HandMadeBundle(GoodIndex, ("assets/t.txt", new byte[8 << 20])),
            "index is not JSON" => ContentFixture.HandMadeBundle("{ nope", ("assets/t.txt", s_text)),
            "unknown asset type" => ContentFixture.HandMadeBundle(GoodIndex.Replace("TextAsset", "Spaceship"), ("assets/t.txt", s_text)),
            _ => null!,
        };
        string path = Path.Combine(DataRoot, "bundle-" + kind.Replace(' ', '-'));
        if (bytes is not null)
            File.WriteAllBytes(path, bytes);
        return path;
    }

    // The index entry under another name: an archive that is no bundle.
    private static byte[] Rename(byte[] zip)
    {
        byte[] copy = (byte[])zip.Clone();
        // Both names are 11 bytes long, so no offset or length in the archive moves.
        byte[] from = Encoding.ASCII.GetBytes("bundle.json"), to = Encoding.ASCII.GetBytes("bundle.jsox");
        // The scan goes on after a match because ZIP stores an entry's name twice, in its local
        // header and in the central directory.
        for (int i = 0; i + from.Length <= copy.Length; i++)
            if (copy.AsSpan(i, from.Length).SequenceEqual(from))
                to.CopyTo(copy, i);
        return copy;
    }

    // Changes a byte inside the deflated data of the asset entry, which follows its local header and name.
    private static byte[] Damage()
    {
        byte[] zip = ContentFixture.HandMadeBundle(GoodIndex, ("assets/t.txt", Encoding.UTF8.GetBytes(new string('x', 400))));
        // The first match is the local header, so this hits the third byte after the name. XOR
        // with a nonzero value is sure to change it.
        zip[IndexOf(zip, "assets/t.txt"u8.ToArray()) + 2] ^= 0x55;
        return zip;
    }

    // The entry's data stays as it is; only the size the archive gives for it changes.
    private static byte[] ClaimSize(uint size) =>
        ZipForgery.ClaimSize(ContentFixture.HandMadeBundle(GoodIndex, ("assets/t.txt", Encoding.UTF8.GetBytes(new string('x', 400)))), "assets/t.txt", size);

    /// <summary>
    /// Gives the position just after the first match, not its start, or -1 when the pattern is
    /// absent.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Length; i++)
            if (data.AsSpan(i, pattern.Length).SequenceEqual(pattern))
                return i + pattern.Length;
        return -1;
    }

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void ABrokenBundleIsNotOpened(string kind, string message)
    {
        string path = Write(kind);
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromFile(path));
        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path);
        // The asynchronous load needs frames to run before it reports that it is done, even when
        // it fails.
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Null(request.AssetBundle);
        // Counts the attempts, since each must log exactly one error: two by path, and a third
        // from memory when there is a file to read. "missing file" therefore expects two.
        int opened = 2;
        if (File.Exists(path))
        {
            Assert.Null(AssetBundle.LoadFromMemory(File.ReadAllBytes(path)));
            opened++;
        }
        // A refused bundle must not stay registered as loaded.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        string[] errors = log.OfType(LogType.Error).ToArray();
        Assert.Equal(opened, errors.Length);
        Assert.All(errors, e => Assert.Contains(message, e));
    }

    [Fact]
    public void AGoodHandMadeBundleOpens()
    {
        // The unspoiled bundle has to open, or the broken cases above would prove nothing about
        // their faults.
        AssetBundle b = AssetBundle.LoadFromMemory(ContentFixture.HandMadeBundle(GoodIndex, ("assets/t.txt", s_text)))!;
        Assert.Equal("hello", b.LoadAsset<TextAsset>("t")!.Text);
    }

    /// <summary>
    /// Apart from the last two, each template has one faulty component. Those with fields name Card
    /// by its full type name, so renaming or moving that class would turn their errors into
    /// "unknown component type".
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { """{ "name": "T", "components": [ { "type": "No.Such.Component" } ] }""", "unknown component type 'No.Such.Component'" },
        { """{ "name": "T", "components": [ { "type": "System.String" } ] }""", "not a concrete component type" },
        { """{ "name": "T", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "asset": "nothing" } } } ] }""", "has no asset 'nothing'" },
        { """{ "name": "T", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "asset": "x", "bundle": "elsewhere" } } } ] }""", "'elsewhere', which is not loaded" },
        { """{ "name": "T", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Child": { "ref": "nobody" } } } ] }""", "id 'nobody'" },
        { """{ "name": "T", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Count": "three" } } ] }""", "expected a number" },
        { """{ "name": "T", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "resource": "../../etc/passwd" } } } ] }""", "points outside the resources folder" },
        { """{ "name": "T", "layer": 40 }""", "layer 40" },
        { """[ "not an object" ]""", "expected an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void ABrokenTemplateGivesNoObject(string template, string message)
    {
        string index = """{ "format": 1, "name": "t", "assets": [ { "name": "T", "type": "Template", "entry": "assets/T.template.json" } ] }""";
        // The bundle itself is sound and opens. The fault comes to light only when the template is
        // loaded.
        AssetBundle b = AssetBundle.LoadFromMemory(ContentFixture.HandMadeBundle(index, ("assets/T.template.json", Encoding.UTF8.GetBytes(template))))!;
        // The counter is static and may already have been raised by other tests, so it is compared
        // with this reading and not with zero.
        int awakened = Part.Awakened;
        using var log = new LogCapture();
        Assert.Null(b.LoadAsset<SceneObject>("T"));
        Assert.Contains(log.OfType(LogType.Error), m => m.Contains(message));
        // Nothing half-built may be left in the scene, and no Part may have been awakened on the
        // way.
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
        Assert.Equal(awakened, Part.Awakened);
    }

    /// <summary>
    /// Each row gives a path below the content folder, the file's text and part of the error. Some
    /// faults lie in the path alone: "loose.txt" and "linux/x.txt" have harmless text.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSources => new()
    {
        { "loose.txt", "x", "go into folders below the content folder" },
        { "ui/T.template.json", """{ "components": [ { "type": "No.Such.Component" } ] }""", "unknown component type" },
        { "ui/T.template.json", """{ "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "asset": "x", "bundle": "../outside" } } } ] }""", "which the build does not make" },
        { "ui/T.template.json", """{ "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "asset": "none" } } } ] }""", "has no asset 'none'" },
        { "ui/bad.png", "not an image", "not a readable PNG or JPEG" },
        { "sounds/bad.wav", "RIFF....WAVEjunk", "WAV" },
        { "linux/x.txt", "x", "platform folder" },
        { "ui/M.material.json", """{ "floats": {} }""", "needs a \"shader\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void TheToolRefusesBrokenSourcesAndWritesNothing(string file, string content, string message)
    {
        // A good file goes in beside the faulty one, to show that a single error keeps the whole
        // output from being written.
        var fixture = new ContentFixture(DataRoot).File("ok/fine.txt", "fine").File(file, content);
        ContentBuildResult r = fixture.Build();
        Assert.False(r.Succeeded);
        Assert.Contains(r.Errors, e => e.Contains(message));
        Assert.False(Directory.Exists(fixture.Output));
    }

    [Fact]
    public void AResourcePathOutsideTheFolderIsRefused()
    {
        Directory.CreateDirectory(Path.Combine(DataRoot, "res"));
        // This file exists just outside the root, so refusing "../secret" is told apart from not
        // finding it. The count of messages below checks the reason.
        File.WriteAllText(Path.Combine(DataRoot, "secret.txt"), "secret");
        Engine.Content.Resources.RootPath = Path.Combine(DataRoot, "res");
        try
        {
            using var log = new LogCapture();
            Assert.Null(Engine.Content.Resources.Load("../secret"));
            Assert.Null(Engine.Content.Resources.Load("/etc/hostname"));
            Assert.Equal(2, log.OfType(LogType.Error).Count(m => m.Contains("outside the resources folder")));
        }
        finally
        {
            // The root is static and shared with other tests, so it is reset even when an
            // assertion fails.
            Engine.Content.Resources.RootPath = null!;
        }
    }
}
