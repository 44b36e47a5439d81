using System.Collections;
using Engine;
using Engine.Web;

namespace QxPlugins;

/// <summary>Reads a file or bundle by URL ("file://" included) through the engine's web request. Main thread only.</summary>
public class AssetBundleLoader : Behaviour
{
    /// <summary>
    /// The most bytes a load reads (counted as they arrive, after decompression); a larger file or answer fails the load
    /// with "Response exceeds the size limit of N bytes". 256 MiB by default; 0 or less means no limit.
    /// </summary>
    public static long MaxResponseSize { get; set; } = 256 * 1024 * 1024;

    /// <summary>Starts <see cref="LoadAsync"/> on this component and returns its state at once.</summary>
    public AssetBundleLoadState LoadAssetBundleAsync(string url)
    {
        var state = new AssetBundleLoadState();
        StartRoutine(LoadAsync(state, url));
        return state;
    }

    /// <summary>
    /// Fetches <paramref name="url"/>; on success the state gets the response read as a bundle (none for a file that
    /// is no bundle) and <see cref="AssetBundleLoadState.OnLoadedCB"/> the bytes; on failure " load assetbundle error: "
    /// and the error go to the engine's error log and the callback gets none and the error.
    /// </summary>
    public IEnumerator LoadAsync(AssetBundleLoadState abLoadState, string url)
    {
        ArgumentNullException.ThrowIfNull(abLoadState);
        ArgumentNullException.ThrowIfNull(url);
        using WebRequest request = WebRequest.Get(url);
        if (MaxResponseSize > 0)
            request.MaxResponseSize = MaxResponseSize;
        yield return request.SendWebRequest();
        if (string.IsNullOrEmpty(request.Error))
        {
            abLoadState.SetLoadResult(DownloadHandlerAssetBundle.GetContent(request), request.Error);
            abLoadState.OnLoadedCB?.Invoke(request.DownloadHandler?.Data, request.Error);
        }
        else
        {
            Engine.Log.Error(" load assetbundle error: " + request.Error);
            abLoadState.SetLoadResult(null, request.Error);
            abLoadState.OnLoadedCB?.Invoke(null, request.Error);
        }
    }
}
