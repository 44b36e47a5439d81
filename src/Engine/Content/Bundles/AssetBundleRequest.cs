namespace Engine.Content;

/// <summary>An asset load from a bundle; once done, <see cref="Asset"/> is the first asset (or null) and <see cref="AllAssets"/> all of them.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest() { }

    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    public EngineObject[] AllAssets { get; private set; } = [];

    internal void Finish(EngineObject[] assets)
    {
        AllAssets = assets;
        Complete();
    }

    internal void SetProgress(float p) => Progress = p;
}
