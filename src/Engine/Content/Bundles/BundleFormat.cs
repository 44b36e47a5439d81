using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The engine's bundle file: a zip archive with the index entry "bundle.json" and one entry per asset under "assets/".
/// Its CRC is the zip/zlib CRC-32 of the whole file.
/// </summary>
/// <remarks>
/// Index: <c>{"format": 1, "name": bundle name, "dependencies": [bundle names],
/// "assets": [{"name", "type", "entry", "settings"?, "subAssets"?: [{"name", "type"}]}]}</c>, where "type" is the engine
/// type of the asset ("Texture2D", "TextAsset", "AudioClip", "Mesh", "Material", "Shader", "SpriteAtlas",
/// "ShaderVariantCollection", "DataAsset", "Template", "Scene", "AssetBundleManifest") and "settings" an image's import
/// settings.
/// </remarks>
internal static class BundleFormat
{
    public const int Version = 1;
    public const string IndexEntry = "bundle.json";
    public const string AssetFolder = "assets/";

    public sealed record IndexedAsset(string Name, AssetKind Kind, string Entry, JsonElement? Settings);

    public sealed record Index(string Name, string[] Dependencies, IndexedAsset[] Assets);

    public static uint Crc(ReadOnlySpan<byte> bytes) => Crc32.HashToUInt32(bytes);

    /// <summary>An entry name that stays inside the archive: relative, forward slashes, no "." or ".." parts.</summary>
    public static bool IsSafeEntryName(string name) =>
        name.Length > 0 && !name.StartsWith('/') && !name.Contains('\\') && !name.Contains(':')
        && name.Split('/').All(p => p.Length > 0 && p != "." && p != "..");

    /// <summary>A bundle name: lower-case-insensitive parts joined by '/', none empty, "." or "..".</summary>
    public static bool IsSafeBundleName(string name) => IsSafeEntryName(name) && name.Trim() == name;

    public static Index ReadIndex(ReadOnlyMemory<byte> json, string source)
    {
        JsonElement root = ContentJson.RequireObject(ContentJson.Parse(json, source + " index"), source + " index");
        string where = source + " index";
        int format = ContentJson.OptionalInt(root, "format", 0, where);
        if (format != Version)
            throw new ContentException(where + ": format " + format + " is not the supported format " + Version + ".");
        string name = ContentJson.OptionalText(root, "name", where) ?? throw new ContentException(where + ": no bundle name.");
        if (!IsSafeBundleName(name))
            throw new ContentException(where + ": '" + name + "' is not a usable bundle name.");
        string[] deps = ContentJson.OptionalArray(root, "dependencies", where).Select(d => SerializedValueReader.Text(d, where + ".dependencies")).ToArray();
        var assets = new List<IndexedAsset>();
        int i = 0;
        foreach (JsonElement a in ContentJson.OptionalArray(root, "assets", where))
        {
            string at = where + ".assets[" + i++ + "]";
            ContentJson.RequireObject(a, at);
            string assetName = ContentJson.OptionalText(a, "name", at) ?? throw new ContentException(at + ": no asset name.");
            string type = ContentJson.OptionalText(a, "type", at) ?? throw new ContentException(at + ": no asset type.");
            if (!AssetKinds.TryParseIndexName(type, out AssetKind kind))
                throw new ContentException(at + ": unknown asset type '" + type + "'.");
            string entry = ContentJson.OptionalText(a, "entry", at) ?? throw new ContentException(at + ": no entry.");
            if (!IsSafeEntryName(entry))
                throw new ContentException(at + ": the entry '" + entry + "' points outside the bundle.");
            JsonElement? settings = a.TryGetProperty("settings", out JsonElement s) && s.ValueKind != JsonValueKind.Null ? s : null;
            assets.Add(new IndexedAsset(assetName, kind, entry, settings));
        }
        return new Index(name, deps, assets.ToArray());
    }

    /// <summary>
    /// Opens bundle bytes: checks the CRC (unless <paramref name="expectedCrc"/> is 0), the archive, the index and every
    /// entry it names (present and matching its own CRC). Throws <see cref="ContentException"/> for any fault.
    /// </summary>
    public static (Index Index, ZipArchive Archive) Open(byte[] bytes, uint expectedCrc, string source)
    {
        if (expectedCrc != 0)
        {
            uint actual = Crc(bytes);
            if (actual != expectedCrc)
                throw new ContentException(source + ": CRC mismatch (expected " + expectedCrc + ", the file has " + actual + ").");
        }
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(source + ": not a bundle file, or a truncated one (" + e.Message + ").", e);
        }
        try
        {
            ZipArchiveEntry indexEntry = archive.GetEntry(IndexEntry) ?? throw new ContentException(source + ": not a bundle file (no index).");
            Index index = ReadIndex(ReadEntry(indexEntry, source), source);
            foreach (IndexedAsset a in index.Assets)
            {
                ZipArchiveEntry entry = archive.GetEntry(a.Entry)
                                        ?? throw new ContentException(source + ": the index names the entry '" + a.Entry + "', which the archive lacks.");
                ReadEntry(entry, source); // verifies its CRC
            }
            return (index, archive);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>The entry's bytes, checked against the CRC the archive records for it.</summary>
    public static byte[] ReadEntry(ZipArchiveEntry entry, string source)
    {
        try
        {
            if (entry.Length > int.MaxValue)
                throw new ContentException(source + ": the entry '" + entry.FullName + "' is too large.");
            var data = new byte[entry.Length];
            using (Stream s = entry.Open())
                s.ReadExactly(data);
            if (Crc32.HashToUInt32(data) != entry.Crc32)
                throw new ContentException(source + ": the entry '" + entry.FullName + "' is damaged (CRC mismatch).");
            return data;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new ContentException(source + ": the entry '" + entry.FullName + "' is damaged (" + e.Message + ").", e);
        }
    }
}
