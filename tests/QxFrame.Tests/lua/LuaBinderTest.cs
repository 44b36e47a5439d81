/*
 * Runs small Lua scripts against a started client state and checks what the registration gives
 * them: type tables, service lookups, actions and event listeners. The constructor starts the
 * stage first and the Lua state second. A test then puts its scene objects into Lua globals, runs
 * a script with DoString, and reads results back as return values or globals. xUnit builds a new
 * instance for each test case, and Dispose resets the static Lua manager, so cases do not share a
 * state.
 */
using System.Numerics;
using Engine;
using Engine.Lua;
using Engine.UI;
using LuaFramework;

namespace QxFrame.Tests;

/// <summary>
/// What the registration list gives scripts: the framework's own types by their own names (an object handed to a
/// script is its class, not its nearest base), actions made and run from Lua, and Lua functions as listeners of the
/// UI's events.
/// </summary>
public class LuaBinderTest : ShellTest
{
    private readonly LuaState _lua;

    public LuaBinderTest()
    {
        StartStage();
        _lua = LuaShellTest.StartClientLua();
    }

    public override void Dispose()
    {
        // The Lua manager is reached through a static instance and would outlive this object, so
        // it is reset here, before the base class takes down the rest.
        ULuaManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Rows with null instead of a component type are checked by name only and return early. The
    /// other rows also build the component and compare metatables, so they need a type that
    /// AddComponent accepts.
    /// </summary>
    [Theory]
    [InlineData("QxFrame.Item.InfiniteList", typeof(QxFrame.Item.InfiniteList))]
    [InlineData("QxFrame.Item.UnlimitedList", typeof(QxFrame.Item.UnlimitedList))]
    [InlineData("QxFrame.Item.TabToggle", typeof(QxFrame.Item.TabToggle))]
    [InlineData("QxFrame.Item.TableGroup", typeof(QxFrame.Item.TableGroup))]
    [InlineData("QxFrame.Item.HyperText", typeof(QxFrame.Item.HyperText))]
    [InlineData("QxFrame.Item.QxEmojiText", typeof(QxFrame.Item.QxEmojiText))]
    [InlineData("QxFrame.LoopListView", typeof(LoopListView))]
    [InlineData("QxFrame.RedPoint", typeof(RedPoint))]
    [InlineData("QxPlugins.EnhanceScrollView", typeof(QxPlugins.EnhanceScrollView))]
    [InlineData("QxPlugins.UICircularScrollView", typeof(QxPlugins.UICircularScrollView))]
    [InlineData("QxFrame.CoinPusher", typeof(CoinPusher))]
    [InlineData("QxFrame.QxAudioPlayManager", typeof(QxAudioPlayManager))]
    [InlineData("QxFrame.PopLayoutStackMgr", null)]
    [InlineData("QxFrame.PanelManager", null)]
    [InlineData("QxAction.CCSequence", null)]
    [InlineData("QxAction.CCCallFunc", null)]
    [InlineData("QxAction.CCEaseBackOut", null)]
    [InlineData("QxAction.CCEaseSineInOut", null)]
    [InlineData("QxAction.CCRepeatForever", null)]
    [InlineData("QxAction.CCBezierTo", null)]
    [InlineData("Engine.UI.Toggle", typeof(Toggle))]
    [InlineData("Engine.UI.Button.ButtonClickedEvent", null)]
    [InlineData("Engine.UI.Toggle.ToggleEvent", null)]
    public void AFrameworkTypeIsReachedByItsOwnName(string scriptName, Type? component)
    {
        // The class table stands for the type of that name, not a base.
        var type = (Type)_lua.DoString("return host.typeof(" + scriptName + ")")[0]!;
        // Reflection separates a nested type with '+', while a script writes a dot:
        // Engine.UI.Button+ButtonClickedEvent becomes Engine.UI.Button.ButtonClickedEvent and then
        // matches the row.
        Assert.Equal(scriptName, type.FullName!.Replace('+', '.'));
        if (component is null)
            return;
        // A component handed to a script is an object of its own class.
        var o = new SceneObject("handed", typeof(RectTransform));
        o.SetActive(false);
        _lua["handed"] = o.AddComponent(component);
        // An object's metatable tells which class it was pushed as. If the component were pushed
        // as a base class, it would carry that base's metatable and the comparison would give
        // false.
        Assert.Equal(true, _lua.DoString("return getmetatable(handed) == getmetatable(" + scriptName + ")")[0]);
    }

    [Fact]
    public void ScriptsFindTheFrameworkServicesThroughTheRegistrysNamedLookups()
    {
        // DoString returns all values of the Lua return statement as one array, so the four
        // lookups come back at indexes 0 to 3 in the order written.
        object?[] found = _lua.DoString("""
            local S = QxFrame.Services
            return S.GetAssetService(), S.GetSceneRanner(), S.getStageRunner(), S.getCameraManager()
            """);
        Assert.Equal(4, found.Length);
        Assert.IsType<AssetService>(found[0]);
        Assert.Same(Services.GetService<IAssetService>(), found[0]);
        Assert.IsType<StageRunner>(found[1]);
        Assert.Same(Services.GetService<IStageRunner>(), found[1]);
        // GetSceneRanner and getStageRunner are two names for one service, so both must give the
        // same object and not merely the same type.
        Assert.Same(found[1], found[2]);
        Assert.IsType<QxCameraManager>(found[3]);
        Assert.Same(Services.GetService<QxCameraManager>(), found[3]);
    }

    [Fact]
    public void EveryRegisteredTypeLiesInANamespaceScriptsMayReach()
    {
        // The filter keeps the registered types that the configuration refuses, so the result has
        // to be empty. A type added to either list from a namespace that is not allowed fails
        // here.
        Assert.Empty(LuaBinder.Types.Concat(LuaBinder.ActionTypes).Where(t => !LuaFrameworkConfig.IsReflectionAllowed(t)));
        // A known action must be in the list; without this the check above would also pass on an
        // empty ActionTypes.
        Assert.Contains(typeof(QxAction.CCEaseElasticOut), LuaBinder.ActionTypes);
    }

    [Fact]
    public void AnActionMadeInLuaRunsOnANode()
    {
        var box = new SceneObject("box", typeof(RectTransform));
        box.Transform.SetParent(Stage.UIList, false);
        _lua["box"] = box;
        // The names done, node and seq are globals on purpose: the C# side reads done and seq
        // after this chunk has ended.
        _lua.DoString("""
            done = false
            node = QxAction.CCNode.New()
            node:CombineGameObject(box)
            local move = QxAction.CCEaseSineOut.New(QxAction.CCMoveBy.New(0.2, QxAction.CCPoint.New(50, 0)))
            seq = QxAction.CCSequence.New(move, QxAction.CCCallFunc.New(function() done = true end))
            node:RunAction(seq)
            """);
        Assert.Equal(true, _lua.DoString("return getmetatable(seq) == getmetatable(QxAction.CCSequence)")[0]);
        // The callback is the last part of the sequence, so once done is true the 0.2 second move
        // before it has ended and the position can be read.
        Await(() => _lua["done"] is true, "the Lua action did not finish", 5);
        // The easing changes the pace of the move and not its end, so the full offset of 50 is
        // expected, compared to two decimals.
        Assert.Equal(50f, ((RectTransform)box.Transform).AnchoredPosition.X, 2);
    }

    [Fact]
    public void AClickReachesALuaListenerUntilItIsRemoved()
    {
        var go = new SceneObject("button", typeof(RectTransform));
        go.Transform.SetParent(Stage.UIList, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        _lua["btn"] = go.AddComponent<Button>();
        // The first function is kept in the global onClick because RemoveListener below needs the
        // same function value again. The second is anonymous and stays registered to the end.
        _lua.DoString("""
            clicks, others = 0, 0
            onClick = function() clicks = clicks + 1 end
            btn.OnClick:AddListener(onClick)
            btn.OnClick:AddListener(function() others = others + 1 end)
            """);
        ClickAt(Centre);
        // Lua numbers arrive in C# as doubles, hence 1.0 and not 1.
        Assert.Equal(1.0, _lua["clicks"]);
        Assert.Equal(1.0, _lua["others"]);

        // Removing the function takes its listener out and leaves the other one.
        _lua.DoString("btn.OnClick:RemoveListener(onClick)");
        // After this second click the removed listener still stands at 1 while the other goes from
        // 1 to 2, which shows that only the given function was taken out.
        ClickAt(Centre);
        Assert.Equal(1.0, _lua["clicks"]);
        Assert.Equal(2.0, _lua["others"]);
        Assert.Equal(1, go.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void AValueEventPassesItsArgumentToALuaListener()
    {
        var o = new SceneObject("toggle", typeof(RectTransform));
        o.Transform.SetParent(Stage.UIList, false);
        _lua["toggle"] = o.AddComponent<Toggle>();
        // Each flip is written relative to the present value, so it is a real change whatever the
        // toggle starts with. The first flip adds one entry, the second comes after the removal
        // and adds none, so count is 1. A nil argument would store nothing and leave count at 0.
        _lua.DoString("""
            seen = {}
            onChange = function(on) seen[#seen + 1] = on end
            toggle.OnValueChanged:AddListener(onChange)
            toggle.IsOn = not toggle.IsOn
            toggle.OnValueChanged:RemoveListener(onChange)
            toggle.IsOn = not toggle.IsOn
            count = #seen
            """);
        Assert.Equal(1.0, _lua["count"]);
    }
}
