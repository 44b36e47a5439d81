using System.Diagnostics;
using System.Globalization;
using System.IO.Hashing;
using Engine;
using QxFrame;
using QxFrame.Tests;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Update;

/// <summary>
/// The demo's hot update in child clients against the nginx configuration the project ships, serving the update its
/// build script makes: an update killed (SIGKILL) in the middle of its fragments and started again resumes and ends with
/// the files of a run never cut short; an update changed after its signing is refused.
/// </summary>
[Collection(UpdateSite.Collection)]
public sealed class HotUpdateTest : IDisposable
{
    private const string BigBundle = "AssetBundles/Linux/demo/update";

    // A per-connection rate for runs whose pace does not matter.
    private const string Fast = "64m";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxhotupdate-" + Guid.NewGuid().ToString("N"));
    private readonly UpdateSite _site;

    public HotUpdateTest(UpdateSite site)
    {
        _site = site;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("bundle", "downloading AssetBundles/Linux/demo/update failed")]
    [InlineData("version file", "the update is refused: Resource.ini_ is not the signed one")]
    [InlineData("key", "the update is refused: the signature does not match")]
    public void AnUpdateChangedAfterItsSigningIsRefusedAndNothingOfItIsInstalled(string changed, string refusal)
    {
        string server = _site.CopyTo(Path.Combine(_dir, "server"));
        string site = Path.Combine(server, "site");
        switch (changed)
        {
            case "bundle":
                byte[] bundle = File.ReadAllBytes(Path.Combine(site, BigBundle));
                bundle[bundle.Length / 2] ^= 0x40;
                File.WriteAllBytes(Path.Combine(site, BigBundle), bundle);
                break;
            case "version file":
                File.AppendAllText(Path.Combine(site, "Resource.ini_"), "ResourceVersionName = 1.0.0.9\n");
                break;
            case "key":
                string key = Path.Combine(_dir, "other-key.pem");
                Tool.Check("openssl", "ecparam", "-name", "prime256v1", "-genkey", "-noout", "-out", key);
                Tool.Check("dotnet", Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), "sign-update", "--folder", site, "--key", key);
                break;
        }
        using var nginx = new ShippedNginx(server, rate: Fast);
        string home = Path.Combine(_dir, "home");
        using Process client = StartClient(home, nginx.Url);
        try
        {
            Assert.True(WaitFor(() => LogText(home).Contains("[HotUpdate] " + refusal, StringComparison.Ordinal), 90),
                "no refusal:\n" + Tail(LogText(home)));
        }
        finally
        {
            Kill(client);
        }
        Assert.DoesNotContain("[HotUpdate] updated", LogText(home));
        string assets = Path.Combine(StorageRoot(home), "Assets");
        Assert.False(Directory.Exists(assets) && Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories).Any(),
            "files of the refused update were installed");
    }

    [Fact]
    public void AnInstalledUpdateChangedOnDiskIsDroppedAtTheNextStart()
    {
        using var nginx = new ShippedNginx(_site.CopyTo(Path.Combine(_dir, "server")), rate: Fast);
        string home = Path.Combine(_dir, "home");
        RunToTheEnd(home, nginx.Url);
        string assets = Path.Combine(StorageRoot(home), "Assets");
        File.AppendAllText(Path.Combine(assets, "AssetDatabase.manifest"), "demo/evil|1|00000000000000000000000000000000|1\n");

        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "config") };
        var (code, output, error) = Tool.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), .. FirstStageRun], env: env);
        Assert.True(code == 0, output + error);
        Assert.Contains("AssetDatabase.manifest is not the signed update's", LogText(home));
        Assert.False(File.Exists(Path.Combine(assets, "AssetDatabase.manifest")) || File.Exists(Path.Combine(assets, "Resource.ini_")));
        Assert.Contains("CurrentVersion:1.0.0.1/", output + error);
        Assert.DoesNotContain("CurrentVersion:1.0.0.2/", output + error);
    }

    private void ASignedButMalformedUpdateIsRefused(string change, string refusal)
    {
        string server = _site.CopyTo(Path.Combine(_dir, "server"));
        string site = Path.Combine(server, "site");
        string resource = Path.Combine(site, "Resource.ini_"), database = Path.Combine(site, "AssetDatabase.manifest");
        switch (change)
        {
            case "version parts":
                File.WriteAllText(resource, File.ReadAllText(resource).Replace("= 1.0.0.2", "= 1.0.0.2.7.8.9", StringComparison.Ordinal));
                break;
            case "version past 32 bits":
                File.WriteAllText(resource, File.ReadAllText(resource).Replace("= 1.0.0.2", "= 99999999999.0.0.2", StringComparison.Ordinal));
                break;
            case "cut database":
                // The last record's head line cut after its CRC, with no line of assets after it.
                string[] lines = File.ReadAllText(database).TrimEnd('\n').Split('\n');
                string head = lines[^2];
                File.WriteAllText(database, string.Join('\n', lines[..^2]) + "\n" + head[..head.IndexOf('|', head.IndexOf('|') + 1)] + "\n");
                break;
        }
        Tool.Check("dotnet", Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), "sign-update", "--folder", site,
            "--key", Tool.RepoFile("src", "Client", "Keys", "demo-update-key.pem"));
        using var nginx = new ShippedNginx(server, rate: Fast);
        string home = Path.Combine(_dir, "home");
        using Process client = StartClient(home, nginx.Url);
        try
        {
            Assert.True(WaitFor(() => LogText(home).Contains("[HotUpdate] " + refusal, StringComparison.Ordinal), 90),
                "no refusal:\n" + Tail(LogText(home)));
        }
        finally
        {
            Kill(client);
        }
        Assert.DoesNotContain("up to date", LogText(home));
        Assert.DoesNotContain("[HotUpdate] installed", LogText(home));
    }

    private void TheVersionFileGoesInLastAndAFinishedInstallsStagingGoes()
    {
        using var nginx = new ShippedNginx(_site.CopyTo(Path.Combine(_dir, "server")), rate: Fast);
        string home = Path.Combine(_dir, "home");
        RunToTheEnd(home, nginx.Url);
        string log = LogText(home);
        // The file that declares the version is installed last; each bundle's check is in the log.
        const string installed = "[HotUpdate] installed ";
        string[] order = log.Split('\n').Where(l => l.Contains(installed, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(installed, StringComparison.Ordinal) + installed.Length)..].Trim()).ToArray();
        Assert.Equal(["update.manifest", "update.manifest.sig", "AssetDatabase.manifest", "Resource.ini_"], order[1..]);
        Assert.EndsWith("bundle(s)", order[0]);
        Assert.Contains(log.Split('\n'), l => l.Contains("[HotUpdate] verified " + BigBundle["AssetBundles/Linux/".Length..] + ": SHA-256", StringComparison.Ordinal));
        Assert.Contains(log.Split('\n'), l => l.Contains("PatchAction verified SHA-256 of the signed manifest: ", StringComparison.Ordinal));
        Assert.Contains(log.Split('\n'), l => l.Contains("[HttpDownloadService]verified SHA-256 of the signed manifest: ", StringComparison.Ordinal));

        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "config") };

        // Killed in the install's last step: the whole install stays, and so does its staging folder, until the next start.
        Directory.CreateDirectory(Path.Combine(Staging(home), "Patches", "demo"));
        File.WriteAllText(Path.Combine(Staging(home), "Patches", "demo", "left.patch"), "left behind");
        var (code, output, error) = Tool.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), .. FirstStageRun], env: env);
        Assert.True(code == 0, output + error);
        Assert.False(Directory.Exists(Staging(home)), "the installed version's staging folder stayed");
        Assert.Contains("CurrentVersion:1.0.0.2/", output + error);
    }

    private void AnInstallCutShortIsFetchedAgain()
    {
        using var nginx = new ShippedNginx(_site.CopyTo(Path.Combine(_dir, "server")), rate: Fast);
        string home = Path.Combine(_dir, "home");
        RunToTheEnd(home, nginx.Url);
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "config") };
        string assets = Path.Combine(StorageRoot(home), "Assets");

        // Killed between the version files: the version declared, its asset database not in place.
        File.Delete(Path.Combine(assets, "AssetDatabase.manifest"));
        int updates = Count(LogText(home), "[HotUpdate] updated to 1.0.0.2");
        using (Process client = StartClient(home, nginx.Url))
        {
            try
            {
                Assert.True(WaitFor(() => Count(LogText(home), "[HotUpdate] updated to 1.0.0.2") > updates || client.HasExited, 120),
                    "the update was not fetched again:\n" + Tail(LogText(home)));
            }
            finally
            {
                Kill(client);
            }
        }
        Assert.Contains("is unfinished (AssetDatabase.manifest is missing)", LogText(home));
        Assert.Equal(updates + 1, Count(LogText(home), "[HotUpdate] updated to 1.0.0.2"));
        Assert.True(File.Exists(Path.Combine(assets, "AssetDatabase.manifest")));
        var (code, output, error) = Tool.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), .. FirstStageRun], env: env);
        Assert.True(code == 0, output + error);
        Assert.Contains("CurrentVersion:1.0.0.2/", output + error);
        Assert.DoesNotContain("External AssetDatabase.manifest not exist", LogText(home).Split("[HotUpdate] updated to 1.0.0.2")[^1]);
    }

    private static int Count(string text, string part) => text.Split(part).Length - 1;

    // A headless start that ends once the first stage runs (the frames are only a bound).
    private static readonly string[] FirstStageRun = ["--headless", "--until", "DemoStage Enter: the first Lua stage is running", "--frames", "3000"];

    /// <summary>Signed updates that cannot be read: classes of their own, as each runs the client and its server.</summary>
    [Collection(UpdateSite.Collection)]
    public sealed class MalformedTest(UpdateSite site) : IDisposable
    {
        private readonly HotUpdateTest _test = new(site);

        [Theory]
        [InlineData("version parts", "the offered resource version 1.0.0.2.7.8.9 cannot be read")]
        [InlineData("version past 32 bits", "the offered resource version 99999999999.0.0.2 cannot be read")]
        [InlineData("cut database", "the update's asset database cannot be read")]
        public void ASignedButMalformedUpdateIsRefused(string change, string refusal) => _test.ASignedButMalformedUpdateIsRefused(change, refusal);

        public void Dispose() => _test.Dispose();
    }

    /// <summary>The install's order and the staging a finished install leaves.</summary>
    [Collection(UpdateSite.Collection)]
    public sealed class InstallTest(UpdateSite site) : IDisposable
    {
        private readonly HotUpdateTest _test = new(site);

        [Fact]
        public void TheVersionFileGoesInLastAndAFinishedInstallsStagingGoes() => _test.TheVersionFileGoesInLastAndAFinishedInstallsStagingGoes();

        public void Dispose() => _test.Dispose();
    }

    /// <summary>An install cut short, repaired at the next start.</summary>
    [Collection(UpdateSite.Collection)]
    public sealed class RepairTest(UpdateSite site) : IDisposable
    {
        private readonly HotUpdateTest _test = new(site);

        [Fact]
        public void AnInstallCutShortIsFetchedAgain() => _test.AnInstallCutShortIsFetchedAgain();

        public void Dispose() => _test.Dispose();
    }

    // In a process of its own, as every in-process start-up of the client. The big bundle's bytes stop at the gate
    // part of the way, so the picture is taken while the download is under way, however busy the machine.
    [WindowFact]
    public void TheWindowShowsTheDownloadsProgress()
    {
        string server = _site.CopyTo(Path.Combine(_dir, "server"));
        using var gate = new GatedFileServer(Path.Combine(server, "site"), BigBundle);
        // Once the size is asked and both fragments of the threads are asked for, some of their bytes go through (the
        // size's answer, dropped by the client, takes no more than a piece of them).
        Task let = Task.Run(() =>
        {
            gate.AwaitRequests(1 + Client.Update.HotUpdater.Threads);
            gate.Let(600 << 10);
        });
        string shot = Path.Combine(_dir, "progress.png");
        (int code, string output) = ChildProcess.Run(TimeSpan.FromSeconds(180), nameof(HotUpdateTest) + "." + nameof(ShowTheProgress),
            gate.Url(""), Path.Combine(_dir, "home"), shot);
        Assert.True(code == 0, output);
        Assert.True(let.IsCompletedSuccessfully);
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The bar below the status line (x 24..784, y 138..148): filled from its left end, not yet to its right one.
        bool Fill(int x)
        {
            int i = (143 * image.Width + x) * 4;
            return Math.Abs(image.Data[i] - 242) < 12 && Math.Abs(image.Data[i + 1] - 191) < 12 && Math.Abs(image.Data[i + 2] - 64) < 12;
        }
        Assert.True(Fill(26), "the progress bar shows nothing downloaded");
        Assert.False(Fill(780), "the progress bar shows the download ended");
    }

    /// <summary>Child process: the client in a window, updating from args[0] under the data root args[1]; a picture of the download under way goes to args[2].</summary>
    public static void ShowTheProgress(string[] args)
    {
        using var player = new EnginePlayer(new EnginePlayerOptions
        {
            Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, DataRoot = args[1], Title = "update test",
        });
        Client.Update.HotUpdate.ServerUrl = args[0];
        StartScene.Build();
        Client.Update.HotUpdater? updater = null;
        // Some hundreds of kilobytes came through the gate and a progress tick counted them.
        Assert.True(Frames.StepUntil(player, () => (updater ??= EngineObject.FindObjectOfType<Client.Update.HotUpdater>()) is
            { Phase: Client.Update.UpdatePhase.Downloading, DoneBytes: >= 256 << 10 }), "the download did not get under way: " + updater?.Status);
        Assert.Equal("1.0.0.2", updater!.OfferedVersion);
        Assert.True(updater.DoneBytes < updater.TotalBytes);
        player.Renderer.RequestScreenshot(args[2]);
        player.StepFrame();
    }

    private static string StorageRoot(string home) => Path.Combine(home, "QxFrame", "QxFrame", "plinthar");

    private static string Staging(string home) => Path.Combine(StorageRoot(home), "HotUpdate", "1.0.0.2");

    private static string LogText(string home)
    {
        string folder = Path.Combine(StorageRoot(home), "log");
        if (!Directory.Exists(folder))
            return "";
        return string.Join("\n", Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(ReadWhileLogged));
    }

    // A client starting on a file takes it for itself for a moment (it cuts a killed run's zero tail), and .NET's own
    // readers honour that lock: such a read is tried again once the moment has passed.
    private static string ReadWhileLogged(string file)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(fs).ReadToEnd();
            }
            catch (IOException) when (attempt < 200 && File.Exists(file))
            {
                Thread.Yield();
            }
        }
    }

    // Runs may share a log file, so the state file's reads are counted over all of them.
    private static int Resumes(string home) =>
        LogText(home).Split('\n').Count(l => l.Contains("DeserializeFromFile DownloadCount:", StringComparison.Ordinal));

    private static Process StartClient(string home, string url)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "config") };
        Process p = Tool.Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), "--headless", "--update-url", url], env: env);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The client runs until closed: once its log says the update ended, its files are in place.
    private static void RunToTheEnd(string home, string url)
    {
        using Process client = StartClient(home, url);
        try
        {
            Assert.True(WaitFor(() => LogText(home).Contains("[HotUpdate] updated to 1.0.0.2", StringComparison.Ordinal)
                                      || LogText(home).Contains("[HotUpdate]", StringComparison.Ordinal) && client.HasExited, 120),
                "the update did not end:\n" + Tail(LogText(home)));
            Assert.Contains("[HotUpdate] updated to 1.0.0.2", LogText(home));
        }
        finally
        {
            Kill(client);
        }
    }

    private static void Kill(Process client)
    {
        if (!client.HasExited)
            client.Kill(); // SIGKILL, the client's own pid
        client.WaitForExit();
    }

    private void KilledDuringTheDownloadTheUpdateResumesWithTheMissingFragmentsAndEndsWithTheSameFiles()
    {
        // The run never cut short gives the files to compare with; it needs no pace of its own.
        string whole = Path.Combine(_dir, "whole");
        using (var fast = new ShippedNginx(_site.CopyTo(Path.Combine(_dir, "fast")), rate: Fast))
            RunToTheEnd(whole, fast.Url);
        // The shipped pace: a fragment takes seconds, so the state file is seen with one whole and the others under way.
        using var nginx = new ShippedNginx(_site.CopyTo(Path.Combine(_dir, "server")));
        int afterWhole = 0;

        // Killed once the big bundle's state file records a finished fragment and both threads in the middle of theirs.
        string cut = Path.Combine(_dir, "cut");
        string state = Path.Combine(Staging(cut), BigBundle + ".ccfg");
        FlagmentManager? saved = null;
        using (Process client = StartClient(cut, nginx.Url))
        {
            bool caught = WaitFor(() =>
            {
                FlagmentManager? plan = ReadState(state);
                if (plan is null || plan.getDownloadedCount() >= plan.getTotalSize())
                    return false;
                // Every fragment a thread has asked for has recorded bytes, so no range of the resumed run was asked before.
                List<DownFlagment> fragments = Fragments(plan).ToList();
                return fragments.Any(f => f.getDownloadCount() == f.mFlagmentSizeTotal)
                       && fragments.Count(f => f.getDownloadCount() > 0 && f.getDownloadCount() < f.mFlagmentSizeTotal) == Client.Update.HotUpdater.Threads;
            }, 60, pollMs: 5);
            Kill(client);
            Assert.True(caught, "no state with a finished fragment was seen:\n" + Tail(LogText(cut)));
        }
        Assert.False(File.Exists(Path.Combine(StorageRoot(cut), "Assets", "Resource.ini_")), "the update was installed before its download ended");
        saved = ReadState(state);
        Assert.NotNull(saved);
        Assert.True(saved.getDownloadedCount() < saved.getTotalSize());
        int afterCut = nginx.Settled();
        int resumesBefore = Resumes(cut);

        RunToTheEnd(cut, nginx.Url);
        int afterResume = nginx.Settled();
        Assert.True(Resumes(cut) > resumesBefore, "the second start did not read the state file");

        List<ShippedNginx.Request> all = nginx.Requests();
        List<ShippedNginx.Request> first = all.Take(afterCut).Skip(afterWhole).ToList();
        List<ShippedNginx.Request> resumed = all.Take(afterResume).Skip(afterCut).ToList();
        // The resumed run fetches exactly the parts of the big bundle that the state file left missing, and no file that
        // the first run finished; no range of either run is asked twice.
        string[] missing = Fragments(saved).Where(f => f.getDownloadCount() < f.mFlagmentSizeTotal)
            .Select(f => "bytes=" + (f.mStartRange + f.getDownloadCount()) + "-" + f.mEndRange).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(missing);
        Assert.True(missing.Length < saved.getFlagmentCount());
        Assert.Equal(missing, resumed.Where(r => r.Uri == "/" + BigBundle).Select(r => r.Range).Order(StringComparer.Ordinal).ToArray());
        var finishedFirst = first.Where(r => r.Range != "-" && r.Uri != "/" + BigBundle).Select(r => r.Uri).ToHashSet();
        Assert.DoesNotContain(resumed, r => finishedFirst.Contains(r.Uri));
        var ranged = first.Concat(resumed).Where(r => r.Range != "-").Select(r => r.Uri + " " + r.Range).ToList();
        Assert.Equal(ranged.Count, ranged.Distinct().Count());

        // The same files, byte for byte, as the run that was never cut short; no staging left behind.
        Assert.Equal(Crcs(Path.Combine(StorageRoot(whole), "Assets")), Crcs(Path.Combine(StorageRoot(cut), "Assets")));
        Assert.False(Directory.Exists(Staging(whole)) || Directory.Exists(Staging(cut)));
    }

    /// <summary>
    /// The update killed in the middle of its fragments and started again, at a phone's pace: a class of its own, as its
    /// download takes its seconds by design.
    /// </summary>
    [Collection(UpdateSite.Collection)]
    public sealed class ResumeTest(UpdateSite site) : IDisposable
    {
        private readonly HotUpdateTest _test = new(site);

        [Fact]
        public void KilledDuringTheDownloadTheUpdateResumesWithTheMissingFragmentsAndEndsWithTheSameFiles() =>
            _test.KilledDuringTheDownloadTheUpdateResumesWithTheMissingFragmentsAndEndsWithTheSameFiles();

        public void Dispose() => _test.Dispose();
    }

    private static FlagmentManager? ReadState(string path)
    {
        if (!File.Exists(path))
            return null;
        var plan = new FlagmentManager(0, 0);
        // The guid is the URL's hash; any plan for this file does.
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new BinaryReader(fs);
            reader.ReadInt32();
            int guid = reader.ReadInt32();
            fs.Close();
            return plan.DeserializeFromFile(path, guid) ? plan : null;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException)
        {
            return null;
        }
    }

    private static IEnumerable<DownFlagment> Fragments(FlagmentManager plan) =>
        Enumerable.Range(0, plan.getFlagmentCount()).Select(i => plan.getFlagmentAt(i)!);

    private static SortedDictionary<string, uint> Crcs(string folder) =>
        new(Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "log" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Crc32.HashToUInt32(File.ReadAllBytes(f))), StringComparer.Ordinal);

    private static bool WaitFor(Func<bool> condition, double seconds, int pollMs = 100)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
                return true;
            Thread.Sleep(pollMs);
        }
        return condition();
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];

    /// <summary>
    /// tools/update-server/nginx.conf as shipped, on a free port instead of its fixed one, with the update's folder as
    /// its prefix. Its access log gives status, bytes, the range asked ("-" for none) and the URI of every request.
    /// </summary>
    private sealed class ShippedNginx : IDisposable
    {
        private readonly Process _process;
        private readonly string _prefix;

        public readonly record struct Request(int Status, long Bytes, string Range, string Uri);

        /// <param name="rate">The per-connection rate in place of the shipped one; none keeps it.</param>
        public ShippedNginx(string prefix, string? rate = null)
        {
            _prefix = prefix;
            string shipped = File.ReadAllText(Tool.RepoFile("tools", "update-server", "nginx.conf"));
            Assert.Contains("listen 127.0.0.1:18035;", shipped);
            Assert.Contains("limit_rate 128k;", shipped);
            if (rate is not null)
                shipped = shipped.Replace("limit_rate 128k;", "limit_rate " + rate + ";", StringComparison.Ordinal);
            for (int attempt = 0; ; attempt++)
            {
                Port = Tool.FreePort();
                string conf = Path.Combine(prefix, "nginx.conf");
                File.WriteAllText(conf, shipped.Replace("listen 127.0.0.1:18035;", "listen 127.0.0.1:" + Port + ";", StringComparison.Ordinal));
                _process = Tool.Start("/usr/sbin/nginx", ["-p", prefix + "/", "-c", conf]);
                if (Tool.WaitForPort(Port, _process))
                    return;
                Tool.Stop(_process);
                if (attempt >= 3)
                    throw new InvalidOperationException("nginx did not start: " + File.ReadAllText(Path.Combine(prefix, "logs", "error.log")));
            }
        }

        public int Port { get; private set; }

        public string Url => "http://127.0.0.1:" + Port + "/";

        public List<Request> Requests()
        {
            var list = new List<Request>();
            string log = Path.Combine(_prefix, "logs", "access.log");
            if (!File.Exists(log))
                return list;
            using var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(fs);
            while (reader.ReadLine() is { } line)
            {
                // status bytes "range" uri
                int open = line.IndexOf('"', StringComparison.Ordinal), close = line.IndexOf('"', open + 1);
                string[] head = line[..open].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                list.Add(new Request(int.Parse(head[0], CultureInfo.InvariantCulture), long.Parse(head[1], CultureInfo.InvariantCulture),
                    line[(open + 1)..close], line[(close + 2)..]));
            }
            return list;
        }

        // Waits until the log stops growing: every request of a run that ended is in it.
        public int Settled()
        {
            int count = -1;
            for (int quiet = 0; quiet < 3;)
            {
                Thread.Sleep(200);
                int now = Requests().Count;
                quiet = now == count ? quiet + 1 : 0;
                count = now;
            }
            return count;
        }

        public void Dispose() => Tool.Stop(_process);
    }
}

/// <summary>The demo's update, built once by tools/update-server/build from the client of the test's output folder.</summary>
public sealed class UpdateSite : IDisposable
{
    /// <summary>The test classes that share one build.</summary>
    public const string Collection = "update site";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qxupdatesite-" + Guid.NewGuid().ToString("N"));

    public UpdateSite()
    {
        string built = Tool.CheckIn(Tool.RepoFile(), Tool.RepoFile("tools", "update-server", "build"), AppContext.BaseDirectory, _folder);
        Assert.Contains("patch(es)", built);
    }

    /// <summary>A copy of the update's "site" folder in <paramref name="server"/> (made), ready to be nginx's prefix.</summary>
    public string CopyTo(string server)
    {
        Directory.CreateDirectory(server);
        Tool.Check("cp", "-r", Path.Combine(_folder, "site"), Path.Combine(server, "site"));
        Directory.CreateDirectory(Path.Combine(server, "logs"));
        Directory.CreateDirectory(Path.Combine(server, "temp"));
        return server;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

[CollectionDefinition(UpdateSite.Collection)]
public sealed class UpdateSiteCollection : ICollectionFixture<UpdateSite>;
