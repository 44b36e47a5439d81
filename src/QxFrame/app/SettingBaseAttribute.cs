namespace QxFrame;

/// <summary>The base of <see cref="SettingBase{T}"/>; holds the two markers that change how a setting field is stored.</summary>
public class SettingBaseAttribute
{
    /// <summary>The field is never loaded from nor saved to the stored settings.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NetworkSync : Attribute;

    /// <summary>
    /// The stored value is not loaded when the settings version has changed: the field keeps its code default, and the
    /// save that follows overwrites the stored value.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class VersionSync : Attribute;
}
