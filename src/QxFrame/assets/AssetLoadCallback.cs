using Engine;

namespace QxFrame;

/// <summary>
/// Told of a finished asset load: the asset (none when the load failed) and the bundle path. An object callback
/// (<c>AssetLoadCallback&lt;EngineObject&gt;</c>) fits wherever a callback of a more derived type is asked for.
/// </summary>
public delegate void AssetLoadCallback<in T>(T? asset, string assetBundleName) where T : EngineObject;

/// <summary>Told of a finished bundle load: the bundle path, or "Error" when it failed.</summary>
public delegate void AssetBundleLoadCallback(string assetBundleName);
