/*
 * Runs BsdiffDelegate against files and patches made by external tools, with Python's zlib as an
 * independent source of checksums. Version makes an old file and its patch, and Batch starts a
 * batch and steps the main loop until its condition holds. Workers answer through callbacks that
 * arrive while the test steps, so a test must step before it reads a result.
 * UpdateManifest.Current and InstallerClassName are static and outlast a test, so Dispose puts
 * them back.
 */
using System.Globalization;
using Engine.Java;

namespace QxFrame.Tests;

/// <summary>The patch driver: batches and single patches on workers with Debian's bsdiff as the patch maker.</summary>
public class BsdiffDelegateTest : AppTest
{
    private readonly string _root;

    public BsdiffDelegateTest()
    {
        StartManager<SystemManager>();
        // StoragePath is joined without a separator, so it must end in one for At("a") and the
        // relative entry "patch/a" to name the same file.
        _root = GameEnvironment.StoragePath + "patch/";
        Directory.CreateDirectory(_root);
    }

    public override void Dispose()
    {
        UpdateManifest.Current = null;
        BsdiffDelegate.InstallerClassName = Native.UtilClassName;
        base.Dispose();
    }

    /// <summary>
    /// Plain concatenation: "out/f0" names a file in a subfolder, and a ".." in the name stays in
    /// the path for the delegate to deal with.
    /// </summary>
    private string At(string name) => _root + name;

    private static string Crc(string path) => FileUtils.getCRCString(path);

    /// <summary>
    /// Gives eight uppercase hex digits with leading zeros, so 0x1A2B becomes "00001A2B"; Trim
    /// drops the line end that print adds.
    /// </summary>
    private static string PythonCrc(byte[] data) =>
        Tool.Python3("import sys, zlib\nprint('%08X' % zlib.crc32(open(sys.argv[1], 'rb').read()))", WriteTemp(data)).Trim();

    private static string WriteTemp(byte[] data)
    {
        string path = Path.GetTempFileName();
        File.WriteAllBytes(path, data);
        return path;
    }

    // Old and new versions of a file and Debian's patch between them; returns (old, new bytes, patch).
    private (string Old, byte[] New, string Patch) Version(string name, int seed)
    {
        var rng = new Random(seed);
        var old = new byte[40_000];
        rng.NextBytes(old);
        byte[] @new = old.ToArray();
        // XOR with a non-zero value changes the byte it hits, but a second hit on the same index
        // restores it, so at most 50 bytes differ.
        for (int i = 0; i < 50; i++)
            @new[rng.Next(@new.Length)] ^= 0x5A;
        File.WriteAllBytes(At(name), old);
        File.WriteAllBytes(At(name + ".new-src"), @new);
        Tool.Check("bsdiff", At(name), At(name + ".new-src"), At(name + ".patch"));
        // From here the new content exists only in memory, so a test that finds it on disk knows
        // the patch produced it.
        File.Delete(At(name + ".new-src"));
        return (At(name), @new, At(name + ".patch"));
    }

    private List<int> Batch(IList<string>? olds, IList<string>? news, IList<string>? patches, IList<string>? oldCrcs, IList<string>? newCrcs,
        Func<List<int>, bool> until, List<int>? progress = null)
    {
        var results = new List<int>();
        // Each progress call adds one element, so only the list's length carries meaning; without
        // a list the calls are ignored.
        BsdiffDelegate.delegate_PatchFiles(olds, news, patches, oldCrcs, newCrcs, results.Add, () => progress?.Add(0), false);
        Assert.True(StepUntil(() => until(results), 30));
        // Stepping on after the condition holds gives a surplus callback time to arrive, so
        // comparing with a one-element list also shows that the batch reported once.
        Step(10);
        return results;
    }

    [Fact]
    public void ABatchPatchesEveryFileAndReportsSuccessOnce()
    {
        // The seed differs per file, so a mix-up between entries would show in the contents. The
        // "out" folder is not created here; the reads below need the batch to make it.
        var files = Enumerable.Range(0, 7).Select(i => Version("f" + i, i)).ToArray();
        var progress = new List<int>();
        List<int> results = Batch(files.Select(f => f.Old).ToArray(), files.Select((_, i) => At("out/f" + i)).ToArray(),
            files.Select(f => f.Patch).ToArray(), files.Select(f => Crc(f.Old)).ToArray(),
            files.Select(f => PythonCrc(f.New)).ToArray(), r => r.Count > 0, progress);

        Assert.Equal([BsdiffDelegate.Success], results);
        // Progress is called once per file, while the seven files share a single result code.
        Assert.Equal(7, progress.Count);
        for (int i = 0; i < files.Length; i++)
            Assert.Equal(files[i].New, File.ReadAllBytes(At("out/f" + i)));
        Assert.Empty(Directory.GetFiles(_root + "out", "*.patching"));
        Assert.Contains(LogLines(), l => l.EndsWith("[delegate_PatchFiles]End progress:7/7 Error:False", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedPatchLeavesTheOldFileByteIdentical()
    {
        var (old, @new, patch) = Version("bundle", 1);
        byte[] before = File.ReadAllBytes(old);

        // The new file is the old one's path: a wrong expected CRC must not replace it.
        Assert.Equal([BsdiffDelegate.NewCrcDiffer], Batch([old], [old], [patch], [Crc(old)], ["00000000"], r => r.Count > 0));
        Assert.Equal(before, File.ReadAllBytes(old));

        // Nor may a patch that breaks off half-way.
        byte[] cut = File.ReadAllBytes(patch)[..^30];
        // Only the last 30 bytes go, so the start of the patch stays whole. The expected CRC is
        // the right one this time, which leaves the cut as the reason for the refusal.
        File.WriteAllBytes(patch, cut);
        Assert.Equal([BsdiffDelegate.NewCrcDiffer], Batch([old], [old], [patch], [Crc(old)], [PythonCrc(@new)], r => r.Count > 0));
        Assert.Equal(before, File.ReadAllBytes(old));
        Assert.Empty(Directory.GetFiles(_root, "*.patching"));
    }

    [Fact]
    public void BadParametersAreAnsweredAtOnceAndAWrongOldFileStopsTheBatch()
    {
        var (old, @new, patch) = Version("a", 2);
        // These calls are checked without any stepping, so each answer must come before
        // delegate_PatchFiles returns.
        var now = new List<int>();
        BsdiffDelegate.delegate_PatchFiles(null, [old], [patch], ["x"], ["y"], now.Add, null, false);
        // Two new paths against one entry in the other lists: the lengths must match.
        BsdiffDelegate.delegate_PatchFiles([old], [old, old], [patch], ["x"], ["y"], now.Add, null, false);
        // Paths from a server are confined: nothing is written outside the storage root, nothing climbs out of it.
        BsdiffDelegate.delegate_PatchFiles([old], [Path.Combine(DataRoot, "outside")], [patch], [Crc(old)], [PythonCrc(@new)], now.Add, null, false);
        // Enters "patch", climbs back to the root and then one level above it.
        BsdiffDelegate.delegate_PatchFiles([old], ["patch/../../escape"], [patch], [Crc(old)], [PythonCrc(@new)], now.Add, null, false);
        // Old files are confined too. The answer is ParamNull and not OldCrcDiffer, so the path is
        // judged before any checksum.
        BsdiffDelegate.delegate_PatchFiles(["/etc/hostname"], [At("x")], [patch], ["0"], ["0"], now.Add, null, false);
        // The order follows the calls; a path outside the root shares its code with a missing
        // list.
        Assert.Equal([BsdiffDelegate.ParamNull, BsdiffDelegate.ParamCountDiffer, BsdiffDelegate.ParamNull, BsdiffDelegate.ParamNull,
            BsdiffDelegate.ParamNull], now);
        Assert.False(File.Exists(Path.Combine(DataRoot, "outside")));

        // A relative entry counts from the storage root.
        Assert.Equal([BsdiffDelegate.OldCrcDiffer], Batch(["patch/a"], ["patch/a.out"], ["patch/a.patch"], ["12345678"], [PythonCrc(@new)], r => r.Count > 0));
        Assert.False(File.Exists(At("a.out")));
        // Only the old CRC differs from the refused call, so that value alone decided the refusal.
        Assert.Equal([BsdiffDelegate.Success], Batch(["patch/a"], ["patch/a.out"], ["patch/a.patch"], [Crc(old)], [PythonCrc(@new)], r => r.Count > 0));
        Assert.Equal(@new, File.ReadAllBytes(At("a.out")));
    }

    [Fact]
    public void WithASignedManifestInForceOnlyListedContentIsPutInPlace()
    {
        var (old, @new, patch) = Version("listed", 3);
        string update = At("update/");
        Directory.CreateDirectory(update);
        // The update folder must hold the new content before WriteSigned runs, so that the
        // manifest can list it.
        File.WriteAllBytes(update + "listed.out", @new);
        File.WriteAllBytes(update + "other.out", [1, 2, 3]);
        string key = File.ReadAllText(Tool.RepoFile("src", "Client", "Keys", "demo-update-key.pem"));
        UpdateManifest.WriteSigned(update, key);
        UpdateManifest.Current = UpdateManifest.Load(update, _root);
        // With no manifest in force batches also succeed, so a null here would let the next
        // assertion pass without testing anything.
        Assert.NotNull(UpdateManifest.Current);
        File.Delete(update + "listed.out");

        Assert.Equal([BsdiffDelegate.Success], Batch([old], [At("listed.out")], [patch], [Crc(old)], [PythonCrc(@new)], r => r.Count > 0));
        // The same bytes under a name the manifest does not list are refused.
        Assert.Equal([BsdiffDelegate.NewCrcDiffer], Batch([old], [At("unlisted.out")], [patch], [Crc(old)], [PythonCrc(@new)], r => r.Count > 0));
        // The bytes match the expected CRC, so NewCrcDiffer also stands for a refusal by the
        // manifest.
        Assert.False(File.Exists(At("unlisted.out")));
    }

    [Fact]
    public void SinglePatchesReportTheNewFilesCrcWithAndWithoutTheZipComment()
    {
        // A zip with a comment, patched into a zip with another comment (Debian's zip and Python's zipfile make them).
        string src = At("src");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "a.txt"), string.Concat(Enumerable.Repeat("old ", 3000)));
        Tool.CheckIn(_root, "zip", "-q", "-X", "-r", At("old.zip"), "src");
        File.WriteAllText(Path.Combine(src, "a.txt"), string.Concat(Enumerable.Repeat("new ", 3000)));
        Tool.CheckIn(_root, "zip", "-q", "-X", "-r", At("new.zip"), "src");
        // Only new.zip gets a comment, 21 bytes long.
        Tool.Python3("import sys, zipfile\nz = zipfile.ZipFile(sys.argv[1], 'a')\nz.comment = b'channel=test;build=42'\nz.close()", At("new.zip"));
        Tool.Check("bsdiff", At("old.zip"), At("new.zip"), At("zip.patch"));
        byte[] expected = File.ReadAllBytes(At("new.zip"));
        // Moved away so that the file later read at new.zip can only come from the patch.
        File.Move(At("new.zip"), At("new.src.zip"));

        uint? stripped = null;
        BsdiffDelegate.delegate_PatchInThread([At("old.zip"), At("new.zip"), At("zip.patch")], c => stripped = c, false);
        Assert.True(StepUntil(() => stripped is not null));
        Assert.Equal(expected, File.ReadAllBytes(At("new.zip")));
        // Repeats the stripped sum independently: drop the 21 comment bytes, then zero the two
        // bytes before them, which hold the comment's length in a zip's end record. Zips that
        // differ only in their comment thus get the same sum.
        string python = Tool.Python3("""
            import sys, zlib
            d = bytearray(open(sys.argv[1], 'rb').read())
            c = len(b'channel=test;build=42')
            d = d[:len(d) - c]; d[-1] = d[-2] = 0
            print(zlib.crc32(bytes(d)))
            """, At("new.zip")).Trim();
        Assert.Equal(python, stripped!.Value.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(stripped.Value, BsdiffDelegate.delegate_GetModifiedCRC(At("new.zip")));

        string? whole = null;
        File.Delete(At("new.zip"));
        // This variant sums the whole file, comment included, and answers with hex text instead of
        // a number.
        BsdiffDelegate.delegate_PatchInThreadAndIgnoreStripComment([At("old.zip"), At("new.zip"), At("zip.patch")], c => whole = c, false);
        Assert.True(StepUntil(() => whole is not null));
        Assert.Equal(PythonCrc(expected), whole);
    }

    [Fact]
    public void AFailureOnAWorkerIsAnsweredOnTheMainThreadAndTheProcessGoesOn()
    {
        // Null means not answered yet, which keeps it apart from the 0 that reports a failure.
        uint? crc = null;
        string? text = null;
        uint? modified = null;
        BsdiffDelegate.delegate_PatchInThread([At("missing"), At("new"), At("missing.patch")], c => crc = c, false);
        BsdiffDelegate.delegate_PatchInThreadAndIgnoreStripComment([At("missing"), At("../escape"), At("missing.patch")], c => text = c, false);
        BsdiffDelegate.delegate_GetModifiedCRCInThread(At("missing"), c => modified = c);
        Assert.True(StepUntil(() => crc is not null && text is not null && modified is not null));
        Assert.Equal((0u, "", 0u), (crc!.Value, text!, modified!.Value));
        // The worker's exception ends up in the log, and the caller sees only the failure value.
        Assert.Contains(LogLines(), l => l.Contains("[BsdiffDelegate] System.IO.FileNotFoundException", StringComparison.Ordinal));
    }

    private static class InstallerStandIn
    {
        public static readonly List<string> Installed = new();

        public static void InstallApk(string path)
        {
            // The list is filled from the main thread and from a worker.
            lock (Installed)
                Installed.Add(path);
        }
    }

    [Fact]
    public void APackageGoesToTheInstallerClassOfTheSetting()
    {
        BsdiffDelegate.InstallerClassName = "com/example/game/Installer";
        // The class is found by its registered name, so this must be the same string as the
        // setting.
        JavaBridge.RegisterClass(BsdiffDelegate.InstallerClassName, typeof(InstallerStandIn));
        BsdiffDelegate.delegate_InstallApk(At("game.apk"));
        Worker.Run(() => BsdiffDelegate.delegate_InstallApk(At("again.apk")));
        // Read without waiting, so Worker.Run must return only after its action is done.
        Assert.Equal([At("game.apk"), At("again.apk")], InstallerStandIn.Installed);
        Assert.Contains(LogLines(), l => l.EndsWith("[delegate_InstallApk]mainThread:False", StringComparison.Ordinal));

        // Nothing is registered under this name, and the exception reaches the caller directly.
        BsdiffDelegate.InstallerClassName = "com/example/Missing";
        Assert.Throws<JavaException>(() => BsdiffDelegate.delegate_InstallApk(At("game.apk")));
    }
}
