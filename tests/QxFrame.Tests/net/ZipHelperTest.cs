/*
 * Packs real folders under DataRoot with ZipHelper and reads the archives back with the unzip
 * tool, which has to be available. Folder creates the source files and Listed returns the entry
 * names for comparison. One test covers the size limit and the entry names, the other the packing
 * of log folders while a second thread keeps writing to the log.
 */
using System.Diagnostics;
using Tests.Shared;

namespace QxFrame.Tests;

public sealed class ZipHelperTest : FrameworkTest
{
    private string Folder(string relative, params (string Name, int Size)[] files)
    {
        string dir = Path.Combine(DataRoot, "src", relative);
        Directory.CreateDirectory(dir);
        foreach (var (name, size) in files)
        {
            var data = new byte[size];
            // String hash codes differ between processes, so the bytes vary from run to run; the
            // tests rely only on their size and on their not shrinking when packed.
            new Random(name.GetHashCode(StringComparison.Ordinal)).NextBytes(data); // incompressible
            File.WriteAllBytes(Path.Combine(dir, name), data);
        }
        // Forward slashes and a closing slash match the form of baseDir, which makes the base a
        // plain prefix of the folder.
        return dir.Replace('\\', '/') + "/";
    }

    private static string[] Listed(string zip) => Tool.Check("unzip", "-Z1", zip).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void TheLimitStopsAFolderOnceReachedAndNamesAreRelativeToTheBase()
    {
        string baseDir = Path.Combine(DataRoot, "src").Replace('\\', '/') + "/";
        string a = Folder("a", ("1.log", 10_000), ("2.log", 10_000), ("3.log", 10_000), ("4.log", 10_000), ("x.meta", 10));
        Folder("a/sub", ("s1.log", 100), ("s2.log", 100));
        string b = Folder("b", ("b1.log", 100));
        string zip = Path.Combine(DataRoot, "out.zip");

        ZipHelper.CreateZip([a, b], baseDir, zip, 25_000);
        string[] names = Listed(zip);
        Tool.Check("unzip", "-tq", zip);
        Assert.All(names, n => Assert.Matches("^a/(sub/)?[^/]+\\.log$", n));
        Assert.DoesNotContain(names, n => n.EndsWith(".meta", StringComparison.Ordinal));
        // Checked before each entry: the archive passes 25,000 bytes by at most one 10,000-byte file, and the later folder adds nothing.
        long size = new FileInfo(zip).Length;
        Assert.InRange(size, 25_000, 25_000 + 10_000 + 1_000);
        // Two files come to about 20,000 bytes, still under the limit, so a third goes in; at
        // about 30,000 the fourth is refused.
        Assert.Equal(3, names.Count(n => !n.Contains("sub/", StringComparison.Ordinal)));

        ZipHelper.CreateZip(a, baseDir, zip);
        // Four .log files in a and two in a/sub make 6, which also shows that the earlier archive
        // was replaced and not extended.
        Assert.Equal(6, Listed(zip).Length); // no limit: every file but the .meta one
    }

    [Fact]
    public void LogFoldersArePackedWhileOtherThreadsKeepLogging()
    {
        for (int day = 1; day <= 3; day++)
        {
            string dir = Path.Combine(LogFolder, "2025_03_0" + day);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "10_00_00"), "day " + day);
            // Day 1 is the oldest by creation time as well as by name, so both orders agree on
            // which folder to leave out.
            Directory.SetCreationTimeUtc(dir, new DateTime(2025, 3, day, 0, 0, 0, DateTimeKind.Utc));
        }
        string zip = Path.Combine(DataRoot, "logs.zip");
        using var stop = new CancellationTokenSource();
        long written = 0;
        var logger = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Diagnostic.Log("busy " + written, true);
                Interlocked.Increment(ref written);
            }
        });
        logger.Start();
        try
        {
            ZipHelper.ZipLogFolder(zip, 2, 0, "");
        }
        finally
        {
            // Runs even if packing throws, because the logging thread would otherwise loop forever
            // and keep the process alive.
            stop.Cancel();
            logger.Join();
        }
        string[] names = Listed(zip);
        Tool.Check("unzip", "-tq", zip);
        Assert.Contains("2025_03_03/10_00_00", names);
        Assert.DoesNotContain("2025_03_01/10_00_00", names);
        Assert.All(names, n => Assert.Matches("^\\d{4}_\\d\\d_\\d\\d/", n));
        Assert.Contains(LogLines(), l => l.Contains("ZipLogFolder CreateZip end", StringComparison.Ordinal));
        Assert.True(Interlocked.Read(ref written) > 0);

        // This text is no archive, so finding it unchanged at the end shows that the call left the
        // target alone.
        File.WriteAllText(zip, "keep");
        Diagnostic.ResetFileSide(Path.Combine(DataRoot, "empty") + "/");
        Directory.CreateDirectory(Path.Combine(DataRoot, "empty"));
        ZipHelper.ZipLogFolder(zip, 2, 0, ""); // no day folders: the file stays
        Assert.Equal("keep", File.ReadAllText(zip));
    }
}
