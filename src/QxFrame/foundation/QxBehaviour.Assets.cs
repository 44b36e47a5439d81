/*
 * Each typed load wraps the caller's callback in Guard and hands it to the matching ResourceUtil
 * loader, with this component as the release list that will own the handle.
 */
using Engine;
using Engine.Content;

namespace QxFrame;

// Typed asset loads into the component's own release list: the handle is released by the destruction hook, and a
// callback that arrives after destruction is dropped.
public partial class QxBehaviour
{
    /// <summary>
    /// The loader's result is returned unchanged and may be null, so check it before use.
    /// </summary>
    public LoadedAsset? LoadObjectAssetToBehaviour(string? bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb) =>
        ResourceUtil.LoadAssetToReleaseListObject(bundlePath, assetName, Guard(cb), this);

    public LoadedAsset? LoadSpriteAssetToBehaviour(string? bundlePath, string? assetName, AssetLoadCallback<Sprite>? cb) =>
        ResourceUtil.LoadSpriteAssetToReleaseList(bundlePath, assetName, Guard(cb), this);

    public LoadedAsset? LoadGameObjectAssetToBehaviour(string? bundlePath, string? assetName, AssetLoadCallback<SceneObject>? cb) =>
        ResourceUtil.LoadAssetToReleaseListGameObject(bundlePath, assetName, Guard(cb), this);

    public LoadedAsset? LoadTexture2DAssetToBehaviour(string? bundlePath, string? assetName, AssetLoadCallback<Texture2D>? cb) =>
        ResourceUtil.LoadTexture2DAssetToReleaseList(bundlePath, assetName, Guard(cb), this);

    public LoadedAsset? LoadTextAssetAssetToBehaviour(string? bundlePath, string? assetName, AssetLoadCallback<TextAsset>? cb) =>
        ResourceUtil.LoadTextAssetAssetToReleaseList(bundlePath, assetName, Guard(cb), this);

    public LoadedAsset? LoadMeshAssetToBehaviour(string? bundlePath, string? assetName, AssetLoadCallback<Mesh>? cb) =>
        ResourceUtil.LoadMeshAssetToReleaseList(bundlePath, assetName, Guard(cb), this);

    /// <summary>
    /// The wrapper is never null, so the loader receives a callback even when the caller passed
    /// none; a null cb is then skipped on arrival.
    /// </summary>
    private AssetLoadCallback<T> Guard<T>(AssetLoadCallback<T>? cb) where T : EngineObject => (asset, path) =>
    {
        // Destroyed is read when the asset arrives, not when the load starts. OnDestroy sets it
        // only after disposing the release list, so a callback raised during that disposal still
        // runs, and an override that omits the base call leaves this check open.
        if (!Destroyed)
            cb?.Invoke(asset, path);
    };
}
