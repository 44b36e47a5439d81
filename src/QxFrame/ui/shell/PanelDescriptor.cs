namespace QxFrame;

/// <summary>A panel to load: the template's bundle path (lower-cased), its asset name and the Lua behaviour to attach.</summary>
public class PanelDescriptor
{
    /// <param name="path">The bundle path of the template; stored lower-cased.</param>
    /// <param name="name">The template's asset name; also the name of the panel's object when the manager makes one.</param>
    /// <param name="luaName">The Lua behaviour name; none or empty lets the panel use the asset name + "Behaviour".</param>
    public PanelDescriptor(string? path, string? name, string? luaName)
    {
        Path = path?.ToLowerInvariant();
        Name = name;
        LuaName = luaName;
    }

    public string? Path;
    public string? Name;
    public string? LuaName;

    /// <summary>A panel type carried for callers; the panel manager does not read it.</summary>
    public Type? PanelType;
}
