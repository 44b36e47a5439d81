using System.Text;

namespace QxFrame.Tests;

/// <summary>The signed update manifest, checked against OpenSSL's ECDSA signatures both ways.</summary>
public sealed class UpdateManifestTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxmanifest-" + Guid.NewGuid().ToString("N"));

    public UpdateManifestTest() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    // A P-256 key pair made by OpenSSL: (private PEM path, public PEM text).
    private (string PrivatePath, string PublicPem) OpenSslKey(string name, string curve = "prime256v1")
    {
        string key = PathOf(name + ".pem"), pub = PathOf(name + ".pub.pem");
        Tool.Check("openssl", "ecparam", "-name", curve, "-genkey", "-noout", "-out", key);
        Tool.Check("openssl", "ec", "-in", key, "-pubout", "-out", pub);
        return (key, File.ReadAllText(pub));
    }

    private string Update()
    {
        string folder = PathOf("update");
        Directory.CreateDirectory(Path.Combine(folder, "Linux", "demo"));
        File.WriteAllText(Path.Combine(folder, "Resource.ini_"), "ResourceVersionName = 1.0.0.2\n");
        File.WriteAllBytes(Path.Combine(folder, "Linux", "demo", "images"), Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        return folder;
    }

    [Fact]
    public void ASignatureByOpenSslIsAcceptedAndOneMadeHereVerifiesWithOpenSsl()
    {
        var (privateKey, publicPem) = OpenSslKey("k");
        string folder = Update();
        byte[] manifest = UpdateManifest.Build(folder);
        File.WriteAllBytes(PathOf("m"), manifest);

        Tool.Check("openssl", "dgst", "-sha256", "-sign", privateKey, "-out", PathOf("m.sig"), PathOf("m"));
        UpdateManifest? m = UpdateManifest.Verify(manifest, File.ReadAllBytes(PathOf("m.sig")), publicPem, folder, out string? error);
        Assert.True(m is not null, error);
        Assert.Equal(["Linux/demo/images", "Resource.ini_"], m.Entries.Keys.Order(StringComparer.Ordinal));
        Assert.True(m.VerifyFile(Path.Combine(folder, "Linux/demo/images"), Path.Combine(folder, "Linux/demo/images")));

        byte[] own = UpdateManifest.Sign(manifest, File.ReadAllText(privateKey));
        File.WriteAllBytes(PathOf("own.sig"), own);
        File.WriteAllText(PathOf("k.pub"), publicPem);
        Assert.Contains("Verified OK", Tool.Check("openssl", "dgst", "-sha256", "-verify", PathOf("k.pub"), "-signature", PathOf("own.sig"), PathOf("m")));
    }

    [Fact]
    public void AnythingButTheRightKeysSignatureOfTheExactTextIsRefused()
    {
        var (privateKey, publicPem) = OpenSslKey("k");
        var (_, otherPem) = OpenSslKey("other");
        var (p384Key, p384Pem) = OpenSslKey("p384", "secp384r1");
        string folder = Update();
        byte[] manifest = UpdateManifest.Build(folder);
        byte[] signature = UpdateManifest.Sign(manifest, File.ReadAllText(privateKey));

        byte[] tampered = manifest.ToArray();
        tampered[^5] ^= 1;
        Assert.Null(UpdateManifest.Verify(tampered, signature, publicPem, folder, out string? error));
        Assert.Equal("the signature does not match", error);
        Assert.Null(UpdateManifest.Verify(manifest, signature, otherPem, folder, out _));
        Assert.Null(UpdateManifest.Verify(manifest, signature, "", folder, out error));
        Assert.Equal("no update key is configured", error);
        Assert.Null(UpdateManifest.Verify(manifest, signature, p384Pem, folder, out _));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => UpdateManifest.Sign(manifest, File.ReadAllText(p384Key)));

        // A well-signed list that names a file outside the update is refused all the same.
        byte[] climbing = Encoding.UTF8.GetBytes("# QxFrame update manifest 1\n" + new string('0', 64) + " 1 ../outside\n");
        Assert.Null(UpdateManifest.Verify(climbing, UpdateManifest.Sign(climbing, File.ReadAllText(privateKey)), publicPem, folder, out error));
        Assert.Equal("line 2 is malformed", error);
    }

    [Fact]
    public void AListedFileIsTrustedOnlyWithItsListedBytes()
    {
        var (privateKey, publicPem) = OpenSslKey("k");
        string folder = Update();
        byte[] manifest = UpdateManifest.Build(folder);
        UpdateManifest m = UpdateManifest.Verify(manifest, UpdateManifest.Sign(manifest, File.ReadAllText(privateKey)), publicPem, folder, out _)!;
        string images = Path.Combine(folder, "Linux", "demo", "images");

        File.WriteAllBytes(PathOf("copy"), File.ReadAllBytes(images));
        Assert.True(m.VerifyFile(images, PathOf("copy")));
        File.WriteAllBytes(PathOf("changed"), File.ReadAllBytes(images).Select((b, i) => i == 10 ? (byte)(b ^ 1) : b).ToArray());
        Assert.False(m.VerifyFile(images, PathOf("changed")));
        File.WriteAllBytes(PathOf("longer"), [.. File.ReadAllBytes(images), 0]);
        Assert.False(m.VerifyFile(images, PathOf("longer")));
        Assert.False(m.Describes(Path.Combine(folder, "Linux", "other")));
        Assert.False(m.VerifyFile(PathOf("copy"), PathOf("copy"))); // outside the root
    }

    [Fact]
    public void TheDemoIsSignedWithItsCommittedKeyAndTheClientTrustsIt()
    {
        string folder = Update();
        string key = Tool.RepoFile("src", "Client", "Keys", "demo-update-key.pem");
        UpdateManifest.WriteSigned(folder, File.ReadAllText(key));
        byte[] manifest = File.ReadAllBytes(Path.Combine(folder, UpdateManifest.FileName));
        byte[] signature = File.ReadAllBytes(Path.Combine(folder, UpdateManifest.SignatureFileName));
        Assert.NotNull(UpdateManifest.Verify(manifest, signature, new ClientAppConfig().UpdatePublicKey(), folder, out _));
        Assert.Null(UpdateManifest.Verify(manifest, signature, new QxFrameConfig().UpdatePublicKey(), folder, out _));
    }
}
