namespace LuaFramework;

/// <summary>
/// The Lua settings of the build: where script sources and compiled scripts live, and how scripts are packed. Only
/// <see cref="EncryptLua"/> and <see cref="LuaTableDir"/> are read at run time.
/// </summary>
public class LuaEditorConfig
{
    /// <summary>Folders of script sources, below the source root.</summary>
    public virtual List<string> LuaSourceFolders => ["/Content/lua"];

    public virtual string DynamicAssetsFolder => "/Art";

    public virtual string CompiledLuaSourceFolder => "/Art/LuaScript";

    /// <summary>{0}: the data folder.</summary>
    public virtual string CompiledLuaTableDir => "{0}/Art/LuaTable";

    /// <summary>{0}: the data folder, {1}: the application's name. Also a search path of the Lua state.</summary>
    public virtual string LuaTableDir => "{0}/Scripts/{1}/LuaTable";

    /// <summary>The class that registers the host classes for scripts.</summary>
    public virtual string LuaBinderName => nameof(LuaBinder);

    /// <summary>The host types registered for scripts.</summary>
    public virtual IReadOnlyList<Type> WrapperTypes => LuaBinder.Types;

    /// <summary>Whether the build compiles scripts to bytecode; it does not.</summary>
    public virtual bool CompileLua => false;

    /// <summary>Whether the build protects scripts with the decryption routine's transform; loaders then decode them.</summary>
    public virtual bool EncryptLua => true;
}
