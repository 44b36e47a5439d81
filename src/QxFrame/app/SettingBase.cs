using System.Globalization;
using System.Reflection;
using Engine;

namespace QxFrame;

/// <summary>
/// Makes the public static fields of <typeparamref name="T"/> persistent settings in the engine's stored settings, under
/// the keys "T.field" (T's short class name). T's class initialiser sets the defaults and then calls
/// <see cref="Initialize"/>, which overwrites them with the stored values; <see cref="Save"/> writes them back.
/// </summary>
/// <remarks>
/// <para>Fields of type int, bool (stored as 1 or 0, read back as not 0), float and string are persisted; fields of any
/// other type are left alone. A field named "SettingVersion" (int) is the code's settings version; it is stored under
/// the version marker "T.SettingVersion" too. When the stored marker is missing or differs, fields marked
/// <see cref="SettingBaseAttribute.VersionSync"/> keep their defaults and everything is saved.</para>
/// <para>Nothing is saved after start-up unless the owner of a change calls <see cref="Save"/>. Main thread only.</para>
/// </remarks>
public class SettingBase<T> : SettingBaseAttribute where T : SettingBase<T>
{
    private static string _typeName = typeof(T).Name;
    private static FieldInfo[] _fieldInfos = [];

    /// <summary>Loads the stored values into T's fields; called once by T's class initialiser after the defaults are set.</summary>
    protected static void Initialize()
    {
        _typeName = typeof(T).Name;
        _fieldInfos = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        int version = 0;
        FieldInfo? versionField = Array.Find(_fieldInfos, f => f.Name == "SettingVersion");
        if (versionField?.GetValue(null) is { } v)
            version = Convert.ToInt32(v, CultureInfo.InvariantCulture);
        Load(version);
    }

    private static string MarkerKey => _typeName + ".SettingVersion";

    private static void Load(int settingVersion)
    {
        bool changed = !StoredSettings.HasKey(MarkerKey) || StoredSettings.GetInt(MarkerKey) != settingVersion;
        if (changed)
            StoredSettings.SetInt(MarkerKey, settingVersion);
        foreach (FieldInfo field in _fieldInfos)
        {
            string key = _typeName + "." + field.Name;
            if (field.IsDefined(typeof(NetworkSync)) || !StoredSettings.HasKey(key))
                continue;
            if (changed && field.IsDefined(typeof(VersionSync)))
                continue;
            if (field.IsInitOnly || field.IsLiteral)
                continue;
            Type type = field.FieldType;
            if (type == typeof(int))
                field.SetValue(null, StoredSettings.GetInt(key));
            else if (type == typeof(bool))
                field.SetValue(null, StoredSettings.GetInt(key) != 0);
            else if (type == typeof(float))
                field.SetValue(null, StoredSettings.GetFloat(key));
            else if (type == typeof(string))
                field.SetValue(null, StoredSettings.GetString(key));
        }
        if (changed)
            Save();
    }

    /// <summary>
    /// Stores every field but those marked <see cref="SettingBaseAttribute.NetworkSync"/> under its key, then asks the
    /// store to write to disk when at least one field was stored.
    /// </summary>
    public static void Save()
    {
        bool any = false;
        foreach (FieldInfo field in _fieldInfos)
        {
            if (field.IsDefined(typeof(NetworkSync)))
                continue;
            any = true;
            string key = _typeName + "." + field.Name;
            object? value = field.GetValue(null);
            Type type = field.FieldType;
            if (type == typeof(int))
                StoredSettings.SetInt(key, (int)value!);
            else if (type == typeof(bool))
                StoredSettings.SetInt(key, (bool)value! ? 1 : 0);
            else if (type == typeof(float))
                StoredSettings.SetFloat(key, (float)value!);
            else if (type == typeof(string))
                StoredSettings.SetString(key, (string?)value ?? "");
        }
        if (any)
            StoredSettings.Save();
    }
}
