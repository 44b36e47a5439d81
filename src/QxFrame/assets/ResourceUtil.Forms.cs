using Engine;
using Engine.Content;

namespace QxFrame;

// Typed forms of the facade's loads; a path form takes one combined asset path ("bundle path|asset name").
public static partial class ResourceUtil
{
    public static LoadedAsset? LoadAssetToReleaseListObject(string? bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb, IReleaseList? container) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, container);

    public static LoadedAsset? LoadAssetToReleaseListGameObject(string? bundlePath, string? assetName, AssetLoadCallback<SceneObject>? cb, IReleaseList? container) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, container);

    public static LoadedAsset? LoadTexture2DAssetToReleaseList(string? bundlePath, string? assetName, AssetLoadCallback<Texture2D>? cb, IReleaseList? container) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, container);

    public static LoadedAsset? LoadTexture2DAssetToReleaseList(string? path, AssetLoadCallback<Texture2D>? cb, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseList(b, a, cb, container) : null;

    public static LoadedAsset? LoadTextAssetAssetToReleaseList(string? bundlePath, string? assetName, AssetLoadCallback<TextAsset>? cb, IReleaseList? container) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, container);

    public static LoadedAsset? LoadTextAssetAssetToReleaseList(string? path, AssetLoadCallback<TextAsset>? cb, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseList(b, a, cb, container) : null;

    public static LoadedAsset? LoadSpriteAssetToReleaseList(string? bundlePath, string? assetName, AssetLoadCallback<Sprite>? cb, IReleaseList? container) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, container);

    public static LoadedAsset? LoadSpriteAssetToReleaseList(string? path, AssetLoadCallback<Sprite>? cb, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseList(b, a, cb, container) : null;

    public static LoadedAsset? LoadMeshAssetToReleaseList(string? bundlePath, string? assetName, AssetLoadCallback<Mesh>? cb, IReleaseList? container) =>
        LoadAssetToReleaseList(bundlePath, assetName, cb, container);

    public static LoadedAsset? LoadMeshAssetToReleaseList(string? path, AssetLoadCallback<Mesh>? cb, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseList(b, a, cb, container) : null;

    public static LoadedAsset? LoadAssetToReleaseListSyncObject(string? bundlePath, string? assetName, IReleaseList? container) =>
        LoadAssetToReleaseListSync<EngineObject>(bundlePath, assetName, container);

    public static LoadedAsset? LoadAssetToReleaseListSyncGameObject(string? bundlePath, string? assetName, IReleaseList? container) =>
        LoadAssetToReleaseListSync<SceneObject>(bundlePath, assetName, container);

    public static LoadedAsset? LoadTexture2DAssetToReleaseListSync(string? bundlePath, string? assetName, IReleaseList? container) =>
        LoadAssetToReleaseListSync<Texture2D>(bundlePath, assetName, container);

    public static LoadedAsset? LoadTexture2DAssetToReleaseListSync(string? path, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseListSync<Texture2D>(b, a, container) : null;

    public static LoadedAsset? LoadTextAssetToReleaseListSync(string? bundlePath, string? assetName, IReleaseList? container) =>
        LoadAssetToReleaseListSync<TextAsset>(bundlePath, assetName, container);

    public static LoadedAsset? LoadTextAssetToReleaseListSync(string? path, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseListSync<TextAsset>(b, a, container) : null;

    public static LoadedAsset? LoadSpriteAssetToReleaseListSync(string? bundlePath, string? assetName, IReleaseList? container) =>
        LoadAssetToReleaseListSync<Sprite>(bundlePath, assetName, container);

    public static LoadedAsset? LoadSpriteAssetToReleaseListSync(string? path, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseListSync<Sprite>(b, a, container) : null;

    public static LoadedAsset? LoadMeshAssetToReleaseListSync(string? bundlePath, string? assetName, IReleaseList? container) =>
        LoadAssetToReleaseListSync<Mesh>(bundlePath, assetName, container);

    public static LoadedAsset? LoadMeshAssetToReleaseListSync(string? path, IReleaseList? container) =>
        TrySplit(path, out string b, out string a) ? LoadAssetToReleaseListSync<Mesh>(b, a, container) : null;

    public static LoadedAsset? LoadAssetToCache(string? bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb) =>
        LoadAssetToCache<EngineObject>(bundlePath, assetName, cb);

    public static LoadedAsset? LoadSpriteAssetToCache(string? bundlePath, string? assetName, AssetLoadCallback<Sprite>? cb) =>
        LoadAssetToCache(bundlePath, assetName, cb);

    public static LoadedAsset? LoadTextureAssetToCache(string? bundlePath, string? assetName, AssetLoadCallback<Texture>? cb) =>
        LoadAssetToCache(bundlePath, assetName, cb);

    public static LoadedAsset? GetAssetByPathAndNameObject(string? bundlePath, string? assetName) =>
        GetAssetByPathAndName<EngineObject>(bundlePath, assetName);

    public static LoadedAsset? GetAssetByPathAndNameObject(string? path) =>
        TrySplit(path, out string b, out string a) ? GetAssetByPathAndName<EngineObject>(b, a) : null;
}
