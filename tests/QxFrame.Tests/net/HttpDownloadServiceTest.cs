/*
 * Steps the service until a download ends or reports an error, then checks the finished file, the
 * callbacks, the log and the requests the server saw. A typical test writes a file into the served
 * folder, starts a server on it, begins with Download and waits with Finish, while a Run gathers
 * what the callbacks said. Other tests cover refusals: too little space, a wrong checksum, a
 * target outside the storage root and a file the server does not have. The retry dialog is static
 * state of the service, so each test saves it on construction and puts it back in Dispose.
 */
using System.IO.Hashing;
using Engine;

namespace QxFrame.Tests;

/// <summary>The fragment download service in this process, against nginx and Python's file server.</summary>
public class HttpDownloadServiceTest : AppTest
{
    private readonly string _site;
    /// <summary>
    /// Read by a field initialiser, so it holds the dialog that was set before any of this test's
    /// own set-up ran.
    /// </summary>
    private readonly IDownloadRetryDialog _dialog = HttpDownloadService.RetryDialog;

    public HttpDownloadServiceTest()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
        StartManager<SystemManager>();
    }

    public override void Dispose()
    {
        HttpDownloadService.RetryDialog = _dialog;
        base.Dispose();
    }

    /// <summary>
    /// The same seed gives the same bytes in each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Bytes(int size, int seed)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return data;
    }

    private string Serve(string name, byte[] data)
    {
        File.WriteAllBytes(Path.Combine(_site, name), data);
        return name;
    }

    private sealed class Run
    {
        public readonly HttpDownloadService Service = new();
        public readonly List<string> Errors = new();
        /// <summary>
        /// -1 means the callback has not come yet, which keeps a reported 0 distinct; Ended relies
        /// on this.
        /// </summary>
        public int Start = -1, LastProgress = -1, EndDone = -1, EndTotal = -1;
        public bool StateFilesSeen;
        public bool Ended => EndTotal >= 0;
    }

    /// <summary>
    /// Starts the download and returns at once; the caller has to step. A size of 0 leaves the
    /// service to find the size itself, and without an error call its failures go to RetryDialog.
    /// </summary>
    private Run Download(string url, string dest, uint crc, int threads = 4, int size = 0, bool withErrorCall = true)
    {
        var run = new Run();
        if (withErrorCall)
            run.Service.errorCall = run.Errors.Add;
        string full = GameEnvironment.StoragePath + dest;
        run.Service.startDownloadService(url, dest, size, threads,
            (count, _, _) => run.Start = count,
            (done, _, _) =>
            {
                run.LastProgress = done;
                // One sighting is kept for good, because both files are gone again by the time the
                // download has ended.
                run.StateFilesSeen |= File.Exists(full + ".ccfg") && File.Exists(full + ".ctmp");
            },
            (done, total, _) => (run.EndDone, run.EndTotal) = (done, total),
            null, 0.05f, crc);
        return run;
    }

    /// <summary>
    /// Stops on an error as well as on the end, so a caller must still check Errors to know which
    /// of the two happened.
    /// </summary>
    private void Finish(Run run, double seconds = 60) => Assert.True(StepUntil(() => run.Ended || run.Errors.Count > 0, seconds), "the download did not end");

    /// <summary>
    /// The plan does not depend on the thread count: 200 MiB in 25 fragments is 8 MiB each with 1,
    /// 4 or 8 threads.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void TwoHundredMebibytesFromNginxOnWorkerThreads(int threads)
    {
        const int size = 200 << 20;
        byte[] data = Bytes(size, threads);
        Serve("big.bin", data);
        uint crc = Crc32.HashToUInt32(data);
        // Drops the only reference to the 200 MiB array so it can be collected during the
        // download; the checksum stands in for it below.
        data = null!;
        using var nginx = new NginxServer(_site);

        Run run = Download(nginx.Url("big.bin"), "downloads/big.bin", crc, threads);
        Finish(run);

        Assert.Empty(run.Errors);
        Assert.Equal((size, size), (run.EndDone, run.EndTotal));
        Assert.Equal(25, run.Start);
        string dest = GameEnvironment.StoragePath + "downloads/big.bin";
        Assert.Equal(crc, FileUtils.getCRC(dest));
        Assert.False(File.Exists(dest + ".ctmp") || File.Exists(dest + ".ccfg"));
        // With no progress callback at all LastProgress is still -1 and nothing could be observed,
        // so that case passes.
        Assert.True(run.StateFilesSeen || run.LastProgress < 0, "the state and data files were not beside the target while it downloaded");
        // Counts distinct workers from the log: the 10 characters of "[ThreadID:" are skipped and
        // the text up to the next bracket is kept, so "[ThreadID:12]" gives "12".
        int used = LogLines().Where(l => l.Contains("] [Flagment]Index:", StringComparison.Ordinal) && l.Contains(" URL:", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("[ThreadID:", StringComparison.Ordinal) + 10)..].Split(']')[0]).Distinct().Count();
        Assert.Equal(threads, used);
        // The first request is exempt; each later one must have been answered as a partial
        // response.
        Assert.All(nginx.Requests().Skip(1), r => Assert.Equal(206, r.Status));
        File.Delete(dest);
    }

    /// <summary>
    /// Four threads are asked for, yet the start callback must report a single fragment, since this
    /// server cannot deliver a part of the file.
    /// </summary>
    [Fact]
    public void FromAServerWithoutRangesTheFileComesWholeInOneFragment()
    {
        byte[] data = Bytes(3 << 20, 3);
        Serve("whole.bin", data);
        using var python = new PythonFileServer(_site);

        Run run = Download(python.Url("whole.bin"), "downloads/whole.bin", Crc32.HashToUInt32(data), threads: 4);
        Finish(run);

        Assert.Empty(run.Errors);
        Assert.Equal(1, run.Start);
        Assert.Equal(data, File.ReadAllBytes(GameEnvironment.StoragePath + "downloads/whole.bin"));
        Assert.Contains(LogLines(), l => l.EndsWith("[HttpDownloadService]the server answers no ranges: one fragment of the whole file", StringComparison.Ordinal));
    }

    /// <summary>
    /// An ask of 20 is held to 8 threads. With 0 the size decides: 9 MiB gets 3 threads and 1 MiB
    /// gets 1.
    /// </summary>
    [Theory]
    [InlineData(20, 9 << 20, 8)]
    [InlineData(0, 9 << 20, 3)]
    [InlineData(0, 1 << 20, 1)]
    public void TheThreadCountFollowsTheAskAndThePlan(int asked, int size, int threads)
    {
        byte[] data = Bytes(size, 4);
        Serve("t.bin", data);
        using var nginx = new NginxServer(_site);
        Run run = Download(nginx.Url("t.bin"), "downloads/t.bin", Crc32.HashToUInt32(data), asked);
        Finish(run);
        Assert.Empty(run.Errors);
        // The threads the plan started; each took fragments until none was left (a thread that finds the plan closed
        // ends without a word, so their exit lines are no count).
        Assert.Single(LogLines(), l => l.EndsWith("[HttpDownloadService]download threads:" + threads + " of " + run.Start + " fragments", StringComparison.Ordinal));
        int used = LogLines().Where(l => l.Contains("] [Flagment]Index:", StringComparison.Ordinal) && l.Contains(" URL:", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("[ThreadID:", StringComparison.Ordinal) + 10)..].Split(']')[0]).Distinct().Count();
        Assert.InRange(used, 1, threads);
    }

    /// <summary>
    /// The file needs 10 MiB. With 1 MiB free the message names the amount to clean up, with only
    /// 51,200 bytes free it names none.
    /// </summary>
    [Theory]
    [InlineData(1 << 20, "Storage space is seriously insufficient. Please clean it up 10M and try again ")]
    [InlineData(51_200, "Storage space is seriously insufficient. Please clean it up and try again!")]
    public void TooLittleFreeSpaceIsReported(long free, string text)
    {
        using var nginx = new NginxServer(_site);
        // Replaces the device's answer about free space, so the disk itself need not be full.
        SystemInfo.Profile = new DeviceProfile { FreeSpace = _ => free };
        Run run = Download(nginx.Url("ten.bin"), "downloads/ten.bin", 0, size: 10 << 20);
        Finish(run);
        Assert.Equal([text], run.Errors);
        Assert.False(File.Exists(GameEnvironment.StoragePath + "downloads/ten.bin.ctmp"));
    }

    /// <summary>
    /// The expected checksum is one the data does not have. After the failure neither target, data
    /// file nor state file may remain, and a restart of the same service must add a second error
    /// instead of staying silent.
    /// </summary>
    [Fact]
    public void AWrongCrcDeletesTheDataAndEveryRestartReportsItsFailureAgain()
    {
        byte[] data = Bytes(600_000, 5);
        Serve("c.bin", data);
        using var nginx = new NginxServer(_site);
        Run run = Download(nginx.Url("c.bin"), "downloads/c.bin", 0x12345678);
        Assert.True(StepUntil(() => run.Errors.Count == 1));
        string dest = GameEnvironment.StoragePath + "downloads/c.bin";
        Assert.False(File.Exists(dest) || File.Exists(dest + ".ctmp") || File.Exists(dest + ".ccfg"));

        run.Service.restartDownloadService(false);
        Assert.True(StepUntil(() => run.Errors.Count == 2));
        Assert.Equal(["Failed to verify CRC, please try again!", "Failed to verify CRC, please try again!"], run.Errors);
        Assert.False(File.Exists(dest));
    }

    [Fact]
    public void ALeftoverDataFileOfAnotherPlanIsCutToThisFilesSize()
    {
        byte[] data = Bytes(700_000, 6);
        Serve("l.bin", data);
        using var nginx = new NginxServer(_site);
        string dest = GameEnvironment.StoragePath + "downloads/l.bin";
        Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
        File.WriteAllBytes(dest + ".ctmp", Bytes(2_000_000, 7));
        // A state file of another URL: refused, a fresh plan is made over the same data file.
        var other = new FlagmentManager(2_000_000, 524_288);
        // Marks the first 524,288 bytes as done. Were this state accepted, those bytes of the old
        // data file would be kept and the comparison with the served data would fail.
        other.getFlagmentAt(0)!.addDownloadCount(524_288);
        other.SerializeToFile(dest + ".ccfg", unchecked((int)QxUtil.toHashCode("http://elsewhere/l.bin")));

        Run run = Download(nginx.Url("l.bin"), "downloads/l.bin", Crc32.HashToUInt32(data));
        Finish(run);
        Assert.Empty(run.Errors);
        Assert.Equal(data, File.ReadAllBytes(dest));
        Assert.Contains(LogLines(), l => l.Contains("[ERROR]DeserializeFromFile saved_guid:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The throw must come from the start call itself, not later through an error callback. In the
    /// second case one step down and two up ends one level above the root; the last case is an
    /// empty target.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("downloads/../../outside.bin")]
    [InlineData("/tmp/outside.bin")]
    [InlineData("")]
    public void ATargetOutsideTheStorageRootIsRefused(string dest) =>
        Assert.Throws<ArgumentException>(() => new HttpDownloadService().startDownloadService("http://127.0.0.1:1/x", dest, 0, 1, null, null, 1, 0));

    /// <summary>
    /// Records each dialog instead of showing it. A name counts as open from Show until Close or
    /// until the test clears the set, which lets the test decide when a new dialog may appear.
    /// </summary>
    private sealed class Dialogs : IDownloadRetryDialog
    {
        public readonly List<(string Name, string Text, Action Confirm)> Shown = new();
        public readonly HashSet<string> Open = new();

        public bool IsOpen(string name) => Open.Contains(name);

        public void Show(string name, string text, Action confirm)
        {
            Open.Add(name);
            Shown.Add((name, text, confirm));
        }

        public void Close(string name) => Open.Remove(name);
    }

    /// <summary>
    /// Two services fail on the same URL while the first dialog is still open, so they must share
    /// that one dialog.
    /// </summary>
    [Fact]
    public void WithoutAnErrorCallTheRetryDialogAsksOncePerUrlAndItsConfirmRestarts()
    {
        var dialogs = new Dialogs();
        HttpDownloadService.RetryDialog = dialogs;
        using var nginx = new NginxServer(_site);
        string url = nginx.Url("missing.bin");
        Run first = Download(url, "downloads/m.bin", 0, withErrorCall: false);
        Assert.True(StepUntil(() => dialogs.Shown.Count == 1, 30));
        Run second = Download(url, "downloads/m.bin", 0, withErrorCall: false);
        Step(60);
        // Two log lines prove that the second service has asked as well; without this wait a
        // single dialog might only mean that it had not failed yet.
        Assert.True(StepUntil(() => LogLines().Count(l => l.Contains("askRetryDownload des:", StringComparison.Ordinal)) >= 2, 30));
        Step(5);
        Assert.Single(dialogs.Shown);
        Assert.Equal("Network request exception, please try again!", dialogs.Shown[0].Text);
        Assert.StartsWith("NotifyRetryDialog@HttpDownloadService ID_HASH:", dialogs.Shown[0].Name);

        // The confirm closes nothing by itself; the restart asks again once the name is free.
        dialogs.Open.Clear();
        dialogs.Shown[0].Confirm();
        Assert.True(StepUntil(() => dialogs.Shown.Count == 2, 30));
        // The file is still missing after the restart, so neither download can have reached its
        // end callback.
        Assert.False(first.Ended || second.Ended);
    }
}
