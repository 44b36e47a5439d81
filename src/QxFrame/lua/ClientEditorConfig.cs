namespace LuaFramework;

/// <summary>The game's build settings of Lua: its scripts live in the content folder's "lua".</summary>
public class ClientEditorConfig : LuaEditorConfig
{
    public override List<string> LuaSourceFolders => ["/src/Client/Content/lua"];
}
