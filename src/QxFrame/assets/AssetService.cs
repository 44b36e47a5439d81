using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The framework service through which every part of the system loads assets: one handle per asset, typed loads run in
/// 64 load slots in the background of the frame loop, and each caller's callback called on the main thread when the
/// asset is there, also when it was there already. It is the one place that decides how many loads run at once and in
/// which order. A component on the system manager's object, registered as <see cref="IAssetService"/> once its
/// start-up (<see cref="BaseLoader.InitializeAssetService"/>) has ended. Main thread only.
/// </summary>
/// <remarks>
/// <para>Each pass over the slots, once per frame, gives a free slot the next foreground request (while
/// <see cref="LoadConcurrency"/>), or else, for slots 0 to 5, the next background request; a request starts in the
/// pass that places it, its end is seen in a later pass, and a slot freed then is refilled in the next. Two loads of one
/// asset share one request. A load still running after <see cref="LoadTimeOut"/> seconds is failed and its slot freed.</para>
/// <para>The callbacks of a load the service ran are called inside the slot pass that sees it end; those of an asset
/// loaded already, in the next delivery run (after this frame's updates, or in the next frame's update).</para>
/// </remarks>
public partial class AssetService : BaseLoader, IAssetService
{
    /// <summary>A per-frame step of the service.</summary>
    public delegate void UpdateFunctor();

    private const int SlotCount = 64;

    private static readonly Dictionary<string, LoadedAssetContainer> bundleContainers = new(StringComparer.Ordinal);

    private readonly LinkedList<AssetLoadRequest> backgroundRequests = new();
    private readonly Queue<AssetLoadRequest> foregroundQueue = new();
    private readonly List<LoadedAsset> pendingDelivery = new();
    private readonly List<LoadedAsset> deliveryWork = new();
    private UpdateFunctor? updateStep;
    private EngineCoroutine? levelRoutine;
    private readonly AssetLoadRequest?[] loadSlots;
    private readonly int backgroundSlotCount;
    private AsyncOperation? unloadOperation;
    private Coroutine? unloadRoutine;

    public AssetService()
    {
        loadSlots = new AssetLoadRequest?[SlotCount];
        backgroundSlotCount = 6;
    }

    /// <summary>While false, the foreground queue is not served; takes effect at the next slot pass.</summary>
    public bool LoadConcurrency { get; set; } = true;

    /// <summary>Stored and read by nothing.</summary>
    public int LoadingChannelNumber { get; set; }

    /// <summary>True while an unload of unused engine assets runs.</summary>
    public bool AssetUnloading { get; private set; }

    /// <summary>Real seconds a started load may run before it is failed and its slot freed (60 at start; 0 or less: no limit).</summary>
    public float LoadTimeOut { get; set; } = 60;

    #region Lifecycle

    /// <summary>Runs the base loader's start-up, then registers the service as <see cref="IAssetService"/>.</summary>
    public override IEnumerator BindService()
    {
        yield return InitializeAssetService();
        Services.AddService<IAssetService>(this);
    }

    /// <summary>From now on the slots are served.</summary>
    protected override void Start()
    {
        base.Start();
        updateStep = UpdateNormal;
    }

    /// <summary>The base hook, the current step, then the delivery of callbacks of assets that were loaded already.</summary>
    protected override void Update()
    {
        base.Update();
        updateStep?.Invoke();
        DeliverDoneCallbacks();
    }

    protected override void LateUpdate() => DeliverDoneCallbacks();

    #endregion

    #region Slots

    private void UpdateNormal() => UpdateLoadSlots();

    private void UpdateLoadSlots()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            AssetLoadRequest? request = loadSlots[i];
            if (request is null)
            {
                request = NextForegroundRequest();
                if (request is null && i < backgroundSlotCount)
                    request = NextBackgroundRequest();
                if (request is null)
                    continue;
                loadSlots[i] = request;
                request.Place = RequestPlace.Slot;
            }
            if (request.mLoadOperation is { } operation)
            {
                if (operation.IsDone())
                {
                    FreeSlot(i);
                    request.OnLoadSuccessful();
                }
                else if (TimedOut(request))
                {
                    FreeSlot(i);
                    Diagnostic.Error("AssetService: the load of " + request.AssetBundlePath + "|" + request.AssetName
                                     + " did not end within " + LoadTimeOut + "s; it is given up", true);
                    request.OnLoadFailed();
                }
                continue;
            }
            AssetBundleLoadAssetOperation? started = request.RequestLoad();
            if (started is null)
            {
                FreeSlot(i);
                request.OnLoadFailed();
                continue;
            }
            request.mLoadOperation = started;
            request.StartedAt = Time.RealtimeSinceStartup;
        }
    }

    private bool TimedOut(AssetLoadRequest request) =>
        LoadTimeOut > 0 && Time.RealtimeSinceStartup - request.StartedAt > LoadTimeOut;

    private void FreeSlot(int i)
    {
        AssetLoadRequest? request = loadSlots[i];
        loadSlots[i] = null;
        if (request is not null)
            request.Place = RequestPlace.None;
    }

    private AssetLoadRequest? NextForegroundRequest()
    {
        if (!LoadConcurrency || foregroundQueue.Count == 0)
            return null;
        return foregroundQueue.Dequeue();
    }

    private AssetLoadRequest? NextBackgroundRequest()
    {
        LinkedListNode<AssetLoadRequest>? first = backgroundRequests.First;
        if (first is null)
            return null;
        backgroundRequests.RemoveFirst();
        first.Value.BackgroundNode = null;
        return first.Value;
    }

    private void EnqueueForeground(AssetLoadRequest request)
    {
        foregroundQueue.Enqueue(request);
        request.Place = RequestPlace.Foreground;
    }

    private void EnqueueBackground(AssetLoadRequest request)
    {
        request.BackgroundNode = backgroundRequests.AddLast(request);
        request.Place = RequestPlace.Background;
    }

    private void RemoveBackground(AssetLoadRequest request)
    {
        if (request.BackgroundNode is { } node)
            backgroundRequests.Remove(node);
        request.BackgroundNode = null;
        request.Place = RequestPlace.None;
    }

    /// <summary>The requests in the load slots now (tests and diagnostics).</summary>
    internal int ActiveSlotCount => loadSlots.Count(r => r is not null);

    /// <summary>The request in slot <paramref name="index"/>, or none (tests and diagnostics).</summary>
    internal AssetLoadRequest? SlotRequest(int index) => loadSlots[index];

    #endregion

    #region Delivery

    // Handles listed while a run delivers wait for the next run.
    private void DeliverDoneCallbacks()
    {
        if (pendingDelivery.Count == 0)
            return;
        deliveryWork.AddRange(pendingDelivery);
        pendingDelivery.Clear();
        foreach (LoadedAsset asset in deliveryWork)
        {
            asset.PendingDelivery = false;
            if (asset.IsLoaded && asset.LoadRequest is { } request)
                request.DoDoneAction();
        }
        deliveryWork.Clear();
    }

    private void ListForDelivery(LoadedAsset asset)
    {
        if (asset.PendingDelivery)
            return;
        asset.PendingDelivery = true;
        pendingDelivery.Add(asset);
    }

    #endregion

    /// <summary>Whether the foreground queue, the background list or a slot holds a request, or a level loads.</summary>
    public bool Loading
    {
        get
        {
            if (foregroundQueue.Count > 0 || levelRoutine is not null || backgroundRequests.Count > 0)
                return true;
            foreach (AssetLoadRequest? r in loadSlots)
                if (r is not null)
                    return true;
            return false;
        }
    }

    /// <summary>Whether the asset database describes the bundle in any location.</summary>
    public bool CheckAssetBundleExist(string bundlePath) => AssetBundleManager.CheckAssetBundleExist(bundlePath);

    /// <summary>Forgets every container (tests only).</summary>
    internal static void ResetContainers() => bundleContainers.Clear();
}
