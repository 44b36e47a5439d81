using System.Collections;
using Engine.Content;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// A script loader that reads each script from the script bundle when it is asked for, through the asset service.
/// Its initialisation loads the bundle; a script is the text asset named by its normalised file name ("Foo.lua", the
/// bundle source's "Foo.lua.bytes"). A downloaded bundle that fails the signed update manifest is not read: the packaged
/// one is.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class LuaLoader : QxLuaFileLoader
{
    private bool _bundleLoaded;

    // The packaged script bundle, opened here when the downloaded one fails the update manifest.
    private AssetBundle? _packaged;

    /// <summary>The installed loader, or a new one installed now.</summary>
    /// <exception cref="InvalidCastException">A loader of another kind is installed.</exception>
    public static new LuaLoader Instance => InstanceOf(() => new LuaLoader());

    /// <summary>Waits for the asset service and loads the script bundle.</summary>
    public override IEnumerator Initialize()
    {
        IAssetService? service;
        while ((service = Services.GetService<IAssetService>()) is null)
            yield return null;
        bool done = false;
        service.LoadAssetBundle(LuaFrameworkConfig.LuaScriptAssetBundleName, name =>
        {
            done = true;
            _bundleLoaded = name != "Error";
        });
        while (!done)
            yield return null;
        if (_bundleLoaded && IsRefusedDownload(LuaFrameworkConfig.LuaScriptAssetBundleName))
        {
            _packaged = OpenPackagedScripts(LuaFrameworkConfig.LuaScriptAssetBundleName);
            _bundleLoaded = _packaged is not null;
        }
        if (!_bundleLoaded)
            Diagnostic.Error("LuaLoader: the script bundle " + LuaFrameworkConfig.LuaScriptAssetBundleName + " did not load", true);
    }

    public override string? FindFile(string name) => Load(name) is not null ? NormalizeName(name) : null;

    /// <summary>The decoded bytes of the script, or null when the bundle has no such text asset.</summary>
    public override byte[]? ReadFile(string name) => Load(name) is { } asset ? Decode(asset.Bytes) : null;

    private TextAsset? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || !_bundleLoaded)
            return null;
        if (_packaged is not null)
            return _packaged.LoadAsset<TextAsset>(NormalizeName(name));
        if (Services.GetService<IAssetService>() is not { } service)
            return null;
        LoadedAsset? handle = service.LoadAssetSync<TextAsset>(LuaFrameworkConfig.LuaScriptAssetBundleName, NormalizeName(name), false);
        return handle is { IsLoaded: true } ? handle.GetAsset<TextAsset>() : null;
    }

    public override void Dispose()
    {
        _packaged?.Unload(false);
        _packaged = null;
        base.Dispose();
    }
}
