using System.Collections;
using Engine.Content;
using Engine.Lua;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// Base of the framework's script loaders: the binding's process-wide loader with an initialisation routine, the
/// file-name rule and the decoding of protected scripts. A loader installs itself as <see cref="LuaFileLoader.Instance"/>
/// when made and copies the configuration's bundle mode.
/// </summary>
/// <remarks>
/// <para>Scripts are found by file name alone: "a/b/Foo", "Foo" and "Foo.lua" all name "Foo.lua", so two scripts of one
/// file name in different folders cannot both be loaded. Main thread only.</para>
/// <para>Downloaded scripts run only as the signed update manifest in force lists them (<see cref="UpdateManifest.Current"/>):
/// a loader also installs <see cref="LuaFileLoader.FileCheck"/>, so a script file on a search path that the manifest
/// lists with other bytes counts as missing, and the bundle loaders read the packaged script bundle in place of a
/// downloaded one that fails it.</para>
/// </remarks>
public abstract class QxLuaFileLoader : LuaFileLoader
{
    private static readonly Func<string, bool> s_fileCheck = path => !FailsUpdateManifest(path);

    protected QxLuaFileLoader()
    {
        BundleMode = LuaFrameworkConfig.LuaBundleMode;
        FileCheck = s_fileCheck;
    }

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
    /// Whether the signed update manifest in force lists the file <paramref name="path"/> and its bytes are not the
    /// listed ones (logged as an error). False without a manifest and for files it does not list.
    /// </summary>
    public static bool FailsUpdateManifest(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (UpdateManifest.Current is not { } manifest)
            return false;
        string full = Path.GetFullPath(path);
        if (!manifest.Describes(full) || manifest.VerifyFile(full, full))
            return false;
        Diagnostic.Error("Lua: " + full + " does not match the signed update manifest; no script of it runs", true);
        return true;
    }

    /// <summary>
    /// Whether the script bundle <paramref name="bundleName"/>, as the asset service loaded it, came from a file that
    /// fails the update manifest.
    /// </summary>
    protected static bool IsRefusedDownload(string bundleName) =>
        AssetBundleManager.GetLoadedAssetBundle(bundleName, out _)?.FilePath is { } file
        && !file.Contains("://", StringComparison.Ordinal) && FailsUpdateManifest(file);

    /// <summary>
    /// Opens the packaged copy of the script bundle, checked with the packaged CRC, in place of a refused download; none
    /// (logged) when the package has no listed copy: the scripts are then missing.
    /// </summary>
    protected static AssetBundle? OpenPackagedScripts(string bundleName)
    {
        string packaged = AssetBundleManager.GetInPkgAssetBundlePath(bundleName);
        uint crc = QxAssetDatabase.Instance.GetAssetBundleCRC(bundleName, BundleLocation.Internal);
        AssetBundle? bundle = crc != 0 && FileUtils.Exists(packaged) ? AssetBundle.LoadFromFile(packaged, crc) : null;
        if (bundle is null)
            Diagnostic.Error("Lua: the package has no usable script bundle " + bundleName + "; no script can be read", true);
        else
            Diagnostic.Warn("Lua: the packaged script bundle " + packaged + " is read in place of the download", true);
        return bundle;
    }

    public override void Dispose()
    {
        if (ReferenceEquals(Instance, this) && ReferenceEquals(FileCheck, s_fileCheck))
            FileCheck = null;
        base.Dispose();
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
