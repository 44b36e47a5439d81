using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// Lists assets of a scene or template: by combined path ("bundle|asset", <see cref="AssetBundleList"/>), loaded on
/// request into the container's own release list, and as directly referenced objects under names
/// (<see cref="AllTypesAsset"/>). The lists are filled in the scene or template. Destroying the container releases what
/// it loaded. Main thread only.
/// </summary>
/// <remarks>Asset names are expected to be unique within one container; of several items with one name, the last is used.</remarks>
public class AssetContainer : QxBehaviour, IPrebuildComponent
{
    /// <summary>The component does not read it.</summary>
    public bool isWeakness = true;
    public List<EngineObject> assetList = new();
    public List<AssetItem> assetBundleList = new();
    public List<TypedAssetList> allTypesAsset = new();

    private readonly Dictionary<string, AssetItem> assetItemsByName = new(StringComparer.Ordinal);

    /// <summary>Directly referenced objects; the container does not read them.</summary>
    public List<EngineObject> AssetList => assetList;

    public List<AssetItem> AssetBundleList => assetBundleList;

    public List<TypedAssetList> AllTypesAsset => allTypesAsset;

    /// <summary>
    /// The first object of the first list named <paramref name="assetName"/> that is a <paramref name="type"/> (derived
    /// types included); none without such a list or object. Later lists of the same name are not consulted.
    /// </summary>
    public EngineObject? GetObjectByAssetName(string? assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (TypedAssetList list in allTypesAsset)
            if (list is not null && list.assetName == assetName)
                return FirstOfType(list, type);
        return null;
    }

    /// <summary>The first object of list <paramref name="index"/> that is a <paramref name="type"/>; none outside the lists.</summary>
    public EngineObject? GetObjectByIndex(int index, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (index < 0 || index >= allTypesAsset.Count || allTypesAsset[index] is not { } list)
            return null;
        return FirstOfType(list, type);
    }

    private static EngineObject? FirstOfType(TypedAssetList list, Type type)
    {
        foreach (EngineObject o in list.objectList)
            if (o is not null && type.IsInstanceOfType(o))
                return o;
        return null;
    }

    /// <summary>
    /// Loads the item whose asset name is <paramref name="assetName"/> (see <see cref="LoadAssetByIndex"/> for the
    /// types); none, with a log line, when no item has that name.
    /// </summary>
    public LoadedAsset? LoadAssetByAssetName(string assetName, Action<EngineObject?, string>? cb, Type type)
    {
        if (!assetItemsByName.TryGetValue(assetName, out AssetItem? item))
        {
            foreach (AssetItem candidate in assetBundleList)
            {
                if (candidate?.assetPathName?.Split('|') is [_, var name] && name == assetName)
                {
                    assetItemsByName[assetName] = candidate;
                    item = candidate;
                }
            }
        }
        if (item is null)
        {
            Diagnostic.Log("****************************** AssetContainer LoadAssetByAssetName item == null ", true);
            return null;
        }
        return LoadAsset(item, cb, type);
    }

    /// <summary>
    /// Loads item <paramref name="index"/> of <see cref="AssetBundleList"/> as a <paramref name="type"/> into the release
    /// list. The types are sprite, scene object, shader, 2D texture and material; any other, or an item path without
    /// exactly one '|', gives none. <paramref name="cb"/> gets (asset, bundle path) while the container's object exists.
    /// </summary>
    public LoadedAsset? LoadAssetByIndex(int index, Action<EngineObject?, string>? cb, Type type)
    {
        if (index < 0 || index >= assetBundleList.Count || assetBundleList[index] is not { } item)
        {
            Diagnostic.Log("****************************** AssetContainer LoadAssetByIndex item == null ", true);
            return null;
        }
        return LoadAsset(item, cb, type);
    }

    internal LoadedAsset? LoadAsset(AssetItem item, Action<EngineObject?, string>? cb, Type type)
    {
        if (item.assetPathName?.Split('|') is not [var bundle, var name])
            return null;
        if (type == typeof(Sprite))
            return ResourceUtil.LoadAssetToReleaseList<Sprite>(bundle, name, Pass, this);
        if (type == typeof(SceneObject))
            return ResourceUtil.LoadAssetToReleaseList<SceneObject>(bundle, name, Pass, this);
        if (type == typeof(Shader))
            return ResourceUtil.LoadAssetToReleaseList<Shader>(bundle, name, Pass, this);
        if (type == typeof(Texture2D))
            return ResourceUtil.LoadAssetToReleaseList<Texture2D>(bundle, name, Pass, this);
        if (type == typeof(Material))
            return ResourceUtil.LoadAssetToReleaseList<Material>(bundle, name, Pass, this);
        return null;

        void Pass(EngineObject? asset, string path)
        {
            if (cb is not null && EngineObject.IsAlive(SceneObject))
                cb(asset, path);
        }
    }
}
