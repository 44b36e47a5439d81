using Engine.Content;

namespace QxPlugins;

/// <summary>The state of one <see cref="AssetBundleLoader"/> load: done once a result is set.</summary>
public class AssetBundleLoadState
{
    private string? _error;
    private AssetBundle? _assetBundle;

    public bool IsDone { get; private set; }

    /// <summary>The request's error text; none or empty on success.</summary>
    public string? Error
    {
        get => _error;
        private set
        {
            _error = value;
            IsDone = true;
        }
    }

    /// <summary>The response read as a bundle; none when the response is no bundle or the request failed.</summary>
    public AssetBundle? AssetBundle
    {
        get => _assetBundle;
        private set
        {
            _assetBundle = value;
            IsDone = true;
        }
    }

    /// <summary>Gets the response bytes (none on failure) and the error text once the load has ended.</summary>
    public Action<byte[]?, string?>? OnLoadedCB { get; set; }

    /// <summary>Stores both and marks the load done.</summary>
    public void SetLoadResult(AssetBundle? ab, string? error)
    {
        AssetBundle = ab;
        Error = error;
    }
}
