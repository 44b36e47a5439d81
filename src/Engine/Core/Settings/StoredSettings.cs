/*
 * Forwards static calls to a SettingsStore held by the current EngineWorld, so the values belong
 * to that world and not to this class. Setters and deletes change memory only; Save or SaveIfDirty
 * puts them on disk.
 */
namespace Engine;

/// <summary>The application's stored settings (main thread). Saved by <see cref="Save"/> and when the player stops.</summary>
public static class StoredSettings
{
    private static SettingsStore Store
    {
        get
        {
            EngineWorld w = EngineWorld.Current;
            // The first use, or a changed settings path, opens a new store, which reads its file
            // at once and takes nothing from the store it replaces.
            if (w.Settings is null || w.Settings.Path != Application.SettingsPath)
                w.Settings = new SettingsStore(Application.SettingsPath);
            return w.Settings;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes to disk; false when the write failed (reported on the engine log).</summary>
    public static bool Save() => Store.Save();

    internal static void SaveIfDirty()
    {
        // Reads the field, not Store, so stopping without having used settings opens no file.
        SettingsStore? s = EngineWorld.Current.Settings;
        if (s is { IsDirty: true })
            s.Save();
    }
}
