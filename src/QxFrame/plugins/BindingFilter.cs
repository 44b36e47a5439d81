namespace QxPlugins;

/// <summary>The kind of model member a registry-form binding takes (for the editor).</summary>
public enum BindingFilter
{
    Commands = 0,
    Properties = 1,
}
