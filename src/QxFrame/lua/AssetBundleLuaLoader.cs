using System.Collections;
using Engine;
using Engine.Content;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// The script loader of the game: at initialisation it loads the script bundle (<see cref="LuaFrameworkConfig.LuaScriptAssetBundleName"/>)
/// through the asset service and keeps every text asset's bytes under its asset name ("Foo.lua"); reads come from that
/// table, decoded. A downloaded bundle that fails the signed update manifest is not read: the packaged one is.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class AssetBundleLuaLoader : QxLuaFileLoader
{
    private readonly Dictionary<string, byte[]> _scripts = new(StringComparer.Ordinal);

    /// <summary>The installed loader, or a new one installed now.</summary>
    /// <exception cref="InvalidCastException">A loader of another kind is installed.</exception>
    public static new AssetBundleLuaLoader Instance => InstanceOf(() => new AssetBundleLuaLoader());

    /// <summary>Number of scripts in the table.</summary>
    public int Count => _scripts.Count;

    /// <summary>
    /// Waits for the asset service, loads the script bundle and all its text assets, and fills the table. A bundle that
    /// does not load leaves the table empty (logged); two assets of one name stop the initialisation with an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public override IEnumerator Initialize()
    {
        string bundleName = LuaFrameworkConfig.LuaScriptAssetBundleName;
        Info("AssetBundleLuaLoader Initialize load lua AssetBundle: " + bundleName);
        IAssetService? service;
        while ((service = Services.GetService<IAssetService>()) is null)
        {
            Info("AssetBundleLuaLoader Initialize wait AssetService");
            yield return null;
        }
        bool loaded = false;
        AssetBundle? bundle = null;
        AssetBundleLoadRequest? request = null;
        request = service.LoadAssetBundle(bundleName, name =>
        {
            loaded = true;
            bundle = name == "Error" ? null : request?.AB;
        });
        while (!loaded)
        {
            Info("AssetBundleLuaLoader Initialize wait luaScriptAssetsLoaded");
            yield return null;
        }
        Info("AssetBundleLuaLoader Initialize load lua Assets");
        EngineObject[] assets = [];
        AssetBundle? packaged = null;
        if (bundle is not null && IsRefusedDownload(bundleName))
            bundle = packaged = OpenPackagedScripts(bundleName);
        if (bundle is null)
        {
            Diagnostic.Error("AssetBundleLuaLoader: the script bundle " + bundleName + " did not load; no script can be read", true);
        }
        else
        {
            AssetBundleRequest all = bundle.LoadAllAssetsAsync<TextAsset>();
            yield return all;
            assets = all.AllAssets;
            packaged?.Unload(false); // its scripts' bytes are all read
        }
        Info("AssetBundleLuaLoader Initialize Add allAssets");
        _scripts.Clear();
        foreach (EngineObject asset in assets)
        {
            if (asset is not TextAsset text)
                continue;
            if (!_scripts.TryAdd(text.Name, text.Bytes))
            {
                Diagnostic.Error("AssetBundleLuaLoader: two scripts are named " + text.Name, true);
                throw new ArgumentException("An item with the same key has already been added. Key: " + text.Name);
            }
        }
        Info("AssetBundleLuaLoader Initialize end");
    }

    /// <summary>The normalised name when the table holds it, else null.</summary>
    public override string? FindFile(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        string file = NormalizeName(name);
        return _scripts.ContainsKey(file) ? file : null;
    }

    /// <summary>The decoded bytes of the script; null, with the warning "lua asset not find:" + name, when there is none.</summary>
    public override byte[]? ReadFile(string name)
    {
        if (!string.IsNullOrEmpty(name) && _scripts.TryGetValue(NormalizeName(name), out byte[]? stored))
            return Decode(stored);
        Diagnostic.Warn("lua asset not find:" + name, true);
        return null;
    }

    /// <summary>Fills the table directly (tests and tools that hold the scripts' bytes already).</summary>
    public void AddScript(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _scripts.Add(NormalizeName(name), bytes);
    }

    public override void Dispose()
    {
        _scripts.Clear();
        base.Dispose();
    }

    private static void Info(string text) => Diagnostic.Log(text, true);
}
