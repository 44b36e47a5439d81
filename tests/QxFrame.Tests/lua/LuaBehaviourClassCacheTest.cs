/*
 * Exercises how the description table of a Lua class is turned into a LuaBehaviourClassCache and
 * then into a LuaClassPlugin that exposes the bindings. Most tests write a small Lua script into
 * the manager through StartLua, load it by name, and compare what the cache or plugin reports with
 * the table in the script. Others build the cache directly from tables or from an error text,
 * which needs no script. StartLua has to run before Load, because Load goes through
 * ULuaManager.instance. The last tests cover the static helpers for names, script lookup and
 * binder lookup.
 */
using Engine.Lua;
using LuaFramework;
using QxPlugins.ScriptBinding;

namespace QxFrame.Tests;

public class LuaBehaviourClassCacheTest : LuaTest
{
    /// <summary>
    /// The table mixes usable and unusable entries: LateUpdate holds a string, notAnEvent is a
    /// string key among enum keys, 1.7 is a fractional index and skipped is not an index at all.
    /// The assertions below depend on these entries, and both tests that read the bindings rely on
    /// their order.
    /// </summary>
    private const string Panel = """
        local Panel = qxclass.class("Panel")
        local F = LuaFramework.LuaClassFunc
        function Panel:initialize() self.calls = {} end
        Panel.description = {
          behaviour_events = {
            [F.Update] = function(self) self.calls[#self.calls + 1] = "update" end,
            [F.LateUpdate] = "not a function",
            notAnEvent = function() end,
          },
          bindind_obj_events = { [0] = { onClick = function() end }, [1.7] = { onValueChanged = function() end }, skipped = {} },
          bindings = {
            { "title", host.typeof("Engine.UI.Text"), name = "Title" },
            { "items", "ItemBehaviour", list = true, noteText = "the rows" },
            { "title", host.typeof("Engine.SceneObject"), name = "." },
          },
        }
        return Panel
        """;

    private LuaBehaviourClassCache Load(string name) => ULuaManager.instance.LoadLuaBehaviourClass(name)!;

    [Fact]
    public void TheCacheKeepsTheEventFunctionsByValueAndTheObjectEvents()
    {
        StartLua(("Panel.lua", Panel));
        LuaBehaviourClassCache c = Load("Panel");
        Assert.Equal([LuaClassFunc.Update, LuaClassFunc.LateUpdate], c.functions.Order());
        Assert.NotNull(c.GetFunc(LuaClassFunc.Update));
        // LateUpdate is listed in functions because its key is an event value, but GetFunc gives
        // null as the stored value is a string.
        Assert.Null(c.GetFunc(LuaClassFunc.LateUpdate));
        Assert.Null(c.GetFunc(LuaClassFunc.FixedUpdate));
        // The key 1.7 is cut down to index 1, and the string key skipped yields no object event.
        Assert.Equal([(0, "onClick"), (1, "onValueChanged")], c.objectEvents.Select(o => (o.index, o.name)).Order());

        LuaTable instance = c.New()!;
        c.CallFunc(LuaClassFunc.Update, instance);
        // With no function stored for LateUpdate this call does nothing, so calls holds the single
        // "update" from the line before.
        c.CallFunc(LuaClassFunc.LateUpdate, instance);
        Assert.Equal(["update"], ((LuaTable)instance["calls"]!).ToArray());
        Assert.False(c.IsExecuteInEditor());
    }

    [Fact]
    public void ThePluginReadsTheBindingsInOrder()
    {
        StartLua(("Panel.lua", Panel));
        var plugin = new LuaClassPlugin(Load("Panel"));
        Assert.True(plugin.IsValid());
        Assert.Equal(3, plugin.GetBindingsCount());
        // Each binding adds its name and a comma, in table order, and the repeated title is kept.
        Assert.Equal("title,items,title,", plugin.attributeFingerprint);
        LuaBindingDesc title = plugin.GetBindingDesc(0), items = plugin.GetBindingDesc(1), self = plugin.GetBindingDesc(2);
        // A binding that gives a name gets autoBinding. The items entry gives none, so its flag is
        // false below.
        Assert.Equal((typeof(Engine.UI.Text), "Title", true, false, false), (title.csType, title.name, title.autoBinding, title.self, title.list));
        // A binding typed by a string is a Lua class: csType becomes the binder and the string
        // goes to luaType.
        Assert.Equal((typeof(ScriptBehaviourBinder), "ItemBehaviour", true, false, "the rows"), (items.csType, items.luaType, items.list, items.autoBinding, items.notesText));
        // The name "." makes the binding refer to the object itself.
        Assert.True(self.self);
        Assert.Throws<ArgumentOutOfRangeException>(() => plugin.GetBindingDesc(3));
    }

    [Fact]
    public void AClassWithoutBindingsCannotBeAttachedAndAnEmptyArrayIsValid()
    {
        LuaState lua = StartLua();
        object?[] t = lua.DoString("return {}, {}, { bindings = {} }");
        // t[1] is an empty table without a bindings key, which is refused; t[2] has an empty
        // bindings table, which gives a count of 0.
        var e = Assert.Throws<ArgumentException>(() => new LuaClassPlugin(new LuaBehaviourClassCache("NoBindings", (LuaTable)t[0]!, (LuaTable)t[1]!)));
        Assert.Equal("未找到类型[NoBindings]的bindings表！", e.Message);
        Assert.Equal(0, new LuaClassPlugin(new LuaBehaviourClassCache("Empty", (LuaTable)t[0]!, (LuaTable)t[2]!)).GetBindingsCount());
    }

    [Fact]
    public void ABadObjectEventTableStoresNoCacheSoTheNextLoadTriesAgain()
    {
        StartLua(("BadEvents.lua", "local C = qxclass.class('BadEvents') C.description = { bindind_obj_events = { [0] = 5 }, bindings = {} } return C"));
        Assert.Throws<InvalidCastException>(() => Load("BadEvents"));
        // The second load throws the same exception, which shows that the first failure left
        // nothing behind to be returned.
        Assert.Throws<InvalidCastException>(() => Load("BadEvents"));
    }

    [Fact]
    public void AnErrorCacheHasNoTablesAndItsCallsAreLogged()
    {
        using var capture = new global::Tests.Shared.LogCapture();
        var c = new LuaBehaviourClassCache("Broken", -1, "gone");
        Assert.True(c.hasError);
        Assert.Null(c.New());
        Assert.Null(c.GetFunc(LuaClassFunc.Update));
        c.CallFunc(LuaClassFunc.Update, null);
        Assert.False(c.IsExecuteInEditor());
        Assert.Equal(0, new LuaClassPlugin(c).GetBindingsCount());
        // The whole list is compared, so these calls together log exactly three errors; one more
        // or one fewer fails the test.
        Assert.Equal(["Invok a load error class:Broken", "call a load error class:Broken", "call a load error class:Broken"], capture.OfType(Engine.LogType.Error));
    }

    /// <summary>
    /// The cases fix the edges: a repeated (Clone) is removed completely, text up to the last dot
    /// goes, and a dot at the very start is kept.
    /// </summary>
    [Theory]
    [InlineData("PanelBehaviour(Clone)", "PanelBehaviour")]
    [InlineData("ui.shop.ShopBehaviour", "ShopBehaviour")]
    [InlineData(".Hidden", ".Hidden")]
    [InlineData("A(Clone)(Clone)", "A")]
    public void BehaviourNamesLoseTheCloneSuffixAndTheirPackage(string name, string expected) =>
        Assert.Equal(expected, LuaBehaviourClassTool.NormalizeBehaviourName(name));

    [Fact]
    public void TheToolFindsScriptsThroughTheManagersLoader()
    {
        StartLua(("Panel.lua", Panel));
        // The script was registered as Panel.lua without a folder, yet the lookup with ui/ in
        // front finds it.
        Assert.True(LuaBehaviourClassTool.LuaFileIsExit("ui/Panel"));
        Assert.False(LuaBehaviourClassTool.LuaFileIsExit("Nope"));
        var root = new Engine.SceneObject("Root");
        var child = new Engine.SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        Assert.Equal("Root/Child", LuaBehaviourClassTool.GetComponentRoutPath(child.Transform, "/"));
        ScriptBehaviourBinder binder = child.AddComponent<ScriptBehaviourBinder>();
        binder.scriptName = "Panel";
        Assert.True(LuaBehaviourClassTool.TryGetBinder(child, "Panel", out ScriptBehaviourBinder? found));
        Assert.Same(binder, found);
        // The binder sits on the child, and asking the parent fails, so the lookup does not
        // descend.
        Assert.False(LuaBehaviourClassTool.TryGetBinder(root, "Panel", out _));
    }
}
