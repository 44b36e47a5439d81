/*
 * Tests writing, reading and extracting zip archives. Zip, unzip, zipinfo and Python act as the
 * other side where possible, so reader and writer can't merely agree with each other. Each test
 * case works in a temporary folder of its own, made by the constructor and deleted by Dispose. The
 * default code page for entry names is static state that writer and reader both consult, so its
 * value at the moment of a call matters. The extraction tests cover names that climb out of the
 * folder, data beyond the size limit and links already in the target.
 */
using System.Text;
using Engine.Archives;
using Tests.Shared;

namespace Engine.Tests.Archives;

public sealed class ZipTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases don't see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxzip-" + Guid.NewGuid().ToString("N"));

    public ZipTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The code page is static and outlives this instance, so it is reset for later tests, and
        // before the delete, which might throw.
        ZipEntryNames.DefaultCodePage = ZipEntryNames.Utf8CodePage;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("secret")]
    [InlineData("pässwörd 密码")]
    public void AnArchiveMadeByZipWithAPasswordIsReadAndExtracted(string password)
    {
        string src = Path.Combine(_dir, "src");
        Directory.CreateDirectory(Path.Combine(src, "day", "子目录"));
        byte[] big = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("log line 日志 ", 5000)));
        File.WriteAllBytes(Path.Combine(src, "day", "a.log"), big);
        File.WriteAllText(Path.Combine(src, "day", "子目录", "名字.txt"), "内容");
        string archive = Path.Combine(_dir, "made-by-zip.zip");
        // Zip runs inside src with a relative path, which is why entry names start with "day/" and
        // not with the temporary folder.
        var (code, _, err) = ExternalTool.Run("zip", ["-r", "-q", "-P", password, archive, "day"], workingDirectory: src);
        Assert.True(code == 0, err);

        using (ZipReader reader = ZipReader.Open(archive, password))
        {
            ZipEntryInfo log = Assert.Single(reader.Entries, e => e.Name == "day/a.log");
            Assert.True(log.IsEncrypted);
            // Size is the length of the unpacked data, not what the encrypted entry takes up in
            // the archive.
            Assert.Equal(big.Length, log.Size);
            Assert.Equal(big, reader.ReadAllBytes(log));
            Assert.NotNull(reader.Find("day/子目录/名字.txt"));

            string outDir = Path.Combine(_dir, "out");
            ZipExtractResult result = reader.ExtractAll(outDir);
            Assert.Empty(result.Refused);
            Assert.Equal(big, File.ReadAllBytes(Path.Combine(outDir, "day", "a.log")));
            Assert.Equal("内容", File.ReadAllText(Path.Combine(outDir, "day", "子目录", "名字.txt")));
        }

        // A wrong or absent password does not stop the archive from opening; the failure comes
        // when an encrypted entry is read.
        foreach (string? wrong in new[] { "not-it", null })
        {
            using ZipReader reader = ZipReader.Open(archive, wrong);
            Assert.Throws<ArchiveException>(() => reader.ReadAllBytes(reader.Find("day/a.log")!));
        }
    }

    [Fact]
    public void WhatTheWriterMakesUnzipReads()
    {
        string archive = Path.Combine(_dir, "engine.zip");
        // The zip format's basic time field counts in steps of two seconds, so the even second 8
        // can survive the round trip.
        var time = new DateTime(2021, 3, 4, 5, 6, 8, DateTimeKind.Local);
        byte[] text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("abc 数据 ", 3000)));
        using (var w = new ZipWriter(File.Create(archive), level: 9))
        {
            w.Password = "pw ü";
            w.Comment = "archive comment";
            w.PutEntry("2021-03-04/日志.log", time, text.Length, comment: "entry comment");
            w.Write(text);
            w.PutDirectory("empty");
            // The password can change between entries: the log was put with one, plain.txt is put
            // without.
            w.Password = null;
            // The same moment given as UTC. The listing below expects 05:06:08 for both files, so
            // the writer has to convert to local time.
            w.PutEntry("plain.txt", time.ToUniversalTime());
            w.Write("plain"u8);
        }

        string outDir = Path.Combine(_dir, "unzipped");
        // Unzip takes the password for the entry that needs it; plain.txt comes out in the same
        // run.
        var (code, output, err) = ExternalTool.Run("unzip", ["-P", "pw ü", "-o", archive, "-d", outDir]);
        Assert.True(code == 0, output + err);
        Assert.Equal(text, File.ReadAllBytes(Path.Combine(outDir, "2021-03-04", "日志.log")));
        Assert.Equal("plain", File.ReadAllText(Path.Combine(outDir, "plain.txt")));
        Assert.True(Directory.Exists(Path.Combine(outDir, "empty")));

        // -T prints entry times as yyyymmdd.hhmmss, -z the archive comment.
        var (_, listing, _) = ExternalTool.Run("zipinfo", ["-T", "-l", archive]);
        // Only the two files match; the directory was put without this time.
        Assert.Equal(2, listing.Split('\n').Count(l => l.Contains("20210304.050608")));
        var (_, comment, _) = ExternalTool.Run("unzip", ["-z", archive]);
        Assert.Contains("archive comment", comment);

        using ZipReader reader = ZipReader.Open(archive, "pw ü");
        Assert.Equal("archive comment", reader.Comment);
        ZipEntryInfo log = reader.Find("2021-03-04/日志.log")!;
        Assert.Equal(time, log.Time);
        Assert.Equal("entry comment", log.Comment);
        // The 5 is the length of "plain"; the directory adds nothing.
        Assert.Equal(text.Length + 5, reader.TotalFileSize);
    }

    [Fact]
    public void LevelsChangeTheSizeNotTheData()
    {
        // The numbers 0 to 96 written without separators repeat every 10 + 87 × 2 = 184
        // characters, so levels above 0 have plenty to compress.
        byte[] data = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, 20000).Select(i => (i % 97).ToString())));
        // Writes the data at one level, proves that it reads back unchanged and returns its
        // compressed size. The writer must leave the memory stream open, because the same stream
        // is then rewound and read.
        long Size(int level)
        {
            var ms = new MemoryStream();
            using (var w = new ZipWriter(ms, level, ownsStream: false))
            {
                w.PutEntry("d.txt");
                w.Write(data);
            }
            ms.Position = 0;
            using var r = new ZipReader(ms);
            Assert.Equal(data, r.ReadAllBytes(r.Entries[0]));
            return r.Entries[0].CompressedSize;
        }
        long stored = Size(0), five = Size(5), nine = Size(9);
        // Stored data can't be smaller than its input, which makes this the yardstick for the
        // other two levels.
        Assert.True(stored >= data.Length, "level 0 stores");
        Assert.True(five < stored / 2);
        // Equality is allowed, as a higher level may find nothing more to save.
        Assert.True(nine <= five);
    }

    [Fact]
    public void AWriterThatDoesNotOwnItsStreamLeavesItOpenAndWhole()
    {
        var ms = new MemoryStream();
        var w = new ZipWriter(ms, 9);
        w.PutEntry("a.txt", size: 3);
        w.Write("abc"u8);
        // Ownership is looked at when the writer is disposed, so it can still be given up after
        // entries have been written.
        w.OwnsStream = false;
        w.Dispose();

        Assert.True(ms.CanRead);
        ms.Position = 0;
        // Reading the entry back shows that Dispose finished the archive although it left the
        // stream open.
        using (var r = new ZipReader(ms, leaveOpen: true))
            Assert.Equal("abc"u8.ToArray(), r.ReadAllBytes(r.Find("a.txt")!));
        Assert.True(ms.CanRead);

        var owned = new MemoryStream();
        // Without the flag the writer owns its stream and closes it.
        new ZipWriter(owned).Dispose();
        Assert.False(owned.CanRead);
    }

    [Fact]
    public void AnEmptyArchiveIsValid()
    {
        var ms = new MemoryStream();
        // Disposing a writer that never got an entry must still write enough for the reader to
        // accept the archive.
        new ZipWriter(ms, ownsStream: false).Dispose();
        ms.Position = 0;
        using var r = new ZipReader(ms);
        Assert.Empty(r.Entries);
    }

    [Fact]
    public void DataThatDisagreesWithTheDeclaredSizeFails()
    {
        using var w = new ZipWriter(new MemoryStream());
        w.PutEntry("a.txt", size: 10);
        w.Write("abc"u8);
        // Three bytes were written where ten were declared, and the mismatch shows when the entry
        // is closed. The writer is disposed afterwards by the using, which must not throw again or
        // the test fails.
        Assert.Throws<ArchiveException>(w.CloseEntry);
    }

    [Fact]
    public void SomethingThatIsNotAZipIsRefused()
    {
        // The constructor itself throws, so no reader over such data ever exists.
        Assert.Throws<ArchiveException>(() => new ZipReader(new MemoryStream(Encoding.ASCII.GetBytes("not a zip archive at all"))));
    }

    [Fact]
    public void TheCodePageCanBeSwitchedBetweenEntries()
    {
        string archive = Path.Combine(_dir, "pages.zip");
        using (var w = new ZipWriter(File.Create(archive)))
        {
            // Each name is encoded with the page in force when its entry is put. The central
            // directory is written last, under another page, so the writer has to keep to the
            // first encoding for both places.
            ZipEntryNames.DefaultCodePage = 936;
            w.PutEntry("中文.txt");
            w.Write("gbk"u8);
            ZipEntryNames.DefaultCodePage = ZipEntryNames.AsciiCodePage;
            w.PutEntry("screenshot.png");
            w.Write("ascii"u8);
            ZipEntryNames.DefaultCodePage = ZipEntryNames.Utf8CodePage;
            w.PutEntry("ümlaut.txt");
            w.Write("utf8"u8);
        }

        // Python checks that every local header names its entry as the central directory does.
        string check = "import zipfile,sys\nz=zipfile.ZipFile(sys.argv[1])\n" +
                       "print(z.testzip())\nprint([i.flag_bits & 0x800 for i in z.infolist()])\n" +
                       "print(z.infolist()[0].filename.encode('cp437').decode('gbk'))";
        // In zip flags 0x800 marks a UTF-8 name. Python decodes unmarked names as cp437, so
        // encoding back to cp437 recovers the raw bytes, which are then read as GBK. A testzip
        // result of None means that no bad entry was found.
        var (code, output, err) = ExternalTool.Run(ExternalTool.Python, ["-c", check, archive]);
        Assert.True(code == 0, err);
        // Only the third entry carries the flag, 0x800 = 2048.
        Assert.Equal(["None", "[0, 0, 2048]", "中文.txt"], output.Trim().Split('\n'));

        // The default page applies to unmarked names only: with 936 set, the marked "ümlaut.txt"
        // still reads correctly.
        ZipEntryNames.DefaultCodePage = 936;
        using (ZipReader r = ZipReader.Open(archive))
            Assert.Equal(["中文.txt", "screenshot.png", "ümlaut.txt"], r.Entries.Select(e => e.Name));
        // The same GBK bytes read under UTF-8 give another name, so a reader has to be told the
        // page.
        ZipEntryNames.DefaultCodePage = ZipEntryNames.Utf8CodePage;
        using (ZipReader r = ZipReader.Open(archive))
            Assert.NotEqual("中文.txt", r.Entries[0].Name);
    }

    [Fact]
    public void ExtractionRefusesEntriesThatLeaveTheFolder()
    {
        string archive = Path.Combine(_dir, "slip.zip");
        // Four ways out: a plain parent step, a parent step hidden behind a folder, backslashes,
        // and an absolute path. The GUID ensures that a leftover file can't upset the check at the
        // end.
        string[] evil = ["../evil.txt", "a/../../evil2.txt", "..\\evil3.txt", "/tmp/qx-abs-" + Guid.NewGuid().ToString("N")];
        using (var w = new ZipWriter(File.Create(archive)))
        {
            // "a/../fine.txt" contains a parent step but stays inside, so it must be extracted and
            // not refused by its looks.
            foreach (string name in evil.Append("good/ok.txt").Append("a/../fine.txt"))
            {
                w.PutEntry(name);
                w.Write(Encoding.UTF8.GetBytes(name));
            }
        }
        // The target sits one level deeper than needed, so a name that climbs one step would land
        // in _dir/target, where the test looks for stray files.
        string target = Path.Combine(_dir, "target", "inner");
        using var logs = new LogCapture();
        using ZipReader reader = ZipReader.Open(archive);
        ZipExtractResult result = reader.ExtractAll(target);

        // Refused keeps the names as stored and in archive order; one bad entry doesn't stop the
        // rest.
        Assert.Equal(evil, result.Refused);
        Assert.Equal([Path.Combine(target, "good", "ok.txt"), Path.Combine(target, "fine.txt")], result.Files);
        // No folder "a" appears: the path is resolved before anything is created.
        Assert.Equal(["fine.txt", "good"], Directory.GetFileSystemEntries(target).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "target")));
        Assert.False(File.Exists(evil[3]));
        Assert.Equal(evil.Length, logs.OfType(LogType.Warning).Count(m => m.Contains("leaves the target folder")));
    }

    /// <summary>
    /// Builds an archive in the test folder and returns its path. A name ending in "/" becomes a
    /// directory and its data is ignored. The writer is disposed on return, so the caller gets a
    /// finished file.
    /// </summary>
    private string Archive(string name, params (string Entry, byte[] Data)[] entries)
    {
        string archive = Path.Combine(_dir, name);
        using var w = new ZipWriter(File.Create(archive), level: 9);
        foreach (var (entry, data) in entries)
        {
            if (entry.EndsWith('/'))
            {
                w.PutDirectory(entry.TrimEnd('/'));
                continue;
            }
            w.PutEntry(entry);
            w.Write(data);
        }
        return archive;
    }

    [Fact]
    public void ExtractionStopsAtTheSizeLimit()
    {
        // 8 << 20 is 8 MiB of zeros, which pack very small, against a limit of 1 << 20, or 1 MiB.
        string archive = Archive("bomb.zip", ("small.txt", "ok"u8.ToArray()), ("zeros.bin", new byte[8 << 20]));
        string target = Path.Combine(_dir, "out");
        using (ZipReader reader = ZipReader.Open(archive))
        {
            reader.MaxExtractSize = 1 << 20;
            // The declared sizes alone are too large: nothing is written.
            Assert.Throws<ArchiveException>(() => reader.ExtractAll(target));
            // Even the target folder is missing, so the sum of sizes is checked before the first
            // write.
            Assert.False(Directory.Exists(target));
            Assert.Throws<ArchiveException>(() => reader.ReadAllBytes(reader.Find("zeros.bin")!));
            // The limit is not used up by the failed read before it: an entry that fits can still
            // be read.
            Assert.Equal("ok"u8.ToArray(), reader.ReadAllBytes(reader.Find("small.txt")!));
        }

        // Sizes that lie: the data is stopped as it inflates, and the file cut short is removed.
        string liar = Path.Combine(_dir, "liar.zip");
        // With 100 bytes claimed, the declared total is 102 and passes the first check, so only
        // counting the real output can stop the extraction.
        File.WriteAllBytes(liar, ZipForgery.ClaimSize(File.ReadAllBytes(archive), "zeros.bin", 100));
        using (ZipReader reader = ZipReader.Open(liar))
        {
            reader.MaxExtractSize = 1 << 20;
            Assert.Throws<ArchiveException>(() => reader.ExtractAll(target));
            // The small file, extracted before the failure, stays; only the one cut short is gone.
            Assert.Equal(["small.txt"], Directory.GetFiles(target).Select(Path.GetFileName));
            Assert.Throws<ArchiveException>(() => reader.ReadAllBytes(reader.Find("zeros.bin")!));
        }

        using (ZipReader reader = ZipReader.Open(archive))
        {
            // The limit belongs to a reader, so a new one over the honest archive unpacks both
            // files, also over the small.txt left from before.
            Assert.Equal(2, reader.ExtractAll(target).Files.Count); // no limit at start
            Assert.Equal(8 << 20, new FileInfo(Path.Combine(target, "zeros.bin")).Length);
        }
    }

    [Fact]
    public void ExtractionNeverWritesThroughALinkInTheFolder()
    {
        string outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(outside);
        string precious = Path.Combine(outside, "precious.txt");
        File.WriteAllText(precious, "keep me");
        string target = Path.Combine(_dir, "target");
        Directory.CreateDirectory(Path.Combine(target, "real"));
        // Four kinds of link: a folder link at the top, one below a real folder, a file link to an
        // existing file, and one whose target does not exist.
        Directory.CreateSymbolicLink(Path.Combine(target, "linked"), outside);
        Directory.CreateSymbolicLink(Path.Combine(target, "real", "deeper"), outside);
        File.CreateSymbolicLink(Path.Combine(target, "file.txt"), precious);
        File.CreateSymbolicLink(Path.Combine(target, "dangling.txt"), Path.Combine(outside, "new.txt"));

        string archive = Archive("links.zip",
            ("linked/precious.txt", "overwritten"u8.ToArray()), ("linked/sub/", []), ("real/deeper/precious.txt", "overwritten"u8.ToArray()),
            ("file.txt", "fresh"u8.ToArray()), ("dangling.txt", "fresh"u8.ToArray()), ("real/ok.txt", "fine"u8.ToArray()));
        using var logs = new LogCapture();
        using ZipReader reader = ZipReader.Open(archive);
        ZipExtractResult result = reader.ExtractAll(target);

        // The directory entry "linked/sub/" is refused too, since creating it would make a folder
        // on the far side of the link.
        Assert.Equal(["linked/precious.txt", "linked/sub/", "real/deeper/precious.txt"], result.Refused);
        Assert.Equal(3, logs.OfType(LogType.Warning).Count(m => m.Contains("passes through a link")));
        Assert.Equal("keep me", File.ReadAllText(precious));
        // Also shows that new.txt was not created through the dangling link.
        Assert.Equal(["precious.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        // A link at the entry's own place gives way to the file.
        foreach (string name in new[] { "file.txt", "dangling.txt" })
        {
            // LinkTarget is null for a regular file, so the link was replaced and not followed.
            Assert.Null(new FileInfo(Path.Combine(target, name)).LinkTarget);
            Assert.Equal("fresh", File.ReadAllText(Path.Combine(target, name)));
        }
        Assert.Equal("fine", File.ReadAllText(Path.Combine(target, "real", "ok.txt")));
    }

    /// <summary>
    /// Backslash counts as a separator like the slash. Names that resolve to the folder itself,
    /// such as "." or an empty one, are refused along with those that leave it, and so is a NUL
    /// character. "../inner-sibling/x" catches a bare prefix test: its path begins with the text of
    /// the folder "inner" but lies beside it.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true)]
    [InlineData("a/b/c.txt", true)]
    [InlineData("a\\b.txt", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("../b.txt", false)]
    [InlineData("a/../../b.txt", false)]
    [InlineData("..\\..\\b.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\etc\\passwd", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("", false)]
    [InlineData("a\0b", false)]
    [InlineData("../inner-sibling/x", false)]
    public void EntryNamesResolveOnlyInsideTheFolder(string name, bool inside)
    {
        string folder = Path.Combine(_dir, "inner");
        Assert.Equal(inside, ZipPaths.TryResolve(folder, name, out string path));
        // The separator is part of the prefix, so a sibling whose name merely starts the same
        // can't pass.
        if (inside)
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, path);
    }
}
