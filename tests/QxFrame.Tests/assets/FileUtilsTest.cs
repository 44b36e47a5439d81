/*
 * Tests FileUtils against other programs instead of against itself: python3 and md5sum supply the
 * expected checksums, and the zip tool makes archives, so these must be installed. Test files live
 * under DataRoot, which AppTest provides. Tests that wait for a callback first start SystemManager
 * and then step frames with StepUntil, because results from worker threads are handed over on the
 * main thread. The JSON tests serve a folder through a local PythonFileServer, whose log shows how
 * many requests really went out.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace QxFrame.Tests;

public class FileUtilsTest : AppTest
{
    /// <summary>
    /// Returns the trimmed standard output and fails the test on a non-zero exit code, with the
    /// program's error text as the message. Arguments go through ArgumentList, so paths and Python
    /// code need no shell quoting.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Read before waiting for the exit: a program whose output pipe is full would otherwise
        // never finish.
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, program + ": " + error);
        return output.Trim();
    }

    /// <summary>
    /// Random bytes from a fixed seed, so each run sees the same content; reusing a name overwrites
    /// the file. The method's name hides System.IO.File in this class, which is why that type is
    /// written out in full below.
    /// </summary>
    private string File(string name, int size, int seed = 1)
    {
        string path = Path.Combine(DataRoot, name);
        byte[] bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    #region Checksums

    /// <summary>
    /// An empty file, a single byte, a size just below, at and just above 65536, and one of many
    /// times that length.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65535)]
    [InlineData(65536)]
    [InlineData(65537)]
    [InlineData(1 << 20)]
    public void ChecksumsOfWholeFilesMatchZlibAndMd5sum(int size)
    {
        string path = File("data" + size, size);
        // Eight uppercase hex digits, padded with zeros.
        Assert.Equal(Run("python3", "-c", "import zlib,sys;print('%08X'%zlib.crc32(open(sys.argv[1],'rb').read()))", path), FileUtils.getCRCString(path));
        // md5sum prints 32 lowercase digits and then the file name, so the line is cut and raised
        // to upper case.
        Assert.Equal(Run("md5sum", path)[..32].ToUpperInvariant(), FileUtils.getMD5(path));
    }

    [Theory]
    [InlineData(0, 65536)]
    [InlineData(65535, 2)]
    [InlineData(1, 65536)]
    [InlineData(65536, 131072)]
    [InlineData(131071, 65538)]
    [InlineData(1048000, 65536)] // runs past the end: cut to it
    [InlineData(-5, 10)] // a negative offset counts as 0
    [InlineData(1048576, 5)] // at the end: nothing
    [InlineData(10, 0)]
    public void RangedChecksumsMatchSlices(long offset, long length)
    {
        string path = File("ranged", 1 << 20);
        // Python cuts the same slice and prints its CRC and its length. For offset 1048000 and
        // length 65536 in a file of 1048576 bytes, 576 bytes remain; an empty slice counts as CRC
        // 0 and length 0.
        string[] expected = Run("python3", "-c",
            "import zlib,sys;d=open(sys.argv[1],'rb').read();o=max(int(sys.argv[2]),0);n=int(sys.argv[3]);" +
            "s=d[o:o+n] if n>0 and o<len(d) else b'';print('%08X %d'%(zlib.crc32(s) if s else 0,len(s)))",
            path, offset.ToString(System.Globalization.CultureInfo.InvariantCulture), length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split(' ');

        // The return value is the number of bytes that went into the checksum, which tells a range
        // cut short from a full one.
        long read = FileUtils.TryGetCRC(path, out uint crc, offset, length);

        Assert.Equal(long.Parse(expected[1], System.Globalization.CultureInfo.InvariantCulture), read);
        Assert.Equal(expected[0], crc.ToString("X8", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void MissingFilesHaveNoChecksumAndSmallCrcsKeepTheirLeadingZeros()
    {
        string missing = Path.Combine(DataRoot, "none");
        // 0 stands for a missing file here, and the ranged variant also reports 0 bytes read.
        Assert.Equal(0u, FileUtils.getCRC(missing));
        Assert.Equal(0, FileUtils.TryGetCRC(missing, out uint crc, 0, 10));
        Assert.Equal(0u, crc);
        int seed = 0;
        string path;
        // Tries seeds until the CRC is below 0x10000000, so that its first hex digit is 0; about
        // one seed in sixteen fits. Without padding the text would have seven digits or fewer.
        do
            path = File("small", 8, ++seed);
        while (FileUtils.getCRC(path) >= 0x10000000);
        Assert.Equal(8, FileUtils.getCRCString(path).Length);
        Assert.StartsWith("0", FileUtils.getCRCString(path));
    }

    #endregion

    #region Zip

    /// <summary>
    /// "alpha" and "beta" are 5 and 4 bytes, the 9 that the extracted size must come to.
    /// </summary>
    private string ZipFolder()
    {
        string folder = Path.Combine(DataRoot, "zipsrc");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        System.IO.File.WriteAllText(Path.Combine(folder, "a.txt"), "alpha");
        System.IO.File.WriteAllText(Path.Combine(folder, "sub", "b.txt"), "beta");
        return folder;
    }

    /// <summary>
    /// Does not use Run, because zip has to work inside the folder: archiving "." from there stores
    /// relative entry names such as sub/b.txt.
    /// </summary>
    private string DebianZip(string name, params string[] options)
    {
        string folder = ZipFolder();
        string archive = Path.Combine(DataRoot, name);
        var psi = new ProcessStartInfo("zip") { WorkingDirectory = folder, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in options.Concat(["-r", "-q", archive, "."]))
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0);
        return archive;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("s3cret")]
    public void DebianZipArchivesExtract(string? password)
    {
        string archive = DebianZip("a.zip", password is null ? [] : ["-P", password]);
        string output = Path.Combine(DataRoot, "out");
        // A null password is passed for the plain archive, so both rows take the same call.
        FileUtils.ExtractZipFile(archive, output, password);
        Assert.Equal("alpha", System.IO.File.ReadAllText(Path.Combine(output, "a.txt")));
        Assert.Equal("beta", System.IO.File.ReadAllText(Path.Combine(output, "sub", "b.txt")));
        Assert.Equal(9, FileUtils.GetExtractedZipSize(archive, password));
        Assert.DoesNotContain(LogLines(), l => l.Contains("[FileUtils] ExtractZipFile:", StringComparison.Ordinal));
    }

    [Fact]
    public void AWrongPasswordLogsOneErrorAndAnEntryClimbingOutIsSkipped()
    {
        string archive = DebianZip("locked.zip", "-P", "right");
        // The failure is logged, not thrown, and just once for an archive with two files in it.
        FileUtils.ExtractZipFile(archive, Path.Combine(DataRoot, "out1"), "wrong");
        Assert.Single(LogLines(), l => l.Contains("[FileUtils] ExtractZipFile:", StringComparison.Ordinal));

        string sneaky = Path.Combine(DataRoot, "sneaky.zip");
        // Python's zipfile writes the "../x" entry as given. Extracted to deep/out2 it would land
        // in deep/x, so that path must stay empty, while ok.txt shows that skipping one entry does
        // not end the extraction.
        Run("python3", "-c", "import zipfile,sys;z=zipfile.ZipFile(sys.argv[1],'w');z.writestr('../x','out');z.writestr('ok.txt','in');z.close()", sneaky);
        string output = Path.Combine(DataRoot, "deep", "out2");
        FileUtils.ExtractZipFile(sneaky, output, null);
        Assert.Equal("in", System.IO.File.ReadAllText(Path.Combine(output, "ok.txt")));
        Assert.False(System.IO.File.Exists(Path.Combine(DataRoot, "deep", "x")));
    }

    [Fact]
    public void ExtractionInAThreadReportsOnTheMainThread()
    {
        StartManager<SystemManager>();
        string archive = DebianZip("t.zip");
        var codes = new List<(int Code, bool Main)>();
        FileUtils.ExtractZipFileInThread(archive, Path.Combine(DataRoot, "t"), null, c => codes.Add((c, QxApplication.IsMainThread)));
        // The missing archive reports code 1, the good one code 0.
        FileUtils.ExtractZipFileInThread(Path.Combine(DataRoot, "no.zip"), Path.Combine(DataRoot, "t2"), null, c => codes.Add((c, QxApplication.IsMainThread)));
        Assert.True(StepUntil(() => codes.Count == 2));
        // The two extractions may finish in either order, so the results are sorted by code before
        // comparing.
        Assert.Equal([(0, true), (1, true)], codes.OrderBy(c => c.Code));
        Assert.True(System.IO.File.Exists(Path.Combine(DataRoot, "t", "sub", "b.txt")));
    }

    #endregion

    #region JSON

    [Fact]
    public void ASecondLoadOfTheSameUrlReadsTheCache()
    {
        StartManager<SystemManager>();
        string site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(site);
        System.IO.File.WriteAllText(Path.Combine(site, "data.json"), "{\"answer\": 42}");
        using var server = new PythonFileServer(site);
        // With false as the last argument this is a prefix: the saved file is the prefix followed
        // by CacheName of the URL.
        string cache = Path.Combine(DataRoot, "cache") + "/json_";
        var got = new List<(JsonNode? Doc, bool Main)>();
        string url = server.Url("data.json");

        FileUtils.loadJsonFromHttpOrCache(url, cache, d => got.Add((d, QxApplication.IsMainThread)), false);
        // The first load has to finish before the second begins, otherwise there is no cache file
        // to find.
        Assert.True(StepUntil(() => got.Count == 1));
        string saved = cache + FileUtils.CacheName(url);
        Assert.True(System.IO.File.Exists(saved));
        FileUtils.loadJsonFromHttpOrCache(url, cache, d => got.Add((d, QxApplication.IsMainThread)), false);
        Assert.True(StepUntil(() => got.Count == 2));

        Assert.All(got, g => Assert.Equal(42, (int)g.Doc!["answer"]!));
        Assert.All(got, g => Assert.True(g.Main));
        // The server's log line may arrive after the response, so it is awaited before the
        // requests are counted.
        Assert.True(StepUntil(() => server.LogLines().Length >= 1));
        // One GET for two loads proves that the second came from the cache.
        Assert.Single(server.LogLines(), l => l.Contains("GET /data.json", StringComparison.Ordinal));
        Assert.Equal(64, FileUtils.CacheName(url).Length);

        // A cache file that does not parse must not fail the load: the third call still gives 42,
        // at the cost of a second GET.
        System.IO.File.WriteAllText(saved, "{ broken");
        FileUtils.loadJsonFromHttpOrCache(url, cache, d => got.Add((d, true)), false);
        Assert.True(StepUntil(() => got.Count == 3));
        Assert.Equal(42, (int)got[2].Doc!["answer"]!); // a broken cache file is fetched again
        Assert.True(StepUntil(() => server.LogLines().Count(l => l.Contains("GET /data.json", StringComparison.Ordinal)) == 2));
    }

    [Fact]
    public void AZippedDocumentIsExtractedUnderTheCacheName()
    {
        StartManager<SystemManager>();
        string site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(site);
        // The writer is disposed before the archive, and both before the server starts, so the zip
        // is complete when it is requested.
        using (ZipArchive zip = ZipFile.Open(Path.Combine(site, "data.zip"), ZipArchiveMode.Create))
        using (var w = new StreamWriter(zip.CreateEntry("remote.json").Open()))
            w.Write("[1, 2, 3]");
        using var server = new PythonFileServer(site);
        string cache = Path.Combine(DataRoot, "cache", "remote.json");
        JsonNode? doc = null;
        bool done = false;
        FileUtils.loadJsonFromHttpOrCache(server.Url("data.zip"), cache, d => (doc, done) = (d, true), true);
        Assert.True(StepUntil(() => done));
        Assert.Equal(3, doc!.AsArray().Count);
        Assert.Empty(Directory.GetDirectories(Path.Combine(DataRoot, "cache"))); // the extraction folder is gone

        bool failed = false;
        // A document that cannot be fetched still produces a callback, with null, so the caller is
        // not left waiting.
        FileUtils.loadJsonFromHttpOrCache(server.Url("missing.json"), cache, d => failed = d is null, false);
        Assert.True(StepUntil(() => failed, 30));
    }

    [Fact]
    public void AFailingJsonCallbackReachesTheLuaErrorHook()
    {
        StartManager<SystemManager>();
        string site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(site);
        System.IO.File.WriteAllText(Path.Combine(site, "doc.json"), "{\"a\": 1}");
        using var server = new PythonFileServer(site);
        var reported = new List<string>();
        // The hook is static, so the finally block clears it for the tests that follow.
        Engine.Lua.LuaException.LuaExceptionCallback = reported.Add;
        try
        {
            // The exception from the callback is caught and passed to the hook once, with the
            // method's name in front of its message.
            FileUtils.loadJsonFromHttpAnsyn(server.Url("doc.json"), "", "", _ => throw new InvalidOperationException("script said no"), false);
            Assert.True(StepUntil(() => reported.Count > 0));
            Assert.Equal(["loadJsonFromHttpAnsyn: script said no"], reported);
        }
        finally
        {
            Engine.Lua.LuaException.LuaExceptionCallback = null;
        }
    }

    #endregion

    [Fact]
    public void SmallFileOperations()
    {
        string path = Path.Combine(DataRoot, "f", "saved.bin");
        // Folder "f" is not created beforehand; SaveFile does that.
        Assert.True(FileUtils.SaveFile(path, [1, 2, 3]));
        Assert.Equal([1, 2, 3], FileUtils.getDataFromFile(path));
        Assert.Equal(3, FileUtils.getFileLength(path));
        // Null content means delete, and that counts as success.
        Assert.True(FileUtils.SaveFile(path, null));
        Assert.False(System.IO.File.Exists(path));
        // The missing file is answered with a value per method, not an exception: null for the
        // data, -1 for the length, an empty list for the lines.
        Assert.Null(FileUtils.getDataFromFile(path));
        Assert.Equal(-1, FileUtils.getFileLength(path));
        Assert.Empty(FileUtils.readStringsFromFile(path));
        Assert.Empty(Directory.GetFiles(Path.Combine(DataRoot, "f"))); // no temporary file is left behind

        string text = Path.Combine(DataRoot, "lines.txt");
        FileUtils.FsWriteAllLine(text, new List<string> { "a", "b" });
        Assert.Equal(["a", "b"], FileUtils.readStringsFromFile(text));
        // Replaces the two lines instead of appending: 65 is the code of "A", the whole text
        // afterwards.
        FileUtils.WriteAllBytes(text, [65]);
        Assert.Equal("A", FileUtils.FsReadAllText(text));
        FileUtils.copyFileFromDirectory(text, text + ".copy");
        Assert.Equal("A", System.IO.File.ReadAllText(text + ".copy"));

        using (FileStream fs = FileUtils.FileOpen(Path.Combine(DataRoot, "bin"), FileMode.Create, FileAccess.ReadWrite)!)
        {
            BinaryWriter w = FileUtils.CreateBinaryWriter(fs)!;
            FileUtils.BwWrite(w, 7);
            FileUtils.BwWrite(w, "héllo");
            // The writer must be flushed before the stream is rewound, or the reader might miss
            // what is still buffered.
            w.Flush();
            fs.Position = 0;
            BinaryReader r = FileUtils.CreateBinaryReader(fs)!;
            Assert.Equal(7, FileUtils.BrReadInt32(r));
            Assert.Equal("héllo", FileUtils.BrReadString(r));
            // Both values are consumed, so this read is past the end; it gives -1 and logs the
            // error instead of throwing.
            Assert.Equal(-1, FileUtils.BrReadInt32(r));
        }
        Assert.Contains(LogLines(), l => l.Contains("FileUtil BrReadInt32:", StringComparison.Ordinal));
        Assert.Null(FileUtils.CreateBinaryReader(null));

        string dest = Path.Combine(DataRoot, "dest");
        Directory.CreateDirectory(dest);
        System.IO.File.WriteAllText(Path.Combine(dest, "old.txt"), "");
        System.IO.File.WriteAllText(Path.Combine(DataRoot, "keep.txt"), "");
        string list = Path.Combine(DataRoot, "remove.txt");
        // Only the first name lies inside dest. "../keep.txt" resolves to the file one level up,
        // which must survive, as must the absolute path, and the empty line must do no harm.
        System.IO.File.WriteAllLines(list, ["old.txt", "../keep.txt", "/etc/hostname", ""]);
        FileUtils.removeFileList(list, dest);
        Assert.False(System.IO.File.Exists(Path.Combine(dest, "old.txt")));
        Assert.True(System.IO.File.Exists(Path.Combine(DataRoot, "keep.txt")));
        Assert.Equal("héllo", FileUtils.convertByteArrayToString(Encoding.UTF8.GetBytes("héllo")));
        Assert.True(FileUtils.GetAvailableSpace() > 0);
    }
}
