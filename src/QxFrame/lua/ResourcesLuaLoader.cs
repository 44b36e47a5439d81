using Engine.Content;
using QxFrame;

namespace LuaFramework;

/// <summary>A script loader over the built-in resources: the text asset <see cref="resourcesFolder"/> + the normalised name, not decoded.</summary>
/// <remarks>Main thread only.</remarks>
public class ResourcesLuaLoader : QxLuaFileLoader
{
    /// <summary>The resource folder in front of every name, with its "/"; empty by default.</summary>
    public string resourcesFolder = "";

    /// <summary>The installed loader, or a new one installed now.</summary>
    /// <exception cref="InvalidCastException">A loader of another kind is installed.</exception>
    public static new ResourcesLuaLoader Instance => InstanceOf(() => new ResourcesLuaLoader());

    public override string? FindFile(string name) =>
        !string.IsNullOrEmpty(name) && Resources.Load<TextAsset>(resourcesFolder + NormalizeName(name)) is not null ? NormalizeName(name) : null;

    /// <summary>The script's bytes; null, with the warning "load lua fail:" + name, when there is none.</summary>
    public override byte[]? ReadFile(string name)
    {
        TextAsset? asset = string.IsNullOrEmpty(name) ? null : Resources.Load<TextAsset>(resourcesFolder + NormalizeName(name));
        if (asset is null)
        {
            Diagnostic.Warn("load lua fail:" + name, true);
            return null;
        }
        Diagnostic.Log("load lua:" + name, true);
        return (byte[])asset.Bytes.Clone();
    }
}
