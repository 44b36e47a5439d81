using System.Collections;
using Engine;
using Engine.Lua;
using LuaFramework;
using QxFrame;
using QxFrame.Stage;

namespace QxLua;

/// <summary>
/// A stage whose behaviour is a Lua class instance: the runner binds it to its class (<see cref="BindLuaType"/>) and
/// its hooks call the instance's "buildWorld", "buildUI", "Enter", "Leave" and "Release" (each with the instance, when
/// the class has it). A routine that "buildWorld" or "buildUI" returns is waited for. The instance's "screenPanelPath"
/// ("bundle|template[|behaviour]") names a screen panel shown before "buildUI"; its Lua object becomes "panelRoot".
/// </summary>
/// <remarks>Main thread only.</remarks>
public class LuaBaseStage : BaseStage
{
    private LuaTable? _instance;
    private LuaFunction? _buildUI, _buildWorld, _enter, _release, _leave;
    private string? _screenPanelPath;

    /// <summary>The Lua instance; none before binding and after release.</summary>
    public LuaTable? LuaInstance => _instance;

    /// <summary>The screen panel; none before "buildUI".</summary>
    public LuaScreen? ScreenPanel { get; private set; }

    /// <summary>No unload of unused assets after the switch.</summary>
    public override float UnloadDelay => -1;

    /// <summary>
    /// What a player sees of a stage that could not start, in place of a blank screen: a system dialog, with the
    /// script's error in development and test builds.
    /// </summary>
    private static void ShowStageError(string luaType, string cause)
    {
        string text = Build.mode is BuildMode.Release or BuildMode.Preview
            ? "This screen could not be opened."
            : "The stage " + luaType + " could not start:\n" + cause;
        DialogUtils.ShowTxtDialog(text, true, null, null, true, false);
    }

    /// <summary>
    /// Makes the instance of the Lua class <paramref name="luaType"/>: its "new" called with the class and this stage.
    /// A missing class, "new" or instance is logged as an error and leaves the stage without one.
    /// </summary>
    public override void BindLuaType(string luaType)
    {
        stageName = luaType ?? "";
        if (string.IsNullOrEmpty(luaType))
            return;
        LuaTable? cls = ULuaManager.instance.RequireClass(luaType, out string? error);
        if (cls is null)
        {
            Engine.Log.Error("The Lua stage " + luaType + " has no class: " + error);
            Engine.Log.Error("lua class[" + luaType + "] not find!");
            ShowStageError(luaType, error ?? "no class");
            return;
        }
        LuaFunction? create = cls.GetFunction("new");
        try
        {
            if (create is null)
            {
                Engine.Log.Error("lua class[" + luaType + "] no Instance function!");
                ShowStageError(luaType, "its class has no 'new'");
                return;
            }
            object?[] results = create.Call(cls, this);
            for (int i = 1; i < results.Length; i++)
                (results[i] as LuaRef)?.Dispose();
            if (results.Length == 0 || results[0] is not LuaTable instance)
            {
                if (results.Length > 0)
                    (results[0] as LuaRef)?.Dispose();
                Engine.Log.Error("lua class[" + luaType + "] create instance fail!");
                ShowStageError(luaType, "its class's 'new' made no instance");
                return;
            }
            _instance = instance;
            _buildUI = instance.GetFunction("buildUI");
            _buildWorld = instance.GetFunction("buildWorld");
            _enter = instance.GetFunction("Enter");
            _release = instance.GetFunction("Release");
            _leave = instance.GetFunction("Leave");
            _screenPanelPath = instance["screenPanelPath"] as string;
            instance["gameObject"] = SceneObject;
        }
        catch (LuaException e)
        {
            Engine.Log.Error("The Lua stage " + luaType + " failed in initialize: " + e.Message + "\n" + e.LuaStackTrace);
            ShowStageError(luaType, e.Message);
        }
        finally
        {
            create?.Dispose();
            cls.Dispose();
        }
    }

    /// <summary>The base initialisation; then the world root's Lua object, when there is a battle world, becomes "scene3D".</summary>
    public override void Initialize()
    {
        base.Initialize();
        if (_instance is not null && BattleWorldObject.Instance is { } world && IsAlive(world) && world.WorldRoot is { } root
            && GameObjectUtils.GetObjectLuaProxy(root) is { } proxy)
            _instance["scene3D"] = proxy.luaInstance;
    }

    public override IEnumerator buildWorld()
    {
        yield return base.buildWorld();
        if (CallHook(_buildWorld, "buildWorld") is { } wait)
            yield return wait;
    }

    public override IEnumerator buildUI()
    {
        if (!string.IsNullOrEmpty(_screenPanelPath))
        {
            ScreenPanel = ShowScreenPanel(_screenPanelPath);
            while (ScreenPanel is not null && IsAlive(ScreenPanel) && !ScreenPanel.Loaded && !_screenFailed)
                yield return null;
            if (_instance is not null && ScreenPanel is not null && ScreenPanel.GetLuaBehaviour() is LuaBehaviourProxy proxy)
                _instance["panelRoot"] = proxy.luaInstance;
            else if (ScreenPanel is not null && !_screenFailed && Descriptor(_screenPanelPath).LuaName is { Length: > 0 } named)
                Engine.Log.Error("The panel " + _screenPanelPath + " of the Lua stage " + stageName + " names the Lua behaviour "
                                 + named + ", which was not found");
        }
        if (CallHook(_buildUI, "buildUI") is { } wait)
            yield return wait;
    }

    private bool _screenFailed;

    public override void Enter()
    {
        base.Enter();
        CallHook(_enter, "Enter");
    }

    public override void Leave()
    {
        base.Leave();
        CallHook(_leave, "Leave");
    }

    /// <summary>The base release, "Release", then every cached function and the instance are dropped.</summary>
    public override void Release()
    {
        base.Release();
        try
        {
            CallHook(_release, "Release");
        }
        finally
        {
            DropInstance();
        }
    }

    protected override void OnDestroy()
    {
        DropInstance();
        base.OnDestroy();
    }

    /// <summary>Shows the panel <paramref name="path"/> ("bundle|template[|behaviour]") as the stage's screen panel.</summary>
    public LuaScreen? ShowScreenPanel(string path)
    {
        _screenFailed = false;
        LuaScreen? screen = PanelMgr.ShowScreenPanel<LuaScreen>(Descriptor(path));
        screen?.AddLoadedErrorNotify(() => _screenFailed = true);
        return screen;
    }

    /// <summary>Adds the panel <paramref name="path"/> ("bundle|template[|behaviour]") to the stage.</summary>
    public UIPanel? AddPanel(string path) => PanelMgr.AddPanel<UIPanel>(Descriptor(path), null);

    private static PanelDescriptor Descriptor(string path)
    {
        string[] parts = (path ?? "").Split('|');
        return new PanelDescriptor(parts[0], parts.Length > 1 ? parts[1] : null, parts.Length > 2 ? parts[2] : null);
    }

    // The hook with the instance; its first result when it is a host object (a routine or a wait), Lua values dropped.
    private object? CallHook(LuaFunction? hook, string name)
    {
        if (hook is null || _instance is null)
            return null;
        object?[] results;
        try
        {
            results = hook.Call(_instance);
        }
        catch (LuaException e)
        {
            // Where a script author looks first; the stage runner handles the failure as before.
            Engine.Log.Error("The Lua stage " + stageName + " failed in " + name + ": " + e.Message
                             + (string.IsNullOrEmpty(e.LuaStackTrace) ? "" : "\n" + e.LuaStackTrace));
            throw;
        }
        for (int i = 1; i < results.Length; i++)
            (results[i] as LuaRef)?.Dispose();
        if (results.Length == 0 || results[0] is LuaRef or string or double or bool)
        {
            DisposeResult(results.Length > 0 ? results[0] : null);
            return null;
        }
        return results[0];
    }

    private static void DisposeResult(object? result) => (result as LuaRef)?.Dispose();

    private void DropInstance()
    {
        _buildUI?.Dispose();
        _buildWorld?.Dispose();
        _enter?.Dispose();
        _release?.Dispose();
        _leave?.Dispose();
        _instance?.Dispose();
        _buildUI = _buildWorld = _enter = _release = _leave = null;
        _instance = null;
    }
}
