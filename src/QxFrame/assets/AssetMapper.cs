using System.Collections;
using System.Text;
using Engine.Archives;

namespace QxFrame;

/// <summary>
/// A downloaded map from asset paths to bundle and asset names. <see cref="Initialize"/> fetches a map file and makes it
/// <see cref="Current"/>; <see cref="TryAssetPathToBundleAsset"/> answers from the current map. Main thread only.
/// </summary>
/// <remarks>
/// The map file is a zip archive of which only the first entry is read. The entry holds, in .NET's binary writer format
/// (32-bit integers little-endian; texts as UTF-8 bytes after their count in 7-bit groups, low group first): the asset
/// name prefix; N, then N bundle names; M, then M pairs of asset path and index into the bundle names, a later pair of
/// one path replacing the earlier. A count that is negative or larger than the bytes left is refused as damaged.
/// </remarks>
public class AssetMapper
{
    private string assetNamePrefix = "";
    private string[] bundleNames = [];
    private readonly Dictionary<string, int> pathToBundleIndex = new(StringComparer.Ordinal);

    /// <summary>The map of the last successful <see cref="Initialize"/>; none before.</summary>
    public static AssetMapper? Current { get; private set; }

    /// <summary>
    /// Fetches the map file at <paramref name="url"/> (2 retries, 12 s time-out) and makes its map <see cref="Current"/>.
    /// A request error is logged as "AssetMapper Initialize Error:" + the error and leaves <see cref="Current"/> as it
    /// was, as do bytes that are no map file (the request service logs the exception). Run it to its end.
    /// </summary>
    public static IEnumerator Initialize(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        yield return HttpRequestService.GetRequestBytes(url, bytes => Current = FromBytes(bytes), 2,
            error => Diagnostic.Error("AssetMapper Initialize Error:" + error, true), 12, null, 0);
    }

    /// <summary>
    /// The bundle and asset name of <paramref name="assetPath"/> in the current map: the bundle name at the path's index,
    /// and the asset name prefix followed by that same bundle name. False, with both none, for an unknown path, an index
    /// outside the bundle names, or no map.
    /// </summary>
    public static bool TryAssetPathToBundleAsset(string? assetPath, out string? bundleName, out string? assetName)
    {
        bundleName = null;
        assetName = null;
        if (Current is not { } map || assetPath is null || !map.pathToBundleIndex.TryGetValue(assetPath, out int i)
            || i < 0 || i >= map.bundleNames.Length)
            return false;
        bundleName = map.bundleNames[i];
        assetName = map.assetNamePrefix + bundleName;
        return true;
    }

    /// <summary>Forgets the current map (tests only).</summary>
    internal static void Reset() => Current = null;

    /// <summary>Reads a map file.</summary>
    /// <exception cref="InvalidDataException">The bytes are no map file (also a damaged archive or count).</exception>
    public static AssetMapper FromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        byte[] entry;
        try
        {
            using var zip = new ZipReader(new MemoryStream(bytes, writable: false));
            if (zip.Entries.Count == 0)
                throw new InvalidDataException("the asset map archive is empty");
            entry = zip.ReadAllBytes(zip.Entries[0]);
        }
        catch (ArchiveException e)
        {
            throw new InvalidDataException("the asset map is not a readable zip archive: " + e.Message, e);
        }

        var map = new AssetMapper();
        using var stream = new MemoryStream(entry, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            map.assetNamePrefix = reader.ReadString();
            map.bundleNames = new string[Count(reader, "bundle")];
            for (int i = 0; i < map.bundleNames.Length; i++)
                map.bundleNames[i] = reader.ReadString();
            int pairs = Count(reader, "path");
            for (int i = 0; i < pairs; i++)
            {
                string path = reader.ReadString();
                map.pathToBundleIndex[path] = reader.ReadInt32();
            }
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            throw new InvalidDataException("the asset map is damaged: " + e.Message, e);
        }
        return map;
    }

    // Every entry takes at least one byte, so a count above the bytes left cannot be right.
    private static int Count(BinaryReader reader, string what)
    {
        int n = reader.ReadInt32();
        long left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (n < 0 || n > left)
            throw new InvalidDataException("the asset map's " + what + " count " + n + " does not fit the " + left + " bytes left");
        return n;
    }
}
