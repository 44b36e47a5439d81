using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine.EventSystems;

/// <summary>
/// Runs the UI's input: each frame the current event system lets its input module turn pointer and key input into
/// events (see <see cref="StandaloneInputModule"/>), and it keeps the selected object.
/// </summary>
/// <remarks>
/// Only the current event system (<see cref="Current"/>: the first enabled one unless set) processes input; it does so
/// in its update, in creation order with the other behaviours. Its input modules are the enabled
/// <see cref="BaseInputModule"/>s on its own object; the first that wants to be active becomes current.
/// </remarks>
[DisallowMultipleComponent]
public class EventSystem : Behaviour
{
    [SerializeField] private SceneObject? _firstSelected;
    [SerializeField] private bool _sendNavigationEvents = true;
    [SerializeField] private int _dragThreshold = 10;

    private readonly List<BaseInputModule> _modules = new();
    private BaseInputModule? _currentInputModule;
    private SceneObject? _currentSelected;
    private bool _selecting;
    private BaseEventData? _dummyData;

    private static readonly Comparison<RaycastResult> s_raycastComparer = RaycastComparer;

    /// <summary>The event system that processes input: the first enabled one, or the one set here (which moves to the front).</summary>
    public static EventSystem? Current
    {
        get
        {
            List<EventSystem>? list = EventSystemState.TryInstance?.Systems;
            return list is { Count: > 0 } ? list[0] : null;
        }
        set
        {
            List<EventSystem> list = EventSystemState.Instance.Systems;
            if (value is null || !list.Remove(value))
                return;
            list.Insert(0, value);
        }
    }

    /// <summary>Whether move, submit and cancel events go to the selected object.</summary>
    public bool SendNavigationEvents
    {
        get => _sendNavigationEvents;
        set => _sendNavigationEvents = value;
    }

    /// <summary>How far, in screen pixels, a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = value;
    }

    /// <summary>The object selected when the event system starts.</summary>
    public SceneObject? FirstSelectedObject
    {
        get => _firstSelected;
        set => _firstSelected = value;
    }

    /// <summary>The selected object (null when none or when it was destroyed).</summary>
    public SceneObject? CurrentSelectedObject => _currentSelected is { IsDestroyed: false } s ? s : null;

    /// <summary>The input module that processes input now.</summary>
    public BaseInputModule? CurrentInputModule => _currentInputModule is { IsDestroyed: false } m ? m : null;

    /// <summary>True while <see cref="SetSelectedObject(SceneObject?, BaseEventData?)"/> is delivering its events.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// Selects an object: the old one gets a deselect event, then the new one a select event. Selecting the selected
    /// object does nothing; selecting from inside those events is refused with an error.
    /// </summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? pointer)
    {
        if (_selecting)
        {
            Log.Error("Attempting to select " + (selected?.Name ?? "nothing") + " while already selecting an object.");
            return;
        }
        if (selected == CurrentSelectedObject)
            return;
        pointer ??= BaseEventDataCache;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedObject, pointer, ExecuteEvents.DeselectHandler);
            _currentSelected = selected;
            ExecuteEvents.Execute(selected, pointer, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    public void SetSelectedObject(SceneObject? selected) => SetSelectedObject(selected, null);

    private BaseEventData BaseEventDataCache => _dummyData ??= new BaseEventData(this);

    #region Raycasts

    /// <summary>
    /// Asks every enabled raycaster for the hits under the pointer and sorts them, topmost first: raycasters with event
    /// cameras of different depths put the higher camera first; then higher <see cref="BaseRaycaster.SortOrderPriority"/>,
    /// higher <see cref="BaseRaycaster.RenderOrderPriority"/>, the later sorting layer, the higher sorting order, the
    /// higher depth (only between raycasters under one root), the smaller distance, and the smaller index.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        List<BaseRaycaster> modules = EventSystemState.Instance.Raycasters;
        // A copy, as a raycaster may enable or disable others; rented, as the pointer is raycast every frame.
        int count = modules.Count;
        BaseRaycaster[] copy = ArrayPool<BaseRaycaster>.Shared.Rent(count);
        modules.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                BaseRaycaster module = copy[i];
                if (module.IsDestroyed || !module.IsActive())
                    continue;
                try
                {
                    module.Raycast(eventData, raycastResults);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ArrayPool<BaseRaycaster>.Shared.Return(copy, clearArray: true);
        }
        StableSort(raycastResults);
    }

    private const int InsertionSortMax = 16;

    // The comparer ends on the index, but raycasters may append records with equal indices: keep their order then.
    private static void StableSort(List<RaycastResult> results)
    {
        if (results.Count < 2)
            return;
        if (results.Count <= InsertionSortMax)
        {
            // A few hits (the usual case, every frame): sorted in place by insertion, which keeps equal ones in order.
            Span<RaycastResult> span = CollectionsMarshal.AsSpan(results);
            for (int i = 1; i < span.Length; i++)
            {
                RaycastResult r = span[i];
                int j = i - 1;
                for (; j >= 0 && s_raycastComparer(span[j], r) > 0; j--)
                    span[j + 1] = span[j];
                span[j + 1] = r;
            }
            return;
        }
        var keyed = new (RaycastResult R, int I)[results.Count];
        for (int i = 0; i < keyed.Length; i++)
            keyed[i] = (results[i], i);
        Array.Sort(keyed, (a, b) =>
        {
            int c = s_raycastComparer(a.R, b.R);
            return c != 0 ? c : a.I.CompareTo(b.I);
        });
        for (int i = 0; i < keyed.Length; i++)
            results[i] = keyed[i].R;
    }

    private static int RaycastComparer(RaycastResult lhs, RaycastResult rhs)
    {
        if (lhs.Module != rhs.Module && lhs.Module is not null && rhs.Module is not null)
        {
            Rendering.Camera? lc = lhs.Module.EventCamera, rc = rhs.Module.EventCamera;
            if (lc is not null && rc is not null && lc.Depth != rc.Depth)
                return rc.Depth.CompareTo(lc.Depth);
            if (lhs.Module.SortOrderPriority != rhs.Module.SortOrderPriority)
                return rhs.Module.SortOrderPriority.CompareTo(lhs.Module.SortOrderPriority);
            if (lhs.Module.RenderOrderPriority != rhs.Module.RenderOrderPriority)
                return rhs.Module.RenderOrderPriority.CompareTo(lhs.Module.RenderOrderPriority);
        }
        if (lhs.SortingLayer != rhs.SortingLayer)
        {
            int rid = Rendering.SortingLayer.GetLayerValueFromId(rhs.SortingLayer);
            int lid = Rendering.SortingLayer.GetLayerValueFromId(lhs.SortingLayer);
            return rid.CompareTo(lid);
        }
        if (lhs.SortingOrder != rhs.SortingOrder)
            return rhs.SortingOrder.CompareTo(lhs.SortingOrder);
        if (lhs.Depth != rhs.Depth && lhs.Module is not null && rhs.Module is not null && UnderOneRoot(lhs.Module, rhs.Module))
            return rhs.Depth.CompareTo(lhs.Depth);
        if (lhs.Distance != rhs.Distance)
            return lhs.Distance.CompareTo(rhs.Distance);
        return lhs.Index.CompareTo(rhs.Index);
    }

    // Most pairs come from one raycaster; looking up the root walks and copies the hierarchy.
    private static bool UnderOneRoot(BaseRaycaster a, BaseRaycaster b) => a == b || a.RootRaycaster == b.RootRaycaster;

    /// <summary>Whether the pointer (−1: the mouse's left button) is over an object that a raycaster hit.</summary>
    public bool IsPointerOverObject(int pointerId = PointerInputModule.MouseLeftId) =>
        CurrentInputModule is { } m && m.IsPointerOverObject(pointerId);

    #endregion

    #region Modules and the frame

    /// <summary>Collects the enabled input modules on this object again (modules call this when enabled or disabled).</summary>
    public void UpdateModules()
    {
        _modules.Clear();
        foreach (Component c in SceneObject.Components)
            if (c is BaseInputModule m && m.IsActiveAndEnabled)
                _modules.Add(m);
        if (_currentInputModule is { } cur && !_modules.Contains(cur))
        {
            cur.DeactivateModule();
            _currentInputModule = null;
        }
    }

    private void ChangeEventModule(BaseInputModule module)
    {
        if (_currentInputModule == module)
            return;
        _currentInputModule?.DeactivateModule();
        module.ActivateModule();
        _currentInputModule = module;
    }

    protected override void OnEnable()
    {
        List<EventSystem> list = EventSystemState.Instance.Systems;
        if (!list.Contains(this))
            list.Add(this);
        UpdateModules();
    }

    protected override void OnDisable()
    {
        if (_currentInputModule is { IsDestroyed: false } m)
            m.DeactivateModule();
        _currentInputModule = null;
        EventSystemState.TryInstance?.Systems.Remove(this);
    }

    protected override void Start()
    {
        if (_firstSelected is { IsDestroyed: false } first && CurrentSelectedObject is null)
            SetSelectedObject(first, null);
    }

    protected override void Update()
    {
        if (Current != this)
            return;
        // A snapshot, rented as this runs every frame: modules added or removed by an update take effect next frame.
        int n = _modules.Count;
        BaseInputModule[] modules = ArrayPool<BaseInputModule>.Shared.Rent(n);
        _modules.CopyTo(modules);
        try
        {
            for (int i = 0; i < n; i++)
                if (!modules[i].IsDestroyed)
                    modules[i].UpdateModule();
        }
        finally
        {
            ArrayPool<BaseInputModule>.Shared.Return(modules, clearArray: true);
        }

        BaseInputModule? chosen = null;
        foreach (BaseInputModule m in _modules)
        {
            if (m.IsActiveAndEnabled && m.IsModuleSupported() && m.ShouldActivateModule())
            {
                chosen = m;
                break;
            }
        }
        if (chosen is not null)
            ChangeEventModule(chosen);
        else if (CurrentInputModule is null)
        {
            foreach (BaseInputModule m in _modules)
            {
                if (m.IsActiveAndEnabled && m.IsModuleSupported())
                {
                    ChangeEventModule(m);
                    break;
                }
            }
        }
        CurrentInputModule?.Process();
    }

    #endregion
}
