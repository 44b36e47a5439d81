using Engine;
using QxFrame;

namespace QxPlugins.ScriptBinding;

/// <summary>
/// Attaches a script behaviour (a Lua class, named by <see cref="scriptName"/>) to a scene object. The binder forwards
/// its creation, first frame, enabling, disabling and destruction, and the three pool hooks, to its <see cref="proxy"/>,
/// which the script side makes through the process-wide <see cref="proxyCreator"/>; the other engine events reach the
/// same proxy through the <see cref="EventNotifier"/> components beside it.
/// </summary>
/// <remarks>
/// Main thread only. Whatever a proxy operation throws goes back to the engine's step, which logs it. Without a creator
/// the binder logs one error (for the process) and forwards nothing.
/// </remarks>
public class ScriptBehaviourBinder : QxBehaviour, IPoolable
{
    /// <summary>Makes the proxy of a binder.</summary>
    public delegate IScriptBehaviourProxy? ProxyCreator(ScriptBehaviourBinder binder);

    /// <summary>The factory of proxies; none until the Lua bridge installs one (at its configuration's first use).</summary>
    public static ProxyCreator? proxyCreator;

    private static bool s_missingCreatorReported;

    private IScriptBehaviourProxy? _proxy;

    /// <summary>The name of the script behaviour; also the binder's text form.</summary>
    public string scriptName = "";

    /// <summary>An asset configured for the script; the binder never reads it.</summary>
    public EngineObject? scriptAssets;

    /// <summary>Named object references for the script, read and rewritten by the script side by index; none until filled.</summary>
    public List<ScriptBindItem>? bindItems;

    /// <summary>Named typed values configured for the script.</summary>
    [SerializeField]
    private SerializableField[] _fields = [];

    /// <summary>
    /// The binder's proxy, made by <see cref="proxyCreator"/> on the first read that finds none (a creator that gives
    /// none is asked again next time); none without a creator.
    /// </summary>
    public IScriptBehaviourProxy? proxy
    {
        get
        {
            if (_proxy is not null)
                return _proxy;
            if (proxyCreator is null)
            {
                // A binder stepped before the script side is up: say so once, and let the steps pass.
                if (!s_missingCreatorReported)
                {
                    s_missingCreatorReported = true;
                    Engine.Log.Error("ScriptBehaviourBinder " + scriptName + ": no proxy creator is installed; script behaviours do not run");
                }
                return null;
            }
            return _proxy = proxyCreator(this);
        }
    }

    /// <summary>Whether a proxy was made and is still held.</summary>
    public bool HasProxy => _proxy is not null;

    /// <summary>Always 0.</summary>
    public int ReleaseFrame => 0;

    /// <summary>The configured fields (never none).</summary>
    public SerializableField[] Fields
    {
        get => _fields;
        set => _fields = value ?? [];
    }

    /// <summary>The value of the first field named <paramref name="key"/> (exact); the null value when none.</summary>
    public SerializableValue GetField(string key)
    {
        foreach (SerializableField f in _fields)
        {
            if (f.Name == key)
                return f.Value;
        }
        return default;
    }

    public override string ToString() => scriptName;

    protected override void Awake()
    {
        Step("OnCreate");
        proxy?.OnCreate();
    }

    protected override void Start()
    {
        Step("OnBegin");
        proxy?.OnBegin();
    }

    protected override void OnEnable()
    {
        Step("OnActivate");
        proxy?.OnActivate();
    }

    protected override void OnDisable()
    {
        Step("OnDeactivate");
        proxy?.OnDeactivate();
    }

    protected override void OnDestroy()
    {
        Step("OnTeardown");
        IScriptBehaviourProxy? p = _proxy;
        if (p is not null)
        {
            try
            {
                p.OnTeardown();
            }
            finally
            {
                _proxy = null;
                base.OnDestroy();
            }
            return;
        }
        base.OnDestroy();
    }

    public void OnPooledAlloc(Component spawner) => proxy?.OnPooledAlloc(spawner);

    public void OnPooledGet() => proxy?.OnPooledGet();

    public void OnPooledRelease() => proxy?.OnPooledRelease();

    private void Step(string name) => QxFrame.Log.Info(string.Concat("cs -> ", scriptName, "::", name, "()"));

    /// <summary>Forgets that a missing creator was reported (tests).</summary>
    internal static void ResetMissingCreatorReport() => s_missingCreatorReported = false;
}
