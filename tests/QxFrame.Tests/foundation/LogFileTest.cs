/*
 * Checks the life of the log file: its name, folder and purge, rolling over by size and date,
 * writing from many threads, failures, shutdown, search and export. Most tests set a fake clock,
 * log through Write, which flushes, and read the file back. Tests in which a process ends or could
 * crash run a static method of this class in a child process and then inspect the folder it left.
 * The file reserves room ahead as zero bytes, which flushing or closing cuts off; several tests
 * rest on that. Names use local time, while the stamp in a line uses UTC.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class LogFileTest : FrameworkTest
{
    /// <summary>
    /// The fake time, in UTC. Tests assign it to move the clock; it doesn't advance by itself.
    /// </summary>
    private DateTime _now = new(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// Runs after the base constructor has reset the file side. The lambda reads the field at each
    /// call, so a later change of _now takes effect at the next line logged.
    /// </summary>
    public LogFileTest() => Diagnostic.UtcNow = () => _now;

    /// <summary>Logs a line with writing and waits until the writer has written it.</summary>
    private static void Write(string text)
    {
        Diagnostic.Log(text, true);
        Diagnostic.Flush();
    }

    private DateTime Local => _now.ToLocalTime();

    /// <summary>
    /// The path expected for a file opened at that local time: a folder for the date, then a file
    /// named by the second. Two files opened within the same second would therefore have the same
    /// name.
    /// </summary>
    private string ExpectedPath(DateTime local) => LogFolder + local.ToString("yyyy_MM_dd") + "/" + local.ToString("HH_mm_ss");

    /// <summary>
    /// Creates a folder of any name, so tests also use it for folders that the log must not take
    /// for its own.
    /// </summary>
    private string MakeDateFolder(string name, params (string File, string Text)[] files)
    {
        string dir = Path.Combine(LogFolder, name);
        Directory.CreateDirectory(dir);
        foreach ((string file, string text) in files)
            File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    [Fact]
    public void FirstLineMakesTodaysFolderAndAFileNamedByTheTimeWithAUtcPrefix()
    {
        Write("hello");
        Assert.Equal(ExpectedPath(Local), Diagnostic.CurrentFilePath);
        // No step has run, so clock and frame are both zero. The time in brackets is _now in UTC,
        // even where the file's name shows another local hour.
        Assert.Equal(["[05:06:07](0.00)0#: hello"], LogLines());
    }

    // Two runs started in the same second: sharing one mapped file, the first to close would cut it under the other's
    // pages, a fault that ends the other process.
    [Fact]
    public void AFileAnotherRunLogsIntoIsLeftToItAndThisRunLogsBesideIt()
    {
        string path = ExpectedPath(Local);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The fallback name carries the process id, which differs between two runs that are alive
        // together.
        string beside = path + "_" + Environment.ProcessId;
        // The other file stays open during the write; that is what makes this run give way. This
        // run closes its own file inside the block, while the other is still held.
        using (var other = new LogFile(path))
        {
            other.Append("the other run\n"u8);
            Write("this run");
            Assert.Equal(beside, Diagnostic.CurrentFilePath);
            Diagnostic.CloseLogFile();
        }
        Assert.Equal("the other run\n", File.ReadAllText(path));
        Assert.EndsWith("this run\n", File.ReadAllText(beside));
    }

    [Fact]
    public void PurgeKeepsTheThreeNewestDateFoldersAndTouchesNothingElse()
    {
        // Five earlier dates: the two oldest must go and three stay, and today's folder comes on
        // top of the three.
        foreach (string d in new[] { "2025_02_25", "2025_02_26", "2025_02_27", "2025_02_28", "2025_03_01" })
            MakeDateFolder(d, ("10_00_00", "old"));
        // Three near misses for the purge: a name that is no date, a date with dashes, and a plain
        // file whose name has the right form.
        MakeDateFolder("notes", ("keep.txt", "mine"));
        MakeDateFolder("2025-02-01", ("keep.txt", "mine"));
        File.WriteAllText(Path.Combine(LogFolder, "2025_01_01"), "a file, not a folder");

        Write("first");

        string[] left = Directory.GetDirectories(LogFolder).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(new[] { "2025-02-01", "2025_02_27", "2025_02_28", "2025_03_01", Local.ToString("yyyy_MM_dd"), "notes" }.Order(), left);
        Assert.True(File.Exists(Path.Combine(LogFolder, "2025_01_01")));

        // Once per run: an old folder made later stays.
        MakeDateFolder("2025_01_02");
        Write("second");
        Assert.True(Directory.Exists(Path.Combine(LogFolder, "2025_01_02")));
    }

    [Fact]
    public void LinesFromManyThreadsAtOnceAreAllWrittenWholeApartAndInOrderPerThread()
    {
        // More lines than the writer's queue holds, so callers also meet a full queue.
        const int threads = 8, perThread = 2500;
        // Holds each thread until all are ready, so that they log at the same time and not one
        // after another.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // The number of dots varies from 0 to 49 with i, so a line cut short or mixed with
            // another shows up as a wrong length even where the pattern still matches.
            for (int i = 0; i < perThread; i++)
                Diagnostic.Log("w" + t + "-" + i + " " + new string('.', i % 50), true);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        string[] lines = LogLines();
        Assert.Equal(threads * perThread, lines.Length);
        var pattern = new Regex(@"^\[\d\d:\d\d:\d\d\]\(\d+\.\d\d\)Thread<\d+>: w(\d+)-(\d+) (\.*)$");
        // The next number expected from each thread. Lines of different threads may interleave
        // freely, but within a thread no number may be skipped, repeated or swapped.
        int[] next = new int[threads];
        foreach (string line in lines)
        {
            Match m = pattern.Match(line);
            Assert.True(m.Success, line);
            int t = int.Parse(m.Groups[1].Value), i = int.Parse(m.Groups[2].Value);
            Assert.Equal(i % 50, m.Groups[3].Length);
            Assert.Equal(next[t]++, i);
        }
    }

    [Theory]
    [InlineData("exit", 1)]
    [InlineData("crash", 1)]
    [InlineData("kill", 1)]
    [InlineData("kill", 4)]
    [InlineData("kill", 8)]
    public void EveryLineLoggedBeforeTheProcessEndsIsInTheFile(string how, int threads)
    {
        // Must equal the count in LogThenEnd, and the thread counts must divide it: 20,000 / 8
        // gives 2,500 lines per thread with no remainder.
        const int lines = 20_000;
        (int code, string output) = ChildProcess.Run(nameof(LogFileTest) + "." + nameof(LogThenEnd), LogFolder, how, threads.ToString());
        // Only a plain exit returns 0; an unhandled exception and a kill both give another code,
        // which shows that the child really ended that way.
        Assert.True(how == "exit" ? code == 0 : code != 0, output);
        string file = Assert.Single(Directory.GetFiles(LogFolder, "*", SearchOption.AllDirectories));
        byte[] bytes = File.ReadAllBytes(file);
        // The index just past the last line break, or 0 if there is none. What lies before it is
        // lines, what lies after it may only be reserved room.
        int end = Array.LastIndexOf(bytes, (byte)'\n') + 1;
        string[] logged = System.Text.Encoding.UTF8.GetString(bytes, 0, end).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines, logged.Length);
        // A killed run leaves the room it had reserved ahead as zeros, and nothing else after its last line.
        Assert.All(bytes[end..], b => Assert.Equal(0, b));
        // Exit and crash still close the file and cut the reserved room; after a kill nothing in
        // the process can, so the zeros remain.
        Assert.Equal(how == "kill", end < bytes.Length);
        var pattern = new Regex(@": line (\d+)-(\d+)$");
        int[] next = new int[threads];
        foreach (string line in logged)
        {
            Match m = pattern.Match(line);
            Assert.True(m.Success, line);
            Assert.Equal(next[int.Parse(m.Groups[1].Value)]++, int.Parse(m.Groups[2].Value));
        }

        // The next run's first line cuts the zeros.
        Write("next run");
        // The length is exactly the old end, so the zeros went and the new line was not added
        // here: it lies in a file named by this test's fake time.
        Assert.Equal(end, new FileInfo(file).Length);
    }

    /// <summary>
    /// The child's side: 20,000 lines from the given number of threads, then the process ends (args: log folder, "exit",
    /// "crash" or "kill", threads).
    /// </summary>
    public static void LogThenEnd(string[] args)
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = args[0] });
        // Sends the child's log to the parent's folder, where the parent looks for the file.
        Diagnostic.LogFileName = args[0];
        int threads = int.Parse(args[2]);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // There is no flush after the loop on purpose: once Log has returned, the line must
            // outlive the process.
            for (int i = 0; i < 20_000 / threads; i++)
                Diagnostic.Log("line " + t + "-" + i, true);
        })).ToList();
        workers.ForEach(w => w.Start());
        // Joined before the process ends, so every call has returned and no line may be excused as
        // still in progress.
        workers.ForEach(w => w.Join());
        if (args[1] == "kill")
            Process.GetCurrentProcess().Kill(); // SIGKILL: no exit handler runs
        if (args[1] == "crash")
            throw new InvalidOperationException("the process ends here");
    }

    // Lines being copied when a run was killed leave zeros among the lines before them ("~" is a zero byte here), or a
    // line's head or tail with zeros beside it; the next run drops the zeros, and a line cut short ends at them, so that
    // no whole line is joined to a piece of another. The lines may sit past the first 64 KiB, where a run of zeros
    // crosses from one block read to the next.
    [Theory]
    [InlineData("a\n~~~~~b\n~~~", "a\nb\n", 0)]
    [InlineData("a\nhe~~~~c\n~~", "a\nhe\nc\n", 0)]
    [InlineData("a\n~~~il\nc\n~", "a\nil\nc\n", 0)]
    [InlineData("a\nb\nto~~~~~~", "a\nb\nto\n", 0)]
    [InlineData("~~~~a\n~~", "a\n", 0)]
    [InlineData("a\n~~~~~~~~~~~~~~b\n~~~", "a\nb\n", 65528)]
    [InlineData("a\nhe~~~~~~~~~~~~c\n~", "a\nhe\nc\n", 65528)]
    [InlineData("a\nb\n", "a\nb\n", 0)]
    [InlineData("a~b\n", "a~b\n", 0)] // no zero tail: a file closed whole is left as it is
    public void AKilledRunsZerosAmongItsLinesGoAndALineCutShortEndsThere(string written, string mended, int linesBefore)
    {
        Directory.CreateDirectory(LogFolder);
        string path = Path.Combine(LogFolder, "killed");
        // 65,528 is 8 bytes short of 64 KiB. After "a" and its line break the zeros start at
        // 65,530 and run across 65,536, so they span two blocks.
        byte[] before = new byte[linesBefore];
        // Fills the front with lines of 100 bytes and ends it with a line break, so the part under
        // test starts on a line of its own.
        for (int i = 0; i < before.Length; i++)
            before[i] = (byte)(i % 100 == 99 || i == before.Length - 1 ? '\n' : 'x');
        File.WriteAllBytes(path, [.. before, .. System.Text.Encoding.ASCII.GetBytes(written.Replace('~', '\0'))]);

        LogFile.TrimZeroTail(path);

        byte[] after = File.ReadAllBytes(path);
        // What stood before the damaged part must come through byte for byte.
        Assert.Equal(before, after[..linesBefore]);
        Assert.Equal(mended.Replace('~', '\0'), System.Text.Encoding.ASCII.GetString(after[linesBefore..]));
    }

    [Fact]
    public void AZeroInATextIsWrittenAsBackslashZeroSoTheFileHoldsNoZeroByte()
    {
        // Zero bytes mark room that was never written, and the trimming drops them. A zero from a
        // message would look the same, so it is written as two visible characters.
        Write("a\0b");
        Assert.EndsWith("#: a\\0b", Assert.Single(LogLines()));
        Assert.DoesNotContain((byte)0, File.ReadAllBytes(Diagnostic.CurrentFilePath!));
    }

    // Threads copy their lines without the lock: trimming and closing the file wait for the copies in flight, so none is
    // cut off, nor copied into a mapping that is gone (a fault that ends the process, hence the child).
    [Fact]
    public void LinesCopiedWhileTheFileIsTrimmedAndClosedAreAllInItWhole()
    {
        (int code, string output) = ChildProcess.Run(nameof(LogFileTest) + "." + nameof(LogWhileClosing), LogFolder);
        Assert.True(code == 0, output);
        // Each closing starts a file named by its second again: read them in the order of their names.
        byte[] bytes = Directory.GetFiles(LogFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .SelectMany(File.ReadAllBytes).ToArray();
        // The child closed its last file itself, so no reserved room may be left in any of them.
        Assert.DoesNotContain((byte)0, bytes);
        string[] logged = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8 * 2500, logged.Length);
        // The optional group takes the long padding whole or not at all, so a long line that lost
        // some of its dots fails to match.
        var pattern = new Regex(@"^\[\d\d:\d\d:\d\d\]\(\d+\.\d\d\)Thread<\d+>: line (\d+)-(\d+)( \.{65536})?$");
        int[] next = new int[8];
        foreach (string line in logged)
        {
            Match m = pattern.Match(line);
            // Only the first 200 characters are shown on failure, since a line may be over 64 KiB
            // long.
            Assert.True(m.Success, line[..Math.Min(line.Length, 200)]);
            int i = int.Parse(m.Groups[2].Value);
            Assert.Equal(next[int.Parse(m.Groups[1].Value)]++, i);
            // Every 25th line is a long one, and the short ones must not have picked up any
            // padding.
            Assert.Equal(i % 25 == 0, m.Groups[3].Success);
        }
    }

    /// <summary>The child's side: 8 threads log 2,500 lines each while this thread trims and closes the file over and over (args: log folder).</summary>
    public static void LogWhileClosing(string[] args)
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = args[0] });
        Diagnostic.LogFileName = args[0];
        // Nine parties: the eight logging threads and this one, so that the trimming starts
        // together with the logging.
        using var start = new Barrier(9);
        var workers = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // Some long lines, which take a while to copy.
            string pad = " " + new string('.', 64 * 1024);
            // Each thread writes 2500 / 25 = 100 long lines, 800 in all or some 52 MB, enough to
            // give the trimming many copies to collide with.
            for (int i = 0; i < 2500; i++)
                Diagnostic.Log("line " + t + "-" + i + (i % 25 == 0 ? pad : ""), true);
        })).ToList();
        workers.ForEach(w => w.Start());
        start.SignalAndWait();
        // Alternates between trimming an open file and closing it, for as long as any thread still
        // logs.
        for (int n = 0; workers.Any(w => w.IsAlive); n++)
        {
            if (n % 2 == 0)
                Diagnostic.Flush();
            else
                Diagnostic.CloseLogFile();
        }
        workers.ForEach(w => w.Join());
        // Lines logged after the loop's last round may have opened a file again; closing it cuts
        // its reserved room, which the parent checks for.
        Diagnostic.CloseLogFile();
    }

    [Theory]
    [InlineData("device")]
    [InlineData("reserve")]
    public void AFullDiskIsReportedOnceAndTheFileStaysOpenUntilThereIsRoom(string how)
    {
        string first = ExpectedPath(Local);
        // Two ways to run out of room: the file opens but writing to the device fails, or the hook
        // makes reserving space fail on an ordinary disk.
        if (how == "device")
        {
            // Every name the next seconds would give a log file is a full device.
            for (int s = 0; s < 5; s++)
            {
                string path = ExpectedPath(_now.AddSeconds(s).ToLocalTime());
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.CreateSymbolicLink(path, "/dev/full");
            }
        }
        else
        {
            LogFile.NoRoom = () => true;
        }
        using var log = new LogCapture();

        // Five failed lines in five different seconds. Were the file given up after a failure,
        // each would open another one and report again.
        for (int s = 0; s < 5; s++)
        {
            Write("lost " + s);
            _now = _now.AddSeconds(1);
        }

        // The clock has moved on by five seconds, but the path is still that of the first line.
        Assert.Equal(first, Diagnostic.CurrentFilePath);
        Assert.Contains("No space left on device", Assert.Single(log.OfType(LogType.Error)));
        // No file was opened for a later second (the device has none of its own).
        Assert.Equal(how == "device" ? 0 : 1, Directory.GetFiles(LogFolder, "*", SearchOption.AllDirectories).Count(f => new FileInfo(f).LinkTarget is null));
        if (how == "reserve")
        {
            // With room again the next line goes into the file that stayed open. The five lost
            // lines are not made up for, so "back" stands alone.
            LogFile.NoRoom = null;
            Write("back");
            Assert.Equal(first, Diagnostic.CurrentFilePath);
            Assert.EndsWith("#: back", Assert.Single(LogLines()));
        }
    }

    [Fact]
    public void AFileOverFiveMebibytesIsNotWrittenFurther()
    {
        Write("a");
        string first = Diagnostic.CurrentFilePath!;
        long length = new FileInfo(first).Length;
        // Pad the file to exactly 5 MiB: not over the limit yet.
        int overhead = "[00:00:00]".Length + Diagnostic.FormatLine("").Length + 1;
        // The overhead is 10 for the time, 10 for the clock and frame stamp and 1 for the line
        // break, so 21. Together with the first line's 22 bytes the file ends up exactly at the
        // limit.
        Write(new string('x', (int)(Diagnostic.MaxLogFileBytes - length - overhead)));
        Assert.Equal(Diagnostic.MaxLogFileBytes, new FileInfo(first).Length);

        _now = _now.AddSeconds(1);
        // A file at the limit still takes a line, even in a new second. Only this line pushes it
        // over, so the next one, "c", opens a new file.
        Write("b");
        Assert.Equal(first, Diagnostic.CurrentFilePath);
        Assert.EndsWith("#: b", ReadLines(first).Last());

        Write("c");
        string second = ExpectedPath(Local);
        Assert.Equal(second, Diagnostic.CurrentFilePath);
        Assert.Equal(["[05:06:08](0.00)0#: c"], LogLines());

        // Over the limit within the second the file was named: the name cannot change yet, so the file goes on.
        Write(new string('y', (int)Diagnostic.MaxLogFileBytes));
        // The size alone would call for a new file, but its name would be the current one again;
        // "e", a second later, is the first that can move.
        Write("d");
        Assert.Equal(second, Diagnostic.CurrentFilePath);
        _now = _now.AddSeconds(1);
        Write("e");
        Assert.Equal(ExpectedPath(Local), Diagnostic.CurrentFilePath);
        Assert.EndsWith("#: d", ReadLines(second).Last());
    }

    [Fact]
    public void AnOpenFileMovesToTheNewDatesFolderAtMidnight()
    {
        // Set in local time and then converted, because the folder changes at local midnight; a
        // fixed UTC time would miss it in other time zones.
        _now = new DateTime(2025, 3, 4, 23, 59, 59, DateTimeKind.Local).ToUniversalTime();
        Write("late");
        string before = Diagnostic.CurrentFilePath!;

        // Two seconds on it is one second past midnight, which gives the new file its name.
        _now = _now.AddSeconds(2);
        Write("early");

        Assert.Equal(LogFolder + "2025_03_05/00_00_01", Diagnostic.CurrentFilePath);
        Assert.Single(ReadLines(before));
        Assert.EndsWith("#: early", Assert.Single(LogLines()));
    }

    [Fact]
    public void AfterClosingTheNextLineStartsAFileNamedByItsTimeOrAppendsToTheSameSecondsFile()
    {
        Write("one");
        string first = Diagnostic.CurrentFilePath!;
        Diagnostic.CloseLogFile();
        // The clock hasn't moved, so the name is the same and the closed file is opened again and
        // extended, not overwritten.
        Write("two");
        Assert.Equal(first, Diagnostic.CurrentFilePath);
        Assert.Equal(2, LogLines().Length);

        Diagnostic.CloseLogFile();
        _now = _now.AddMinutes(1);
        Write("three");
        Assert.Equal(ExpectedPath(Local), Diagnostic.CurrentFilePath);
        Assert.Single(LogLines());

        _now = _now.AddMinutes(1);
        // The reset picks the next file's path at once, but the file itself is only made when a
        // line is written.
        Diagnostic.CloseAndResetLogFile();
        Assert.Equal(ExpectedPath(Local), Diagnostic.CurrentFilePath);
        Assert.False(File.Exists(Diagnostic.CurrentFilePath));
    }

    [Fact]
    public void AFailedPathShutsTheChannelDownAndSaysSoOnce()
    {
        Directory.CreateDirectory(DataRoot);
        // With a plain file in place of the log folder no date folder can be made below it, so the
        // failure concerns the channel as a whole.
        File.WriteAllText(LogFolder.TrimEnd('/'), "a file where the log folder should be");
        using var log = new LogCapture();

        for (int i = 0; i < 5; i++)
            Write("line " + i);

        // Ordinary engine messages are left out. One error for five lines shows that the later
        // ones were dropped in silence.
        var (type, message, _) = Assert.Single(log.Messages, m => m.Type != LogType.Log);
        Assert.Equal(LogType.Error, type);
        Assert.StartsWith("WriteLog error:", message);
        // The path is null once the channel is down. A failure of a single file, by contrast,
        // leaves the channel up to try again.
        Assert.Null(Diagnostic.CurrentFilePath);
    }

    [Fact]
    public void AfterShutdownEveryLineIsDroppedWithAWarningAndWhatCameBeforeIsWritten()
    {
        Diagnostic.Log("before", true);
        Diagnostic.Log("just before", true); // maybe still queued when the shutdown comes
        Diagnostic.Shutdown();
        string path = Diagnostic.CurrentFilePath!;
        using var log = new LogCapture();
        Diagnostic.Log("after", true);
        QxFrame.Log.Error("after too");
        Diagnostic.Level_Log("and {0}", "more");
        Diagnostic.Log("not written anyway", false);
        // Three messages for four calls: the last asks for no writing, so nothing is lost and
        // nothing is said.
        Assert.Equal(Enumerable.Repeat("WriteLog error shutdowned", 3), log.Messages.Select(m => m.Message));
        // Both lines logged before the shutdown are there, although no flush was called between
        // them and it.
        Assert.Equal(2, ReadLines(path).Length);
    }

    [Fact]
    public void AFailedAppendIsReportedOnceAndRetriedWithTheNextLine()
    {
        Write("ok");
        Diagnostic.CloseLogFile();
        // A new second gives the next file a new name, which the folder below then occupies.
        _now = _now.AddSeconds(1);
        string blocked = ExpectedPath(Local);
        Directory.CreateDirectory(blocked); // the next file's path is taken by a folder
        using var log = new LogCapture();

        Write("lost 1");
        Write("lost 2");
        Assert.Single(log.OfType(LogType.Error));

        Directory.Delete(blocked);
        // The failure didn't shut the channel down: with the folder gone, this line opens the file
        // at the same path. The two lost lines don't return, and no second error is logged.
        Write("back");
        Assert.Equal(blocked, Diagnostic.CurrentFilePath);
        Assert.EndsWith("#: back", Assert.Single(LogLines()));
        Assert.Single(log.OfType(LogType.Error));
    }

    [Fact]
    public void SearchesSeeOnlyDateFoldersNewestFirst()
    {
        // A missing log folder gives an empty result here, but an exception from
        // GetNewestLogFolders, so callers have to treat the two differently.
        Assert.Empty(Diagnostic.SearchNewestDateLogFile(3, null)); // no log folder yet
        Assert.Throws<DirectoryNotFoundException>(() => Diagnostic.GetNewestLogFolders());

        var t = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        // Five days with three files each. Times rise in the order of creation, so newest by time
        // and newest by name agree, and each text says which file it is: "4/2" is the last of day
        // 4.
        for (int day = 1; day <= 5; day++)
        {
            string dir = MakeDateFolder("2025_03_0" + day);
            for (int f = 0; f < 3; f++)
            {
                string file = Path.Combine(dir, "1" + f + "_00_00");
                File.WriteAllText(file, day + "/" + f);
                t = t.AddMinutes(1);
                File.SetCreationTimeUtc(file, t);
                File.SetLastWriteTimeUtc(file, t);
            }
        }
        MakeDateFolder("other", ("10_00_00", "not a log"));

        // The text picks the newest folder that matches, and the count then goes on to older ones,
        // which need not match: day 3 and then day 2. An empty text starts at the newest.
        Assert.Equal(["2025_03_03", "2025_03_02"], Diagnostic.SearchNewestDateLogFile(2, "03_03").Select(Path.GetFileName));
        Assert.Equal(["2025_03_05", "2025_03_04"], Diagnostic.SearchNewestDateLogFile(2, "").Select(Path.GetFileName));
        Assert.Empty(Diagnostic.SearchNewestDateLogFile(2, "2099"));
        Assert.Equal(5, Diagnostic.GetNewestLogFolders().Count);

        // Two folders hold six files, of which the newest four are wanted: all three of day 5 and
        // the last of day 4. A limit above six changes nothing.
        Assert.Equal(["5/2", "5/1", "5/0", "4/2"], Diagnostic.SearchNewestLogFilePath(2, 4).Select(f => File.ReadAllText(f.FullName)));
        Assert.Equal(6, Diagnostic.SearchNewestLogFilePath(2, 300).Count);
        Assert.Empty(Diagnostic.SearchNewestLogFilePath(1, 0));
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void TheLogFolderSearchStopsAtAHundredFolders(int folders, bool warned)
    {
        var first = new DateTime(2024, 1, 1);
        // Consecutive days, so the folder names are distinct and their ordinal order is the order
        // of the dates.
        for (int i = 0; i < folders; i++)
            MakeDateFolder(first.AddDays(i).ToString("yyyy_MM_dd", System.Globalization.CultureInfo.InvariantCulture));
        using var log = new LogCapture();

        List<DirectoryInfo> found = Diagnostic.GetNewestLogFolders();

        Assert.Equal(Math.Min(folders, 100), found.Count);
        Assert.Equal(found.Select(d => d.Name).OrderDescending(StringComparer.Ordinal), found.Select(d => d.Name));
        // The warning comes on reaching the limit, not on passing it: exactly 100 folders warn
        // although none was left out.
        Assert.Equal(warned ? 1 : 0, log.OfType(LogType.Warning).Count(m => m.Contains("GetNewestLogFolders out of limit")));
    }

    [Fact]
    public void ExportZipsTheNewestFilesUnderTheirDateAndTime()
    {
        var t = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach ((string day, string text) in new[] { ("2025_03_03", "older day"), ("2025_03_04", "newer day") })
        {
            string file = Path.Combine(MakeDateFolder(day), "10_00_00");
            File.WriteAllText(file, text + "\n");
            // Each file is an hour newer than the one before, so the later day also wins by file
            // time.
            t = t.AddHours(1);
            File.SetCreationTimeUtc(file, t);
            File.SetLastWriteTimeUtc(file, t);
        }
        string zip = Path.Combine(DataRoot, "logs.zip");
        var stream = new FileStream(zip, FileMode.Create);
        Diagnostic.LogFilesToZipStream(2, 10, stream);
        Assert.False(stream.CanWrite); // closed by the export

        string listing = Run("unzip", "-Z1", zip);
        Assert.Equal(["2025_03_04/10_00_00", "2025_03_03/10_00_00"], listing.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("older day\n", Run("unzip", "-p", zip, "2025_03_03/10_00_00"));
        Assert.Equal("newer day\n", Run("unzip", "-p", zip, "2025_03_04/10_00_00"));

        // A limit of one file applies across both folders, so only the newest entry remains.
        Diagnostic.LogFilesToZipStream(2, 1, new FileStream(zip, FileMode.Create));
        Assert.Equal("2025_03_04/10_00_00\n", Run("unzip", "-Z1", zip));
    }

    [Fact]
    public void ExportReadsTheOpenFileAsFarAsItIsFlushed()
    {
        Write("written so far");
        string zip = Path.Combine(DataRoot, "open.zip");
        // The log file is still open and being written to while the export reads it; the line is
        // there because Write has flushed it.
        Diagnostic.LogFilesToZipStream(1, 10, new FileStream(zip, FileMode.Create));
        string entry = Local.ToString("yyyy_MM_dd") + "/" + Local.ToString("HH_mm_ss");
        Assert.EndsWith("#: written so far\n", Run("unzip", "-p", zip, entry));
        Write("and on"); // the file stays open for writing
        Assert.Equal(2, LogLines().Length);
    }

    /// <summary>
    /// Runs an installed tool, which the system must be able to find, and returns its standard
    /// output. A nonzero exit code fails the test with the tool's error text.
    /// </summary>
    private static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Read to its end before the wait: a child whose output fills the pipe would block, and
        // waiting for its exit first would then never end.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, tool + " failed: " + p.StandardError.ReadToEnd());
        return output;
    }
}
