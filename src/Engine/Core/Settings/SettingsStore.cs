using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A key-value store of ints, floats and strings kept in one JSON file. <see cref="Save"/> writes a temporary file beside
/// it and renames it over the old one, so a crash mid-save leaves the last saved state intact.
/// </summary>
/// <remarks>
/// Every member may be called from any thread. A float that is not finite is written as the text "NaN", "Infinity" or
/// "-Infinity" and read back as that value. A file entry that cannot be read is skipped with a warning; a file that
/// cannot be read at all is copied to "&lt;file&gt;.bad-&lt;UTC time&gt;" and the store starts empty.
/// </remarks>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind Kind, object Value)> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    // Saves run one at a time, so a later snapshot never lands on disk before an earlier one.
    private readonly object _saveLock = new();
    // Bumped by every change; a save marks the generation it wrote as saved.
    private long _generation, _savedGeneration;

    public SettingsStore(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_lock)
                return _generation != _savedGeneration;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return _entries.ContainsKey(key);
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? (string)e.Value : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);

    /// <summary>Stores any float, NaN and the infinities included.</summary>
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);

    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_entries.Remove(key))
                _generation++;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_entries.Count > 0)
                _generation++;
            _entries.Clear();
        }
    }

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _entries[key] = (kind, value);
            _generation++;
        }
    }

    /// <summary>
    /// Writes the store to disk atomically; false (with an error on the engine log) when it could not. Never throws.
    /// Changes made while the write runs stay unsaved, so the next save writes them.
    /// </summary>
    public bool Save()
    {
        try
        {
            lock (_saveLock)
            {
                byte[] bytes;
                long generation;
                lock (_lock)
                {
                    bytes = Serialize();
                    generation = _generation;
                }
                WriteAtomically(bytes);
                lock (_lock)
                    _savedGeneration = generation;
                return true;
            }
        }
        catch (Exception e)
        {
            Log.Error("Stored settings could not be saved to " + Path + ": " + e.Message);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var (key, (kind, value)) in _entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", (int)value);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        float f = (float)value;
                        if (float.IsFinite(f))
                            w.WriteNumber("value", f);
                        else
                            w.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", (string)value);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteAtomically(byte[] bytes)
    {
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(folder);
        // A name of its own, so two stores (or processes) saving the same file never share a temporary file.
        string temp = Path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename is durable only once the folder's entry is on disk too.
        Engine.Platform.Posix.SyncFolder(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    #region Loading

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
                return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Stored settings at " + Path + " could not be read (" + e.Message + "); starting empty.");
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("entries", out JsonElement entries)
                || entries.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file holds no entries object");
            foreach (JsonProperty entry in entries.EnumerateObject())
                LoadEntry(entry);
        }
        catch (JsonException e)
        {
            // Keep the unreadable file for inspection and start empty rather than fail the game.
            Log.Error("Stored settings at " + Path + " are unreadable (" + e.Message + "); starting empty.");
            _entries.Clear();
            BackUpUnreadable();
        }
    }

    private void LoadEntry(JsonProperty entry)
    {
        if (!TryReadEntry(entry.Value, out Kind kind, out object? value, out string? fault))
        {
            Log.Warning("Stored settings at " + Path + ": entry \"" + entry.Name + "\" is skipped (" + fault + ").");
            return;
        }
        if (_entries.ContainsKey(entry.Name))
            Log.Warning("Stored settings at " + Path + ": entry \"" + entry.Name + "\" is repeated; the last one is kept.");
        _entries[entry.Name] = (kind, value);
    }

    private static bool TryReadEntry(JsonElement node, out Kind kind, [NotNullWhen(true)] out object? value, [NotNullWhen(false)] out string? fault)
    {
        kind = default;
        value = null;
        fault = null;
        if (node.ValueKind != JsonValueKind.Object)
        {
            fault = "not an object";
            return false;
        }
        if (!node.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
        {
            fault = "no type name";
            return false;
        }
        if (!node.TryGetProperty("value", out JsonElement v))
        {
            fault = "no value";
            return false;
        }
        switch (type.GetString())
        {
            case "int":
                kind = Kind.Int;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                    value = i;
                break;
            case "float":
                kind = Kind.Float;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f))
                    value = f;
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d))
                    value = (float)d; // beyond float's range reads as an infinity, which saves again
                else if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
                    value = float.Parse(v.GetString()!, CultureInfo.InvariantCulture);
                break;
            case "string":
                kind = Kind.String;
                if (v.ValueKind == JsonValueKind.String)
                    value = v.GetString()!;
                break;
            default:
                fault = "unknown type \"" + type.GetString() + "\"";
                return false;
        }
        if (value is null)
        {
            fault = "not a valid " + type.GetString() + ": " + v.GetRawText();
            return false;
        }
        return true;
    }

    private void BackUpUnreadable()
    {
        string backup = Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Copy(Path, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Stored settings at " + Path + " could not be backed up: " + e.Message);
        }
    }

    #endregion
}
