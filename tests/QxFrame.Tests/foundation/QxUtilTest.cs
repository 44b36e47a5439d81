/*
 * Checks QxUtil's digests, ciphers, stream reading, checksums, hashes, Lua buffers, support URL
 * and animation subscriptions. Where a standard algorithm is involved, the expected value mostly
 * comes from a command-line tool run through Tool, so md5sum, base64, openssl with its legacy
 * provider and python3 must be installed. Encrypt and Decrypt have two modes that the tests keep
 * apart: with a key they return a new DES result, with null they change the caller's array in
 * place. The support URL test relies on class registration and a static call list, which makes its
 * order of steps matter.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Engine.Animation;
using Engine.Java;
using Tests.Shared;

namespace QxFrame.Tests;

public class QxUtilTest : FrameworkTest
{
    /// <summary>
    /// DES needs exactly eight bytes, and these characters are one byte each in both ASCII and
    /// UTF-8, so openssl and QxUtil receive the same key.
    /// </summary>
    private const string Key = "k3y!8byt";

    /// <summary>Runs a Debian tool on <paramref name="input"/> and returns its standard output.</summary>
    private static byte[] Tool(string program, byte[] input, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both output pipes are drained in the background before any input is written. Otherwise a
        // tool that fills a pipe would block while this side is still writing, and neither would
        // finish.
        Task<string> err = p.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        Task copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        p.StandardInput.BaseStream.Write(input);
        // The tools read to the end of their input, so without this close they would wait until
        // the timeout.
        p.StandardInput.Close();
        Assert.True(p.WaitForExit(30_000), program + " did not finish");
        // The process can exit before its last output has been copied, so the buffer is complete
        // only after this wait.
        copy.Wait();
        Assert.True(p.ExitCode == 0, program + " failed: " + err.Result);
        return output.ToArray();
    }

    private static string Hex(string text) => Convert.ToHexString(Encoding.ASCII.GetBytes(text));

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("中文 and emoji 😀, exactly sixteen")]
    public void DigestsAndCiphertextAgreeWithMd5sumBase64AndOpenssl(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);

        // md5sum prints 32 lower-case hex digits and then a file name, so the line is cut and
        // raised to match. Despite its name, DecryptMD5Str computes a digest.
        string md5 = Encoding.ASCII.GetString(Tool("md5sum", utf8))[..32].ToUpperInvariant();
        Assert.Equal(md5, QxUtil.DecryptMD5Str(text));

        // The -w0 option stops base64 from breaking long output into lines, which would spoil the
        // comparison.
        string b64 = Encoding.ASCII.GetString(Tool("base64", utf8, "-w0"));
        Assert.Equal(b64, QxUtil.ToBase64String(text));
        Assert.Equal(text, QxUtil.FromBase64String(b64));

        // DES-CBC with PKCS#7 padding, the key serving as the initialisation vector too.
        byte[] des = Tool("openssl", utf8, "enc", "-des-cbc", "-K", Hex(Key), "-iv", Hex(Key), "-provider", "legacy", "-provider", "default");
        Assert.Equal(Convert.ToHexString(des), QxUtil.EncryptDESStr(text, Key));
        Assert.Equal(Convert.ToHexString(des), QxUtil.DecryptDESStr(text, Key)); // the old name encrypts too
        Assert.Equal(utf8, QxUtil.Decrypt(des, Encoding.UTF8.GetBytes(Key)));
    }

    [Fact]
    public void KeyedTransformIsDesAndRefusesOtherKeyLengthsAndBadPadding()
    {
        byte[] key = Encoding.UTF8.GetBytes(Key);
        byte[] plain = Encoding.UTF8.GetBytes("print('脚本')");
        byte[] cipher = QxUtil.Encrypt(plain, key);
        Assert.NotSame(plain, cipher);
        Assert.Equal(0, cipher.Length % 8);
        // The text is 15 bytes, nine ASCII characters and two of three bytes each, so one byte of
        // padding fills the second block.
        Assert.Equal(16, cipher.Length);
        Assert.Equal(plain, QxUtil.Decrypt(cipher, key));
        Assert.Equal(8, QxUtil.Encrypt([], key).Length); // a whole block of padding

        Assert.Throws<ArgumentException>(() => QxUtil.Encrypt(plain, key[..7])); // the platform refuses the key size
        // The wrong key leaves garbage where the padding should be, and that is what raises the
        // error.
        Assert.ThrowsAny<CryptographicException>(() => QxUtil.Decrypt(cipher, Encoding.UTF8.GetBytes("other8by")));
        // Twelve bytes are not a whole number of 8-byte blocks.
        Assert.ThrowsAny<CryptographicException>(() => QxUtil.Decrypt(cipher[..12], key));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(10_000)]
    public void KeylessTransformShiftsInPlaceAndUndoesItself(int length)
    {
        byte[] original = new byte[length];
        new Random(length).NextBytes(original);
        // The transform overwrites its argument, so the comparison needs an untouched original.
        byte[] buffer = (byte[])original.Clone();

        byte[] encrypted = QxUtil.Encrypt(buffer, null);
        Assert.Same(buffer, encrypted);
        // An empty array has nothing to shift, so it would equal the original.
        if (length > 0)
            Assert.NotEqual(original, buffer);
        Assert.Same(buffer, QxUtil.Decrypt(buffer, null));
        Assert.Equal(original, buffer);
    }

    [Fact]
    public void KeylessShiftRuleIsTheOneScriptToolsApply()
    {
        // Byte i of n moves up by 31 i + n (mod 256).
        byte[] buffer = [0, 0, 250];
        // With n = 3 the shifts are 3, 34 and 65. The last byte wraps: 250 + 65 = 315, which
        // leaves 59.
        QxUtil.Encrypt(buffer, null);
        Assert.Equal(new byte[] { 3, 34, (250 + 65) % 256 }, buffer);
    }

    /// <summary>
    /// Hands out at most three bytes per call, however many are asked for, as a stream is allowed
    /// to do. A reader that takes a short read for the end would lose data.
    /// </summary>
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        public int Reads;

        public override int Read(byte[] buffer, int offset, int count)
        {
            Reads++;
            return base.Read(buffer, offset, Math.Min(count, 3));
        }
    }

    /// <summary>
    /// Throws on the first read, to show that the exception reaches the caller instead of turning
    /// into an empty or partial array.
    /// </summary>
    private sealed class FailingStream : Stream
    {
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("disk gone");
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void ReadAllBytesTakesEverythingAStreamGivesAndPassesErrorsOn()
    {
        // The large array tests a long stream, while its first ten bytes are enough for the short
        // reads below.
        byte[] data = new byte[25_000];
        new Random(1).NextBytes(data);
        Assert.Equal(data, QxUtil.ReadAllBytes(new MemoryStream(data)));
        var trickle = new TrickleStream(data[..10]);
        Assert.Equal(data[..10], QxUtil.ReadAllBytes(trickle));
        Assert.Equal(5, trickle.Reads); // four short reads, then the 0 that ends it
        Assert.Empty(QxUtil.ReadAllBytes(new MemoryStream()));
        Assert.Throws<IOException>(() => QxUtil.ReadAllBytes(new FailingStream()));
    }

    [Fact]
    public void ReadAllBytesFromManyThreadsAtOnceKeepsEachStreamApart()
    {
        // One shared read buffer would mix streams up here.
        byte[][] inputs = Enumerable.Range(0, 8).Select(i => Enumerable.Repeat((byte)i, 300_000).ToArray()).ToArray();
        byte[][] outputs = new byte[8][];
        Parallel.For(0, 8, i =>
        {
            for (int round = 0; round < 20; round++)
                outputs[i] = QxUtil.ReadAllBytes(new MemoryStream(inputs[i]));
        });
        for (int i = 0; i < 8; i++)
            Assert.Equal(inputs[i], outputs[i]);
    }

    [Fact]
    public void CrcOfTextAssetsAgreesWithPythonsZlib()
    {
        byte[] data = Encoding.UTF8.GetBytes("AssetDatabase.manifest 资源 😀");
        string py = Encoding.ASCII.GetString(Tool("python3", data, "-c", "import sys, zlib; print(zlib.crc32(sys.stdin.buffer.read()))")).Trim();
        Assert.Equal(uint.Parse(py), QxUtil.getCrcFromTextAsset(new Engine.Content.TextAsset(data)));
        // The cast picks the TextAsset overload, since a byte array overload exists too. A null
        // asset gives 0.
        Assert.Equal(0u, QxUtil.getCrcFromTextAsset((Engine.Content.TextAsset?)null));
        // This is the well-known CRC-32 check value for the digits 1 to 9, so it needs no outside
        // tool.
        Assert.Equal(0xCBF43926u, QxUtil.getCrcFromTextAsset(Encoding.ASCII.GetBytes("123456789")));
    }

    [Fact]
    public void ByteBuffersForLuaFromFilesAndTextAssets()
    {
        string path = Path.Combine(DataRoot, "main.lua");
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, QxUtil.LoadFileToLuaString(path).Buffer);
        // A missing file gives an empty buffer, not an exception, so a caller cannot tell it from
        // an empty file.
        Assert.Empty(QxUtil.LoadFileToLuaString(Path.Combine(DataRoot, "missing.lua")).Buffer);

        var asset = new Engine.Content.TextAsset([9, 8]);
        byte[] copy = QxUtil.ConvertTextAssetToLuaString(asset).Buffer;
        Assert.Equal(asset.Bytes, copy);
        Assert.NotSame(asset.Bytes, copy); // the asset's own bytes stay untouched by whoever holds the buffer
        Assert.Empty(QxUtil.ConvertTextAssetToLuaString((Engine.Content.TextAsset?)null).Buffer);
        Engine.EngineObject.DestroyImmediate(asset);
        // A destroyed asset is treated like null, although the variable still refers to an object.
        Assert.Empty(QxUtil.ConvertTextAssetToLuaString(asset).Buffer);
    }

    [Theory]
    [InlineData("", 2166136261L)]
    [InlineData("a", 3826002220L)]
    [InlineData("foobar", 3214735720L)]
    public void TextHashIsFnv1aAndTheSameInEveryRun(string text, long expected)
    {
        // The empty text gives the 32-bit FNV offset basis unchanged. The hash is returned as a
        // long, so values above int.MaxValue stay positive.
        Assert.Equal(expected, QxUtil.toHashCode(text));
        long cjk = QxUtil.toHashCode("http://cdn.example/配置.json");
        Assert.InRange(cjk, 0, uint.MaxValue);
    }

    /// <summary>
    /// Plays the Java helper class: it records the arguments in the order received and answers with
    /// a URL that contains two of them.
    /// </summary>
    public sealed class SupportPage
    {
        public static List<string> Calls = new();

        public static string getSupportUrl(string fid, string key, string headimgurl, string nickname, string openid)
        {
            Calls.Add(string.Join("|", fid, key, headimgurl, nickname, openid));
            return "https://help.example/page?fid=" + fid + "&key=" + key;
        }
    }

    [Fact]
    public void SupportUrlComesFromTheAndroidHelperAndIsLoggedWithoutItsQueryValues()
    {
        // This must run before the class is registered, because it expects the call to fail while
        // the bridge has no helper.
        Assert.Throws<JavaException>(() => QxUtil.getSupportUrl("f", "k", "h", "n", "o", "pre"));

        // The list is static, so entries from an earlier call would break the exact comparison
        // below.
        SupportPage.Calls.Clear();
        JavaBridge.RegisterClass<SupportPage>(QxUtil.SupportUrlClass);
        string? url = QxUtil.getSupportUrl("F1", "SECRET", "img", "昵称", "OPEN", "pre");
        Assert.Equal("https://help.example/page?fid=F1&key=SECRET", url);
        // Five arguments arrive, in order; the last one given to getSupportUrl, "pre", is not
        // passed on.
        Assert.Equal(["F1|SECRET|img|昵称|OPEN"], SupportPage.Calls);
        string line = Assert.Single(LogLines());
        // The caller gets the URL intact, while the log keeps the parameter names and masks their
        // values.
        Assert.EndsWith("#: QxUtil ANDROID getSupportUrl:https://help.example/page?fid=***&key=***", line);
    }

    [Fact]
    public void CompletionSubscriptionsOfSkeletalAnimations()
    {
        SkeletalAnimationData data = new SkeletalAnimationData("hero").Add("idle", 1f);
        var state = new SkeletalAnimationState(data);
        var done = new List<string>();
        TrackEntryDelegate onDone = e => done.Add(e.AnimationName);
        QxUtil.AddComplete(state, onDone);
        state.SetAnimation(0, "idle", false);
        // The animation lasts 1 and does not loop, so a step of 1.5 passes its end once.
        state.Update(1.5f);
        Assert.Equal(["idle"], done);

        // Removal needs the delegate that was added, which is why it is kept in a variable.
        QxUtil.SubComplete(state, onDone);
        state.SetAnimation(0, "idle", false);
        state.Update(1.5f);
        // The second run completes as well, but the list still holds only the first entry.
        Assert.Single(done);
    }
}
