/*
 * Gives callers one plain method per engine asset type, passing the arguments unchanged to the
 * generic loads of this class. Those find the handle by bundle path and asset name alone, so an
 * asset already loaded as one type comes back as it is when asked for as another. The asynchronous
 * methods report through the callback, while the synchronous ones need the bundle loaded
 * beforehand.
 */
using Engine;
using Engine.Content;

namespace QxFrame;

// Typed forwards: asynchronous loads are not cacheable foreground loads, synchronous ones not cacheable either.
public partial class AssetService
{
    /// <summary>
    /// T is inferred from the declared callback type, so a null callback still loads as
    /// EngineObject. LoadAssetObjects relies on the callback running at once for a missing name,
    /// since that ends its wait.
    /// </summary>
    public LoadedAsset? LoadAssetObject(string? bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadAssetGameObject(string? bundlePath, string? assetName, AssetLoadCallback<SceneObject>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    /// <summary>
    /// If a Sprite load of the same asset is pending, this joins it, logs a type error and receives
    /// the result through AddCallback's conversion; no separate texture load starts.
    /// </summary>
    public LoadedAsset? LoadTexture2DAsset(string? bundlePath, string? assetName, AssetLoadCallback<Texture2D>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadTextAsset(string? bundlePath, string? assetName, AssetLoadCallback<TextAsset>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadSpriteAsset(string? bundlePath, string? assetName, AssetLoadCallback<Sprite>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadMeshAsset(string? bundlePath, string? assetName, AssetLoadCallback<Mesh>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadAudioAsset(string? bundlePath, string? assetName, AssetLoadCallback<AudioClip>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    public LoadedAsset? LoadSpriteAtlasAsset(string? bundlePath, string? assetName, AssetLoadCallback<SpriteAtlas>? cb) => LoadAsset(bundlePath, assetName, cb, false);

    /// <summary>A background load of any engine object.</summary>
    public LoadedAsset? LoadAssetObjectBackGround(string? bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb) => LoadAssetBackground(bundlePath, assetName, cb);

    /// <summary>
    /// With no callback to infer from, the type is written out. Null means an empty path or name;
    /// check IsLoaded on a returned handle, as the bundle may not be there.
    /// </summary>
    public LoadedAsset? LoadObjectAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<EngineObject>(bundlePath, assetName, false);

    public LoadedAsset? LoadGameObjectAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<SceneObject>(bundlePath, assetName, false);

    public LoadedAsset? LoadTexture2DAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<Texture2D>(bundlePath, assetName, false);

    public LoadedAsset? LoadTextAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<TextAsset>(bundlePath, assetName, false);

    public LoadedAsset? LoadSpriteAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<Sprite>(bundlePath, assetName, false);

    public LoadedAsset? LoadMeshAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<Mesh>(bundlePath, assetName, false);

    public LoadedAsset? LoadAudioAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<AudioClip>(bundlePath, assetName, false);

    public LoadedAsset? LoadSpriteAtlasAssetSync(string? bundlePath, string? assetName) => LoadAssetSync<SpriteAtlas>(bundlePath, assetName, false);
}
