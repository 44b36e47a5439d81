/*
 * Turns raw bytes into a JSON tree and picks typed values out of it by key. Parse comes first; the
 * other methods then work on the elements it returns, and need an element that is a JSON object
 * wherever they look up a key. Each failure they detect becomes a ContentException led by the
 * caller's source or location text.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>JSON reading shared by every content file: comments and trailing commas allowed, values detached from the parser.</summary>
internal static class ContentJson
{
    /// <summary>
    /// Each child object in a template costs two levels, its own braces and the "children" array,
    /// so 64 nested objects fit: the last sits at level 127.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>The root of a JSON document; a <see cref="ContentException"/> naming <paramref name="source"/> when it is not JSON.</summary>
    public static JsonElement Parse(ReadOnlyMemory<byte> bytes, string source)
    {
        try
        {
            // JsonDocument.Parse rejects a UTF-8 byte order mark, so it is cut off first.
            ReadOnlySpan<byte> span = bytes.Span;
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                bytes = bytes[3..];
            using JsonDocument doc = JsonDocument.Parse(bytes, Options);
            // The clone outlives the document, which is disposed on return; the plain RootElement
            // would throw on its next use.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(source + ": not valid JSON (" + e.Message + ")", e);
        }
    }

    public static string? OptionalText(JsonElement obj, string key, string where) =>
        obj.TryGetProperty(key, out JsonElement v) && v.ValueKind != JsonValueKind.Null ? SerializedValueReader.Text(v, where + "." + key) : null;

    /// <summary>
    /// Only a missing key gives the fallback; an explicit null throws.
    /// </summary>
    public static bool OptionalBool(JsonElement obj, string key, bool fallback, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v))
            return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(where + "." + key + ": expected true or false."),
        };
    }

    public static int OptionalInt(JsonElement obj, string key, int fallback, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v))
            return fallback;
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 throws instead of
        // being rounded.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new ContentException(where + "." + key + ": expected a whole number.");
    }

    public static float OptionalFloat(JsonElement obj, string key, float fallback, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v))
            return fallback;
        return v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw new ContentException(where + "." + key + ": expected a number.");
    }

    public static JsonElement RequireObject(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new ContentException(where + ": expected an object.");

    /// <summary>
    /// Null counts as an empty list. This is no iterator method, so a wrong kind throws at the
    /// call, before the caller's loop starts.
    /// </summary>
    public static IEnumerable<JsonElement> OptionalArray(JsonElement obj, string key, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
            return [];
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new ContentException(where + "." + key + ": expected an array.");
    }
}
