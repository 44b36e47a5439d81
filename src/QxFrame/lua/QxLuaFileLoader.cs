using System.Collections;
using Engine.Lua;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// Base of the framework's script loaders: the binding's process-wide loader with an initialisation routine, the
/// file-name rule and the decoding of protected scripts. A loader installs itself as <see cref="LuaFileLoader.Instance"/>
/// when made and copies the configuration's bundle mode.
/// </summary>
/// <remarks>
/// Scripts are found by file name alone: "a/b/Foo", "Foo" and "Foo.lua" all name "Foo.lua", so two scripts of one
/// file name in different folders cannot both be loaded. Main thread only.
/// </remarks>
public abstract class QxLuaFileLoader : LuaFileLoader
{
    protected QxLuaFileLoader() => BundleMode = LuaFrameworkConfig.LuaBundleMode;

    /// <summary>Gets the loader ready (loads what it reads from); the manager waits for it before making the state.</summary>
    public virtual IEnumerator Initialize()
    {
        yield break;
    }

    /// <summary>The file-name part of <paramref name="name"/> (no folders), with ".lua" appended unless it ends so already.</summary>
    public static string NormalizeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int slash = name.LastIndexOfAny(['/', '\\']);
        string file = slash >= 0 ? name[(slash + 1)..] : name;
        return file.EndsWith(".lua", StringComparison.Ordinal) ? file : file + ".lua";
    }

    /// <summary>
    /// The plain bytes of a stored script: passed through <see cref="QxUtil.Decrypt"/> with the configured key when the
    /// build protects scripts. Works on a copy, so the stored bytes stay as stored and every read decodes alike.
    /// </summary>
    public static byte[] Decode(byte[] stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (!LuaFrameworkConfig.EncryptLua)
            return (byte[])stored.Clone();
        byte[]? key = LuaFrameworkConfig.LuaScriptKey;
        // The keyless transform works in place on the array it is given.
        return QxUtil.Decrypt(key is null ? (byte[])stored.Clone() : stored, key);
    }

    /// <summary>
    /// The installed loader when it is a <typeparamref name="T"/>; a new one, installed, when none is.
    /// </summary>
    /// <exception cref="InvalidCastException">A loader of another kind is installed.</exception>
    protected static T InstanceOf<T>(Func<T> create) where T : LuaFileLoader => Instance switch
    {
        null => create(),
        T mine => mine,
        LuaFileLoader other => throw new InvalidCastException("a " + other.GetType().Name + " is installed as the script loader, not a " + typeof(T).Name),
    };
}
