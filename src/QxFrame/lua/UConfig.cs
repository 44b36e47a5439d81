using System.Globalization;
using Engine;
using Engine.Lua;
using LuaFramework;
using QxFrame;

namespace QxLua;

/// <summary>The kind of value a <see cref="UConfigItem"/> holds.</summary>
public enum UConfigValueType
{
    Int = 0,
    Float = 1,
    Bool = 2,
    GameObject = 3,
    Transform = 4,
    Config = 5,
    GameObjectArray = 6,
    TransformArray = 7,
    ConfigArray = 8,
}

/// <summary>One configured value: its key in the Lua table, its kind, and the value of that kind.</summary>
[Serializable]
public class UConfigItem
{
    public string Key = "";
    public UConfigValueType VType;
    public int IntValue;
    public float FloatValue;
    public bool BoolValue;
    public SceneObject? GameObjectValue;
    public Transform? TransformValue;
    public UConfig? ConfigValue;
    public List<SceneObject?> GameObjectArray = new();
    public List<Transform?> TransformArray = new();
    public List<UConfig?> ConfigArray = new();
}

/// <summary>
/// Values set on a scene object in the content, handed to scripts as one Lua table: the table the global function
/// <see cref="TypeName"/>.CreateInstance makes for the object (called with the scene object), filled at creation with
/// each entry under its key. Arrays become tables indexed from 1; another <see cref="UConfig"/> becomes its table.
/// </summary>
public class UConfig : Behaviour
{
    /// <summary>The Lua class whose CreateInstance makes the table.</summary>
    public string TypeName = "";

    /// <summary>The entries.</summary>
    public List<UConfigItem> Items = new();

    private LuaTable? _luaObject;

    /// <summary>The Lua table, made on first use; none (logged) when the function gives none.</summary>
    public LuaTable? LuaObject
    {
        get
        {
            if (_luaObject is { IsAlive: true })
                return _luaObject;
            _luaObject = null;
            object?[]? results = ULuaManager.instance.CallFunction(TypeName + ".CreateInstance", SceneObject);
            _luaObject = results is { Length: > 0 } ? results[0] as LuaTable : null;
            if (_luaObject is null)
                Diagnostic.Error("UConfig: " + string.Format(CultureInfo.InvariantCulture, "LuaTable is null, TypeName:{0} {1}", TypeName, SceneObject.Name), true);
            return _luaObject;
        }
    }

    protected override void Awake()
    {
        LuaTable? table = LuaObject;
        if (table is null)
        {
            Diagnostic.Error("LuaObject is null", true);
            return;
        }
        foreach (UConfigItem item in Items)
            Fill(table, item);
    }

    private static void Fill(LuaTable table, UConfigItem item)
    {
        switch (item.VType)
        {
            case UConfigValueType.Int:
                table.Set(item.Key, item.IntValue);
                break;
            case UConfigValueType.Float:
                table.Set(item.Key, item.FloatValue);
                break;
            case UConfigValueType.Bool:
                table.Set(item.Key, item.BoolValue);
                break;
            case UConfigValueType.GameObject:
                table.Set(item.Key, item.GameObjectValue);
                break;
            case UConfigValueType.Transform:
                table.Set(item.Key, item.TransformValue);
                break;
            case UConfigValueType.Config:
                table.Set(item.Key, EngineObject.IsAlive(item.ConfigValue) ? item.ConfigValue.LuaObject : null);
                break;
            case UConfigValueType.GameObjectArray:
                SetArray(table, item.Key, item.GameObjectArray, o => o);
                break;
            case UConfigValueType.TransformArray:
                SetArray(table, item.Key, item.TransformArray, t => t);
                break;
            case UConfigValueType.ConfigArray:
                SetArray(table, item.Key, item.ConfigArray, c => EngineObject.IsAlive(c) ? c.LuaObject : null);
                break;
            default:
                Diagnostic.Error("Cfg VType not imp", true);
                break;
        }
    }

    private static void SetArray<T>(LuaTable table, string key, List<T> values, Func<T, object?> toLua)
    {
        LuaState state = table.State ?? throw new InvalidOperationException("the Lua state is closed");
        using LuaTable array = state.NewTable();
        for (int i = 0; i < values.Count; i++)
            array.Set(i + 1, toLua(values[i]));
        table.Set(key, array);
    }

    protected override void OnDestroy()
    {
        _luaObject?.Dispose();
        _luaObject = null;
    }
}
