namespace Engine.Content;

/// <summary>A bundle being opened; <see cref="AssetBundle"/> is set once done (null when it could not be opened).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest() { }

    public AssetBundle? AssetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        Complete();
    }

    internal void SetProgress(float p) => Progress = p;
}
