namespace LuaFramework;

/// <summary>The game's runtime Lua settings: the application "plinthar", scripts from "luascript", main in "Init".</summary>
public class ClientRuntimeConfig : LuaRuntimeConfig
{
    public override string AppName => "plinthar";

    public override string LuaScriptAssetBundleName => "luascript";

    public override string StartMainLua => "Init";

    public override QxLuaFileLoader LuaLoader => AssetBundleLuaLoader.Instance;
}
