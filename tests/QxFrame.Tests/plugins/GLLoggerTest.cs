/*
 * Tests the file logger through the files it leaves: the format of an entry, rotation at the size
 * limit, shutdown and writing from several threads. The tests write through a GLLogger, shut it
 * down and then read the log back with Texts, which strips the time stamps so that the plain texts
 * can be compared. Where rotation is involved, the rotated file is read as well.
 */
using System.Text.RegularExpressions;
using QxPlugins;

namespace QxFrame.Tests;

public partial class GLLoggerTest : FrameworkTest
{
    /// <summary>
    /// The time stamp and the space after it take 20 characters; the group holds the text that was
    /// logged.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d (.*)$")]
    private static partial Regex Entry();

    private string LogPath => Path.Combine(DataRoot, "net.log");

    /// <summary>
    /// The split leaves an empty piece after the final line feed, which SkipLast drops. A line
    /// without a valid time stamp comes back in angle brackets, so it shows up in a comparison
    /// instead of vanishing.
    /// </summary>
    private static string[] Texts(string path) =>
        File.ReadAllText(path).Split('\n').SkipLast(1).Select(l => Entry().Match(l) is { Success: true } m ? m.Groups[1].Value : "<" + l + ">").ToArray();

    [Fact]
    public void AFileThatGrowsPastTheLimitIsRotatedAndNeverHoldsMoreThanTheLimitAndOneLine()
    {
        var logger = new GLLogger(LogPath);
        string Line(int i) => i.ToString("D6") + new string('x', 506);
        // Time stamp and space, then 6 digits + 506 letters = 512 characters, then the line feed:
        // 533 bytes, as the text is plain ASCII.
        int entryBytes = 20 + 512 + 1;
        long largest = 0;
        for (int i = 0; i < 20_000; i++)
        {
            logger.WriteLog(Line(i));
            // Measured after each write, because the peak just before a rotation is gone once the
            // file has been moved.
            largest = Math.Max(largest, new FileInfo(LogPath).Length);
        }
        logger.Shutdown();
        Assert.InRange(largest, GLLogger.MaxFileSize, GLLogger.MaxFileSize + entryBytes);

        // The last lines are in the file, the ones before them in the rotated file, and nothing between is lost.
        string[] current = Texts(LogPath), rotated = Texts(logger.RotatedFilePath);
        Assert.Equal(Line(19_999), current[^1]);
        // Both files together must form an unbroken run of numbers that ends at 19,999. Its start
        // is worked out from the number of lines found, so older lines may be gone but no gap is
        // accepted.
        Assert.Equal(rotated.Concat(current), Enumerable.Range(20_000 - rotated.Length - current.Length, rotated.Length + current.Length).Select(Line));
        Assert.True(rotated.Length + current.Length > GLLogger.MaxFileSize / entryBytes);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void OpeningAnOversizedFileKeepsItsContentAsTheRotatedFile(int over, bool rotates)
    {
        byte[] old = new byte[GLLogger.MaxFileSize + over];
        Array.Fill(old, (byte)'o');
        // Ends the old content with a line feed, so that an appended entry starts on a line of its
        // own.
        old[^1] = (byte)'\n';
        File.WriteAllBytes(LogPath, old);

        var logger = new GLLogger(LogPath);
        logger.WriteLog("new");
        logger.Shutdown();
        if (rotates)
        {
            Assert.Equal(old, File.ReadAllBytes(logger.RotatedFilePath));
            Assert.Equal(["new"], Texts(LogPath));
        }
        else
        {
            // Exactly at the limit the file is appended to.
            Assert.False(File.Exists(logger.RotatedFilePath));
            Assert.Equal(old, File.ReadAllBytes(LogPath)[..old.Length]);
            Assert.Equal("new", Texts(LogPath)[^1]);
        }
    }

    [Fact]
    public void EachEntryIsOneTimeStampedLineAndNothingIsWrittenAfterShutdown()
    {
        File.WriteAllText(LogPath, "kept\n");
        var logger = new GLLogger(LogPath);
        logger.WriteLog("first");
        logger.WriteLog("second 中文");
        logger.Shutdown();
        // A second shutdown must do no harm, and the write after it is dropped without an
        // exception.
        logger.Shutdown();
        logger.WriteLog("late");
        string[] lines = File.ReadAllText(LogPath).Split('\n');
        Assert.Equal(4, lines.Length); // three lines and what follows the last line feed
        Assert.Equal(("kept", ""), (lines[0], lines[3]));
        Assert.Equal(["first", "second 中文"], lines[1..3].Select(l => Entry().Match(l).Groups[1].Value));
        // The constructor itself reports a missing directory; it neither creates one nor waits for
        // the first write.
        Assert.Throws<DirectoryNotFoundException>(() => new GLLogger(Path.Combine(DataRoot, "missing", "x.log")));
    }

    [Fact]
    public void WritersOnFourThreadsLoseNoLineAndInterleaveNone()
    {
        var logger = new GLLogger(LogPath);
        // Each entry has 20 + 209 + 1 = 230 bytes, 2,760,000 for all 12,000. The total must stay
        // below GLLogger.MaxFileSize, since this test reads the current file alone and a rotation
        // would look like lost lines.
        const int perThread = 3000;
        Thread[] threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
                logger.WriteLog($"t{t} {i:D5} " + new string((char)('a' + t), 200));
        })).ToArray();
        foreach (Thread t in threads)
            t.Start();
        foreach (Thread t in threads)
            t.Join();
        logger.Shutdown();

        string[] texts = Texts(LogPath);
        Assert.Equal(4 * perThread, texts.Length);
        for (int t = 0; t < 4; t++)
        {
            string tail = " " + new string((char)('a' + t), 200);
            string[] own = texts.Where(x => x.StartsWith($"t{t} ", StringComparison.Ordinal)).ToArray();
            // Lines of different threads may alternate, but those of one thread must be complete
            // and in the order written. The letter of its own in each tail exposes a line mixed
            // from two threads.
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"t{t} {i:D5}{tail}"), own);
        }
    }
}
