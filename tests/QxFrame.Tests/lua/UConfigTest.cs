/*
 * Checks how a UConfig turns its typed items into fields of a Lua table. Each test starts Lua,
 * defines the Cfg class there, builds configs with Make while they are inactive and then activates
 * them. The resulting table is read back through LuaObject, either from C# or by a Lua chunk.
 */
using Engine;
using Engine.Lua;
using QxLua;

namespace QxFrame.Tests;

public class UConfigTest : LuaTest
{
    /// <summary>
    /// The owner field records which scene object was handed to CreateInstance, so a test can tell
    /// the instances apart.
    /// </summary>
    private const string Classes = """
        Cfg = {}
        function Cfg.CreateInstance(go) return { owner = go.Name } end
        """;

    private static UConfig Make(string name, string typeName, params UConfigItem[] items)
    {
        var so = new SceneObject(name);
        // Type name and items must be in place before activation, so the object is left inactive
        // and the caller switches it on.
        so.SetActive(false);
        UConfig cfg = so.AddComponent<UConfig>()!;
        cfg.TypeName = typeName;
        cfg.Items.AddRange(items);
        return cfg;
    }

    [Fact]
    public void EachEntryGoesIntoTheTableByItsKindAndArraysCountFromOne()
    {
        LuaState lua = StartLua();
        lua.DoString(Classes);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        UConfig inner = Make("Inner", "Cfg", new UConfigItem { Key = "n", VType = UConfigValueType.Int, IntValue = 5 });
        UConfig cfg = Make("Outer", "Cfg",
            new UConfigItem { Key = "count", VType = UConfigValueType.Int, IntValue = 3 },
            new UConfigItem { Key = "speed", VType = UConfigValueType.Float, FloatValue = 1.5f },
            new UConfigItem { Key = "on", VType = UConfigValueType.Bool, BoolValue = true },
            new UConfigItem { Key = "obj", VType = UConfigValueType.GameObject, GameObjectValue = a },
            new UConfigItem { Key = "tr", VType = UConfigValueType.Transform, TransformValue = b.Transform },
            new UConfigItem { Key = "sub", VType = UConfigValueType.Config, ConfigValue = inner },
            new UConfigItem { Key = "objs", VType = UConfigValueType.GameObjectArray, GameObjectArray = [a, b] },
            new UConfigItem { Key = "trs", VType = UConfigValueType.TransformArray, TransformArray = [b.Transform] },
            new UConfigItem { Key = "subs", VType = UConfigValueType.ConfigArray, ConfigArray = [inner, inner] });
        // The inner config goes first, so that its table can be there when the outer one refers to
        // it.
        inner.SceneObject.SetActive(true);
        cfg.SceneObject.SetActive(true);

        lua["t"] = cfg.LuaObject;
        object?[] r = lua.DoString("""
            return t.owner, t.count, t.speed, t.on, t.obj.Name, t.tr.SceneObject.Name, t.sub.owner, t.sub.n,
              #t.objs, t.objs[1].Name, t.objs[2].Name, t.trs[1].SceneObject.Name, #t.subs, t.subs[2] == t.sub
            """);
        // Lua numbers come back as doubles, hence 3.0 for the Int item and 2.0 for a length. The
        // last value shows that sub and subs hold the same table and not copies.
        Assert.Equal(["Outer", 3.0, 1.5, true, "A", "B", "Inner", 5.0, 2.0, "A", "B", "B", 2.0, true], r);
        Assert.Same(cfg.LuaObject, cfg.LuaObject);

        // The table is fetched while the config still exists, since it is the reference that must
        // be dead after the destruction.
        LuaTable table = cfg.LuaObject!;
        DestroyAndStep(cfg);
        Assert.False(table.IsAlive);
    }

    /// <summary>
    /// Destroy only marks the object; the frame run by Step carries the destruction out.
    /// </summary>
    private void DestroyAndStep(UConfig cfg)
    {
        EngineObject.Destroy(cfg.SceneObject);
        Step();
    }

    [Fact]
    public void AMissingClassAndAnUnknownKindAreLogged()
    {
        LuaState lua = StartLua();
        lua.DoString(Classes);
        Make("Lost", "Nope").SceneObject.SetActive(true);
        // C# lets any number be cast to an enum, which gives a kind that the conversion has no
        // case for.
        UConfig odd = Make("Odd", "Cfg", new UConfigItem { Key = "x", VType = (UConfigValueType)42 });
        odd.SceneObject.SetActive(true);

        string[] lines = LogTexts();
        // Only the ends are compared, so a prefix in front of the message does not matter.
        Assert.Contains(lines, l => l.EndsWith("UConfig: LuaTable is null, TypeName:Nope Lost", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("LuaObject is null", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("Cfg VType not imp", StringComparison.Ordinal));
        // An unknown kind costs only its own item: the instance is still made and keeps its owner.
        Assert.Equal("Odd", odd.LuaObject!["owner"]);
    }
}
