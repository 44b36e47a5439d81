/*
 * Checks the table that turns an asset path into a bundle name and an asset name, and how it is
 * fetched. Start must run first, since it creates the folder that WriteMap fills and the Python
 * file server publishes. Initialize then runs the download as a routine of the system manager
 * until it ends, and Look reads the answer from the mapper's static state. That state outlives a
 * single request, which is what the failure cases rely on.
 */
using System.Diagnostics;
using Engine;

namespace QxFrame.Tests;

public class AssetMapperTest : AssetTest
{
    // Writes a map file with Python's struct and zipfile, its texts behind a 7-bit length prefix of its own.
    private const string Writer = """
        import json, struct, sys, zipfile
        layout = json.loads(sys.argv[2])
        def text(s):
            b = s.encode("utf-8")
            n = len(b)
            out = bytearray()
            while True:
                low = n & 0x7F
                n >>= 7
                out.append(low | (0x80 if n else 0))
                if not n:
                    return bytes(out) + b
        data = text(layout["prefix"])
        data += struct.pack("<i", layout.get("n", len(layout["bundles"])))
        for b in layout["bundles"]:
            data += text(b)
        data += struct.pack("<i", layout.get("m", len(layout["pairs"])))
        for path, index in layout["pairs"]:
            data += text(path) + struct.pack("<i", index)
        with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
            z.writestr("map.bin", data)
            z.writestr("second.bin", b"never read")
        """;

    /// <summary>
    /// The two Chinese characters take 3 bytes each, so the text has 6 + 1 + 200 + 4 = 211 bytes.
    /// Its low seven bits are 83, written with the continuation bit as 0xD3, and the remaining 1
    /// follows as 0x01.
    /// </summary>
    private static readonly string LongPath = "界面/" + new string('x', 200) + ".png"; // a prefix of two 7-bit groups

    private string _site = null!;

    /// <summary>
    /// The layout's optional n and m replace the bundle and pair counts in the file without
    /// changing the entries written, which is how a damaged map is made.
    /// </summary>
    private void WriteMap(string file, object layout)
    {
        var psi = new ProcessStartInfo("python3") { UseShellExecute = false, RedirectStandardError = true };
        // After -c, Python puts "-c" itself in sys.argv[0], so the file path arrives as argv[1]
        // and the JSON as argv[2].
        foreach (string a in new[] { "-c", Writer, Path.Combine(_site, file), System.Text.Json.JsonSerializer.Serialize(layout) })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // The error stream is drained before waiting; a child that filled the pipe would otherwise
        // block while this side waited for its exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
    }

    private SystemManager Start()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
        StartAssets(shaderManager: false);
        return SystemManager.getInstance()!;
    }

    /// <summary>
    /// Returns once the routine has finished, whether or not a map was obtained; callers judge that
    /// by Current, Look or the log.
    /// </summary>
    private void Initialize(SystemManager manager, string url)
    {
        Routine? r = manager.StartRoutine(AssetMapper.Initialize(url));
        Await(() => r!.IsFinished, "the map request did not end", 60);
    }

    /// <summary>
    /// Tuple elements are evaluated from left to right, so the call has set both out variables
    /// before they are read.
    /// </summary>
    private static (bool, string?, string?) Look(string path) =>
        (AssetMapper.TryAssetPathToBundleAsset(path, out string? bundle, out string? asset), bundle, asset);

    [Fact]
    public void TheMapAnswersWithItsRowsALaterDuplicateWinning()
    {
        SystemManager manager = Start();
        Assert.Equal((false, null, null), Look("ui/a.png")); // no map yet
        // "ui/a.png" is listed with index 0 and then 1, so it ends at "b1", and its asset name is
        // the prefix plus the bundle name, "pre_b1". Indexes 3 and -1 lie outside 0 to 2, and
        // their rows give no answer.
        WriteMap("assets.map", new
        {
            prefix = "pre_",
            bundles = new[] { "b0", "b1", "b2" },
            pairs = new object[][] { ["ui/a.png", 0], ["ui/b.png", 2], ["ui/a.png", 1], ["ui/c.png", 3], ["ui/d.png", -1], [LongPath, 2] },
        });
        using var server = new PythonFileServer(_site);
        Initialize(manager, server.Url("assets.map"));

        Assert.NotNull(AssetMapper.Current);
        Assert.Equal((true, "b1", "pre_b1"), Look("ui/a.png"));
        Assert.Equal((true, "b2", "pre_b2"), Look("ui/b.png"));
        Assert.Equal((true, "b2", "pre_b2"), Look(LongPath));
        Assert.Equal((false, null, null), Look("ui/c.png")); // index 3 of 3 names
        Assert.Equal((false, null, null), Look("ui/d.png"));
        Assert.Equal((false, null, null), Look("ui/none.png"));
    }

    [Theory]
    [InlineData("a request error", "AssetMapper Initialize Error:")]
    [InlineData("no zip archive", "not a readable zip archive")]
    [InlineData("a huge bundle count", "bundle count 2147483647 does not fit")]
    [InlineData("a negative path count", "path count -5 does not fit")]
    [InlineData("a cut text", "the asset map is damaged")]
    public void AMapThatCannotBeHadKeepsTheCurrentOne(string @case, string logged)
    {
        SystemManager manager = Start();
        WriteMap("good.map", new { prefix = "", bundles = new[] { "keep" }, pairs = new object[][] { ["ui/a.png", 0] } });
        // "a request error" has no branch: bad.map is then not written, and asking the server for
        // it fails.
        switch (@case)
        {
            case "no zip archive":
                File.WriteAllText(Path.Combine(_site, "bad.map"), "plain text");
                break;
            case "a huge bundle count":
                WriteMap("bad.map", new { prefix = "", n = int.MaxValue, bundles = new[] { "x" }, pairs = Array.Empty<object[]>() });
                break;
            case "a negative path count":
                WriteMap("bad.map", new { prefix = "", bundles = new[] { "x" }, m = -5, pairs = Array.Empty<object[]>() });
                break;
            case "a cut text":
                // The count promises two pairs but one is written, so the data ends where the
                // second path should begin.
                WriteMap("bad.map", new { prefix = "", bundles = new[] { "x" }, m = 2, pairs = new object[][] { ["ui/a.png", 0] } });
                break;
        }
        using var server = new PythonFileServer(_site);
        Initialize(manager, server.Url("good.map"));
        AssetMapper first = AssetMapper.Current!;

        Initialize(manager, server.Url("bad.map"));

        // The same instance must remain: a failed request neither clears nor replaces the map
        // already in use.
        Assert.Same(first, AssetMapper.Current);
        Assert.Equal((true, "keep", "keep"), Look("ui/a.png"));
        Assert.Contains(LogLines(), l => l.Contains(logged, StringComparison.Ordinal));
    }
}
