/*
 * Checks how UpdatePlan.Make sorts an update into bundles, whole downloads and patches, using real
 * files in a temporary folder. The test fills a packaged, a site and a staging folder, builds and
 * signs a manifest from the site, and loads a database that describes the new bundles. The site
 * files have to be written before the manifest is built from them. Dispose deletes the folder tree
 * afterwards.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Client.Update;
using QxFrame;

namespace Client.Tests.Update;

/// <summary>What a plan fetches for each kind of bundle an update lists.</summary>
public sealed class UpdatePlanTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxplan-" + Guid.NewGuid().ToString("N"));
    private readonly string _packaged, _site, _staging;

    public UpdatePlanTest()
    {
        // Path.Combine adds no second separator after this slash, so the OldFile assertion can
        // compare the joined path as plain text.
        _packaged = Path.Combine(_dir, "packaged") + "/";
        _site = Path.Combine(_dir, "site");
        _staging = Path.Combine(_dir, "staging");
        Directory.CreateDirectory(_packaged);
        Directory.CreateDirectory(_staging);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private void Write(string folder, string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        // Bundle names such as demo/text contain a folder, and WriteAllBytes does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void BundlesComeAsPatchesFromThePackagedFileOrWholeAndWhatIsThereStays()
    {
        // One bundle per case: same is unchanged, text has a usable patch, images has a patch from
        // another checksum, added is not packaged, and sounds is already staged.
        byte[] same = Bytes("unchanged"), oldText = Bytes("text 1"), newText = Bytes("text 2"), oldImages = Bytes("images 1"),
            newImages = Bytes("images 2"), added = Bytes("a new bundle"), manifestBundle = Bytes("dependencies 2"), staged = Bytes("sounds 2");
        Write(_packaged, "demo/same", same);
        Write(_packaged, "demo/text", oldText);
        Write(_packaged, "demo/images", oldImages);
        Write(_packaged, "demo/sounds", Bytes("sounds 1"));
        Write(_packaged, "Linux", Bytes("dependencies 1"));

        const string p = "AssetBundles/Linux/";
        Write(_site, p + "demo/same", same);
        Write(_site, p + "demo/text", newText);
        Write(_site, p + "demo/images", newImages);
        Write(_site, p + "demo/added", added);
        Write(_site, p + "demo/sounds", staged);
        Write(_site, p + "Linux", manifestBundle);
        // A patch from the packaged text; the images' patch starts from a file this client does not have.
        Write(_site, UpdatePlan.PatchName("demo/text", Crc32.HashToUInt32(oldText)), Bytes("patch"));
        Write(_site, UpdatePlan.PatchName("demo/images", 0x12345678), Bytes("other patch"));
        Write(_staging, p + "demo/sounds", staged); // fetched by an earlier run

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] list = UpdateManifest.Build(_site);
        // Verifies with the public half of the key that signed the list; a null result becomes an
        // exception carrying the error text.
        UpdateManifest manifest = UpdateManifest.Verify(list, UpdateManifest.Sign(list, key.ExportECPrivateKeyPem()),
            key.ExportSubjectPublicKeyInfoPem(), _staging, out string? error) ?? throw new InvalidOperationException(error);
        var database = new QxAssetDatabase();
        // Each bundle gets its new checksum and length. The Linux bundle has no entry here, and
        // its download is expected with checksum 0.
        database.Load("ResourceVersion=2\nPlatform=Linux\n" + string.Concat(new[]
        {
            ("demo/same", same), ("demo/text", newText), ("demo/images", newImages), ("demo/added", added), ("demo/sounds", staged),
        }.Select(b => b.Item1 + "|" + Crc32.HashToUInt32(b.Item2) + "|00000000000000000000000000000000|" + b.Item2.Length + "\na,1\n")));

        UpdatePlan plan = UpdatePlan.Make(manifest, database, _packaged, "Linux");

        // demo/sounds is listed although it needs no download, while demo/same is missing because
        // the packaged bytes already match.
        Assert.Equal(["Linux", "demo/added", "demo/images", "demo/sounds", "demo/text"], plan.Bundles);
        Assert.Equal([p + "Linux", p + "demo/added", p + "demo/images", UpdatePlan.PatchName("demo/text", Crc32.HashToUInt32(oldText))],
            plan.Downloads.Select(d => d.Name));
        Assert.Equal([0u, Crc32.HashToUInt32(added), Crc32.HashToUInt32(newImages), 0u], plan.Downloads.Select(d => d.Crc));
        UpdatePlan.Patch patch = Assert.Single(plan.Patches);
        Assert.Equal((Path.Combine(_packaged, "demo/text"), p + "demo/text", Crc32.HashToUInt32(oldText), Crc32.HashToUInt32(newText)),
            (patch.OldFile, patch.NewName, patch.OldCrc, patch.NewCrc));
        // The last 5 is the length of "patch": 14 + 12 + 8 + 5 = 39 bytes.
        Assert.Equal(manifestBundle.Length + added.Length + newImages.Length + 5, plan.DownloadBytes);
    }
}
