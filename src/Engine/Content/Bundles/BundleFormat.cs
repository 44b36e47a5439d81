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
    /// entry it names (present, within the size limits and matching its own CRC). Throws <see cref="ContentException"/>
    /// for any fault. Entries are checked as a stream, so opening holds no entry's data in memory.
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
                VerifyEntry(entry, source);
            }
            return (index, archive);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    // Entries this small are never refused for their ratio: short runs of one byte deflate to almost nothing.
    private const long RatioFreeSize = 1 << 20;

    // Refuses what an entry claims before any of it is inflated.
    private static void CheckClaims(ZipArchiveEntry entry, string source)
    {
        long max = Math.Min(AssetBundle.MaxEntrySize, Array.MaxLength);
        if (entry.Length > max)
            throw Damaged(entry, source, "it claims " + entry.Length + " bytes, more than the " + max + " a bundle entry may hold");
        int ratio = AssetBundle.MaxCompressionRatio;
        if (ratio > 0 && entry.Length > RatioFreeSize && entry.Length / Math.Max(entry.CompressedLength, 1) >= ratio)
            throw Damaged(entry, source, "it claims " + entry.Length + " bytes from " + entry.CompressedLength
                                         + ", " + ratio + " times its stored size or more");
    }

    private static ContentException Damaged(ZipArchiveEntry entry, string source, string why, Exception? inner = null)
    {
        string message = source + ": the entry '" + entry.FullName + "' is damaged (" + why + ").";
        return inner is null ? new ContentException(message) : new ContentException(message, inner);
    }

    /// <summary>Inflates the entry chunk by chunk, checking its length and CRC, and keeps none of it.</summary>
    public static void VerifyEntry(ZipArchiveEntry entry, string source)
    {
        CheckClaims(entry, source);
        try
        {
            var crc = new Crc32();
            byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
            long total = 0;
            try
            {
                using Stream s = entry.Open();
                int n;
                while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
                {
                    total += n;
                    // Stop at once when the data runs past its stated size.
                    if (total > entry.Length)
                        throw Damaged(entry, source, "its data is longer than the " + entry.Length + " bytes it claims");
                    crc.Append(buffer.AsSpan(0, n));
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            }
            if (total != entry.Length)
                throw Damaged(entry, source, "its data is shorter than the " + entry.Length + " bytes it claims");
            if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
                throw Damaged(entry, source, "CRC mismatch");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw Damaged(entry, source, e.Message, e);
        }
    }

    /// <summary>The entry's bytes, checked against the CRC the archive records for it.</summary>
    public static byte[] ReadEntry(ZipArchiveEntry entry, string source)
    {
        CheckClaims(entry, source);
        try
        {
            var data = new byte[entry.Length];
            using (Stream s = entry.Open())
            {
                s.ReadExactly(data);
                if (s.ReadByte() >= 0)
                    throw Damaged(entry, source, "its data is longer than the " + entry.Length + " bytes it claims");
            }
            if (Crc32.HashToUInt32(data) != entry.Crc32)
                throw Damaged(entry, source, "CRC mismatch");
            return data;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw Damaged(entry, source, e.Message, e);
        }
        catch (OutOfMemoryException e)
        {
            throw new ContentException(source + ": the entry '" + entry.FullName + "' (" + entry.Length + " bytes) does not fit in memory.", e);
        }
    }
}
