using System.Collections;
using System.Globalization;
using Engine;
using QxFrame;
using QxPlugins;

namespace Client.Update;

/// <summary>Where a hot update stands.</summary>
public enum UpdatePhase
{
    Waiting,
    Checking,
    Downloading,
    Patching,
    Verifying,
    Installing,
    Restarting,
    Updated,
    UpToDate,
    Failed,
}

/// <summary>
/// Checks the update server (<see cref="HotUpdate.ServerUrl"/>) once the first stage is shown: when it offers a newer
/// resource version for this package, fetches the update's files in resumable fragments, patches the bundles it ships
/// as patches, checks every file against its CRC-32 and the signed manifest, installs the update into the download root
/// and restarts the game on it (<see cref="RestartGame"/>). Shows where it stands in the corner of the window.
/// </summary>
/// <remarks>
/// Nothing it fetched is used before it all checks out: a failure leaves the client on what it had, logged and shown;
/// the next start resumes from the staging folder. Main thread; downloads and patches run on the framework's workers.
/// </remarks>
public sealed class HotUpdater : Behaviour, IGuiHandler
{
    /// <summary>Download threads per file.</summary>
    public const int Threads = 2;

    /// <summary>Seconds between progress ticks, each of which saves the download's state file.</summary>
    public const float ProgressSeconds = 0.2f;

    /// <summary>Seconds the result stays on screen.</summary>
    public const float ResultSeconds = 6;

    /// <summary>Real seconds the restart waits for the current stage to make way.</summary>
    public const float StageSwitchSeconds = 30;

    private readonly GuiStyle _box = new() { FontSize = 16, Alignment = TextAnchor.MiddleLeft, Background = new Color(0.05f, 0.05f, 0.08f, 0.85f) };
    private readonly GuiStyle _bar = new() { Background = new Color(0.2f, 0.2f, 0.25f, 1) };
    private readonly GuiStyle _fill = new() { Background = new Color(0.95f, 0.75f, 0.25f, 1) };
    private float _shownUntil = float.MaxValue;
    private UpdateManifest? _inForce;
    private bool _replaced;

    /// <summary>Where the update stands.</summary>
    public UpdatePhase Phase { get; private set; } = UpdatePhase.Waiting;

    /// <summary>What the overlay says about it.</summary>
    public string Status { get; private set; } = "Waiting for the game";

    /// <summary>Bytes fetched of <see cref="TotalBytes"/> in this run.</summary>
    public long DoneBytes { get; private set; }

    /// <summary>Bytes this run fetches.</summary>
    public long TotalBytes { get; private set; }

    /// <summary>The resource version the server offers; empty until checked.</summary>
    public string OfferedVersion { get; private set; } = "";

    /// <summary>Raised once with the phase the update ended in (<see cref="UpdatePhase.Updated"/>, up to date or failed).</summary>
    public event Action<UpdatePhase>? Ended;

    protected override void Start() => EngineCoroutine.StartCoroutine(this, Run(), null);

    public void OnGui()
    {
        if (Phase == UpdatePhase.Waiting || Time.RealtimeSinceStartup > _shownUntil)
            return;
        var box = new Rect(24, 104, 760, 30);
        Gui.Box(box, "Hot update: " + Status, _box);
        if (Phase != UpdatePhase.Downloading || TotalBytes <= 0)
            return;
        var bar = new Rect(24, 138, 760, 10);
        Gui.Box(bar, "", _bar);
        Gui.Box(new Rect(bar.X, bar.Y, bar.Width * Math.Clamp((float)DoneBytes / TotalBytes, 0, 1), bar.Height), "", _fill);
    }

    private IEnumerator Run()
    {
        while (SystemManager.getInstance() is not { systemReady: true } manager || manager.GetStage() is null)
            yield return null;
        yield return Check(HotUpdate.ServerUrl!);
        _shownUntil = Time.RealtimeSinceStartup + ResultSeconds;
        Ended?.Invoke(Phase);
    }

    private IEnumerator Check(string server)
    {
        if (!server.EndsWith('/'))
            server += "/";
        Enter(UpdatePhase.Checking, "checking " + server);
        var fetched = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string? error = null;
        foreach (string name in (string[])[UpdateManifest.FileName, UpdateManifest.SignatureFileName, .. HotUpdate.VersionFiles])
        {
            yield return HttpRequestService.GetRequestBytes(server + name, bytes => fetched[name] = bytes, 2, e => error ??= name + ": " + e);
            if (error is not null)
            {
                Fail("the server cannot be read (" + error + ")");
                yield break;
            }
        }

        string platform = BaseLoader.GetPlatformFolderForAssetBundles() ?? "";
        string key = QxFrameConfig.Instance.UpdatePublicKey();
        byte[] manifestBytes = fetched[UpdateManifest.FileName], signature = fetched[UpdateManifest.SignatureFileName];
        // First only to read the version: the staging folder is named after it.
        if (UpdateManifest.Verify(manifestBytes, signature, key, HotUpdate.StagingRoot, out string? refused) is not { } signedList)
        {
            Fail("the update is refused: " + refused);
            yield break;
        }
        foreach (string name in HotUpdate.VersionFiles)
        {
            if (!HotUpdate.Matches(signedList, name, fetched[name]))
            {
                Fail("the update is refused: " + name + " is not the signed one");
                yield break;
            }
        }
        var offered = new Dictionary<string, string>();
        VersionInfo.Parse(System.Text.Encoding.UTF8.GetString(fetched["Resource.ini_"]), offered);
        OfferedVersion = offered.GetValueOrDefault("ResourceVersionName", "");
        string baseVersion = offered.GetValueOrDefault("BaseVersionName", "");
        if (baseVersion != VersionInfo.PackageVersionName)
        {
            End(UpdatePhase.UpToDate, "the server's resources " + OfferedVersion + " are for package " + baseVersion + ", not "
                                      + VersionInfo.PackageVersionName);
            yield break;
        }
        // The version names the staging folder: digits and dots only.
        if (OfferedVersion.Length == 0 || !OfferedVersion.All(c => char.IsAsciiDigit(c) || c == '.'))
        {
            Fail("the server offers no readable resource version");
            yield break;
        }
        if (!VersionInfo.TryReadVersionCode(OfferedVersion, out int offeredCode))
        {
            Fail("the offered resource version " + OfferedVersion + " cannot be read");
            yield break;
        }
        if (offeredCode <= VersionInfo.ResourceVersionCode)
        {
            End(UpdatePhase.UpToDate, "resources " + VersionInfo.ResourceVersionName + " are up to date");
            yield break;
        }

        string staging = HotUpdate.StagingRoot + OfferedVersion + "/";
        DropOtherStagings(OfferedVersion);
        UpdateManifest manifest = UpdateManifest.Verify(manifestBytes, signature, key, staging, out _)!;
        var database = new QxAssetDatabase();
        try
        {
            database.Load(System.Text.Encoding.UTF8.GetString(fetched["AssetDatabase.manifest"]), strict: true);
        }
        catch (FormatException e)
        {
            Fail("the update's asset database cannot be read: " + e.Message);
            yield break;
        }
        string packaged = Application.StreamingAssetsPath + "/" + UpdatePlan.BundlePrefix(platform);
        UpdatePlan plan = UpdatePlan.Make(manifest, database, packaged, platform);
        // The fragment downloads and the patches check what they write against it; a failure puts the one before back.
        _inForce = UpdateManifest.Current;
        _replaced = true;
        UpdateManifest.Current = manifest;
        Diagnostic.Log("[HotUpdate] " + VersionInfo.ResourceVersionName + " -> " + OfferedVersion + ": " + plan.Bundles.Count + " bundle(s), "
                       + plan.Downloads.Count + " file(s) of " + plan.DownloadBytes + " bytes to fetch, " + plan.Patches.Count + " patch(es)", true);

        yield return FetchAll(plan, server, staging);
        if (Phase == UpdatePhase.Failed)
            yield break;
        yield return PatchAll(plan, staging);
        if (Phase == UpdatePhase.Failed)
            yield break;

        Enter(UpdatePhase.Verifying, "checking " + plan.Bundles.Count + " bundle(s)");
        yield return null;
        string prefix = UpdatePlan.BundlePrefix(platform);
        foreach (string bundle in plan.Bundles)
        {
            string file = staging + prefix + bundle;
            uint crc = database.GetAssetBundleCRC(bundle, BundleLocation.Internal);
            if (!manifest.VerifyEntry(prefix + bundle, file) || crc != 0 && FileUtils.getCRC(file) != crc)
            {
                HotUpdate.Delete(file);
                Fail(bundle + " does not check out; it is fetched again at the next start");
                yield break;
            }
            Diagnostic.Log("[HotUpdate] verified " + bundle + ": SHA-256 of the signed list"
                           + (crc != 0 ? ", CRC " + Hex(crc) : ""), true);
        }

        Enter(UpdatePhase.Installing, "installing " + OfferedVersion);
        yield return null;
        try
        {
            Install(plan, staging, prefix, fetched);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("installing failed: " + e.Message);
            yield break;
        }
        UpdateManifest.Current = UpdateManifest.Verify(manifestBytes, signature, key, HotUpdate.DownloadRoot, out _);
        _replaced = false;

        Enter(UpdatePhase.Restarting, "restarting on " + OfferedVersion);
        yield return RestartGame(plan.Bundles.Append(platform).ToList(), platform);
        End(UpdatePhase.Updated, "updated to " + VersionInfo.ResourceVersionName);
    }

    // The plan's files one after another, each in resumable fragments; a failure ends in Failed.
    private IEnumerator FetchAll(UpdatePlan plan, string server, string staging)
    {
        TotalBytes = plan.DownloadBytes;
        long before = 0;
        for (int i = 0; i < plan.Downloads.Count; i++)
        {
            UpdatePlan.Download d = plan.Downloads[i];
            Enter(UpdatePhase.Downloading, "");
            var fetch = new Fetch();
            var service = new HttpDownloadService { errorCall = fetch.Fail };
            string label = "downloading " + OfferedVersion + ", file " + (i + 1) + " of " + plan.Downloads.Count + " (" + d.Name + ")";
            void Progress(long done)
            {
                DoneBytes = before + done;
                Status = label + string.Format(CultureInfo.InvariantCulture, ", {0:0.0} of {1:0.0} MB", DoneBytes / 1048576.0, TotalBytes / 1048576.0);
            }
            Progress(0);
            service.startDownloadService(server + EscapePath(d.Name), staging + d.Name, (int)d.Size, Threads, null,
                (done, _, _) => Progress(done), (_, _, _) => fetch.Ended = true, SceneObject, ProgressSeconds, d.Crc);
            while (!fetch.Ended && fetch.Error is null)
                yield return null;
            if (fetch.Error is { } failed)
            {
                service.close();
                Fail("downloading " + d.Name + " failed: " + failed);
                yield break;
            }
            before += d.Size;
            Progress(0);
        }
    }

    // The plan's patches on the framework's workers; a failure ends in Failed.
    private IEnumerator PatchAll(UpdatePlan plan, string staging)
    {
        if (plan.Patches.Count == 0)
            yield break;
        Enter(UpdatePhase.Patching, "patching " + plan.Patches.Count + " bundle(s)");
        int? result = null;
        BsdiffDelegate.delegate_PatchFiles(plan.Patches.Select(p => p.OldFile).ToList(), plan.Patches.Select(p => staging + p.NewName).ToList(),
            plan.Patches.Select(p => staging + p.PatchName).ToList(), plan.Patches.Select(p => Hex(p.OldCrc)).ToList(),
            plan.Patches.Select(p => Hex(p.NewCrc)).ToList(), code => result ??= code, null, false);
        while (result is null)
            yield return null;
        if (result != BsdiffDelegate.Success)
            Fail("patching failed (code " + result + ")");
    }

    // Bundles first, then the signed list, then the asset database and last "Resource.ini_": it declares the version,
    // so until it is in place the start-up check sees the install as unfinished and the update is fetched again.
    private static void Install(UpdatePlan plan, string staging, string prefix, Dictionary<string, byte[]> fetched)
    {
        string root = HotUpdate.DownloadRoot;
        foreach (string bundle in plan.Bundles)
        {
            string target = root + prefix + bundle;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(staging + prefix + bundle, target, overwrite: true);
        }
        Diagnostic.Log("[HotUpdate] installed " + plan.Bundles.Count + " bundle(s)", true);
        foreach (string name in (string[])[UpdateManifest.FileName, UpdateManifest.SignatureFileName, .. HotUpdate.VersionFiles])
        {
            string target = root + name;
            File.WriteAllBytes(target + ".tmp", fetched[name]);
            File.Move(target + ".tmp", target, overwrite: true);
            Diagnostic.Log("[HotUpdate] installed " + name, true);
        }
        Directory.Delete(staging, recursive: true);
    }

    /// <summary>
    /// Starts the game again on the installed update: the current stage makes way for an empty one, so its assets are
    /// released; the updated bundles are forgotten, the version files and the downloaded asset database read again, and
    /// the first stage shown anew.
    /// </summary>
    // The asset database is read again, then the Lua VM restarts: its scripts come from the new bundles and it enters the
    // first stage anew.
    private IEnumerator RestartGame(List<string> bundles, string platform)
    {
        Diagnostic.Log("[HotUpdate] restart", true);
        SystemManager.showStage(typeof(UpdateStage), UpdateStage.StageName, false, null);
        float since = Time.RealtimeSinceStartup;
        while (SystemManager.getInstance()?.GetStage() is not UpdateStage { Entered: true })
        {
            // A switch that failed has been logged by the runner; the game goes on to its first stage regardless.
            if (Time.RealtimeSinceStartup - since > StageSwitchSeconds)
                break;
            yield return null;
        }
        if (Services.GetService<IAssetService>() is { } assets)
        {
            assets.ClearCacheAssets();
            assets.UnloadUnusedAssetOrBundle();
        }
        AssetBundleManager.ClearLoadedState(bundles);
        yield return VersionInfo.Initialize();
        if (AssetBundleManager.LoadManifestExternal(platform) is { } loading)
            yield return loading;
        ClientGameSystem.Instance?.RequestRestartLuaVM(null, 0);
    }

    // Staging folders of other versions are what an abandoned update left.
    private static void DropOtherStagings(string version)
    {
        if (!Directory.Exists(HotUpdate.StagingRoot))
            return;
        foreach (string folder in Directory.GetDirectories(HotUpdate.StagingRoot))
        {
            if (Path.GetFileName(folder) == version)
                continue;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("[HotUpdate] cannot delete " + folder + ": " + e.Message, true);
            }
        }
    }

    private static string EscapePath(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));

    private static string Hex(uint crc) => crc.ToString("X8", CultureInfo.InvariantCulture);

    private void Enter(UpdatePhase phase, string status)
    {
        Phase = phase;
        Status = status;
    }

    private void End(UpdatePhase phase, string status)
    {
        Enter(phase, status);
        Diagnostic.Log("[HotUpdate] " + status, true);
    }

    private void Fail(string status)
    {
        if (_replaced)
            UpdateManifest.Current = _inForce;
        Enter(UpdatePhase.Failed, status);
        Diagnostic.Error("[HotUpdate] " + status, true);
    }

    // A download's end or failure; failures arrive on worker threads.
    private sealed class Fetch
    {
        private volatile string? _error;
        private volatile bool _ended;

        public string? Error => _error;

        public bool Ended
        {
            get => _ended;
            set => _ended = value;
        }

        public void Fail(string error) => _error ??= error;
    }
}

/// <summary>The empty stage shown while the game restarts on an update, so the stage before it lets its assets go.</summary>
public sealed class UpdateStage : BaseStage
{
    public const string StageName = "HotUpdate";

    /// <summary>Whether the stage has been entered (the stage before it is gone).</summary>
    public bool Entered { get; private set; }

    public override void Enter()
    {
        base.Enter();
        Entered = true;
    }
}
