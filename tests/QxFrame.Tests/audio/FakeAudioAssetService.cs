using Engine;
using Engine.Content;

namespace QxFrame.Tests;

/// <summary>
/// An asset service that answers audio loads at once, during the load call (as an asset service may for an asset it has
/// loaded already), or never (a load whose answer is lost).
/// </summary>
internal sealed class FakeAudioAssetService : LoadOnlyAssetService
{
    private readonly Dictionary<string, LoadedAsset> _handles = new();

    /// <summary>Clips by asset name; a name missing here fails at once.</summary>
    public readonly Dictionary<string, AudioClip> Clips = new();

    public bool AnswerAtOnce = true;

    public override LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable)
    {
        string key = bundlePath + "|" + assetName;
        if (!_handles.TryGetValue(key, out LoadedAsset? handle))
            _handles[key] = handle = new LoadedAsset(bundlePath, assetName, cacheable);
        if (AnswerAtOnce)
            cb?.Invoke(Clips.TryGetValue(assetName ?? "", out AudioClip? clip) ? clip as T : null, bundlePath ?? "");
        return handle;
    }

    public override LoadedAsset? GetLoadedAsset(string? bundlePath, string? assetName) => _handles.GetValueOrDefault(bundlePath + "|" + assetName);
}
