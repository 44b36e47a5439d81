using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// A key-value store of ints, floats and strings kept in one JSON file. <see cref="Save"/> writes a temporary file beside
/// it and renames it over the old one, so a crash mid-save leaves the last saved state intact.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind Kind, object Value)> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public SettingsStore(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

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

    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);

    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_lock)
            IsDirty |= _entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            IsDirty |= _entries.Count > 0;
            _entries.Clear();
        }
    }

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _entries[key] = (kind, value);
            IsDirty = true;
        }
    }

    /// <summary>Writes the store to disk atomically; false (with an error on the engine log) when it could not.</summary>
    public bool Save()
    {
        string json;
        lock (_lock)
        {
            var entries = new JsonObject();
            foreach (var (key, (kind, value)) in _entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                entries[key] = new JsonObject
                {
                    ["type"] = kind switch { Kind.Int => "int", Kind.Float => "float", _ => "string" },
                    ["value"] = kind switch
                    {
                        Kind.Int => JsonValue.Create((int)value),
                        Kind.Float => JsonValue.Create((float)value),
                        _ => JsonValue.Create((string)value),
                    },
                };
            }
            json = new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            lock (_lock)
                IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Stored settings could not be saved to " + Path + ": " + e.Message);
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(Path))
            return;
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(Path));
            if (root?["entries"] is not JsonObject entries)
                throw new JsonException("no entries");
            foreach (var (key, node) in entries)
            {
                if (node is null)
                    continue;
                string? type = node["type"]?.GetValue<string>();
                JsonNode? v = node["value"];
                if (v is null)
                    continue;
                switch (type)
                {
                    case "int":
                        _entries[key] = (Kind.Int, v.GetValue<int>());
                        break;
                    case "float":
                        _entries[key] = (Kind.Float, v.GetValue<float>());
                        break;
                    case "string":
                        _entries[key] = (Kind.String, v.GetValue<string>());
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // Keep the unreadable file for inspection and start empty rather than fail the game.
            Log.Error("Stored settings at " + Path + " are unreadable (" + e.Message + "); starting empty.");
            _entries.Clear();
            try
            {
                File.Copy(Path, Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), overwrite: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
