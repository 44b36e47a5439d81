using Engine;

namespace QxFrame.Tests;

/// <summary>An asset service that serves scene-object templates by asset name, at once or when <see cref="Deliver"/> is called.</summary>
internal sealed class TemplateAssetService : LoadOnlyAssetService
{
    private readonly List<Action> _pending = new();

    public readonly Dictionary<string, SceneObject> Templates = new();

    public readonly List<LoadedAsset> Handles = new();

    public bool AnswerAtOnce = true;

    public override LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable)
    {
        var handle = new LoadedAsset(bundlePath, assetName, cacheable);
        Handles.Add(handle);
        void Answer() => cb?.Invoke(Templates.GetValueOrDefault(assetName ?? "") as T, bundlePath ?? "");
        if (AnswerAtOnce)
            Answer();
        else
            _pending.Add(Answer);
        return handle;
    }

    /// <summary>Answers the loads held back.</summary>
    public void Deliver()
    {
        foreach (Action a in _pending.ToArray())
            a();
        _pending.Clear();
    }
}
