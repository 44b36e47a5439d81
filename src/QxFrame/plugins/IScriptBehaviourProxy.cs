namespace QxPlugins.ScriptBinding;

/// <summary>The script side of a <see cref="ScriptBehaviourBinder"/>.</summary>
// Provisional(plugins): only the script handle is here; the lifecycle, pool and event operations come with script binding.
public interface IScriptBehaviourProxy
{
    /// <summary>The script-side instance (for a Lua behaviour, its Lua table); made on first use.</summary>
    object? GetScriptHandle();
}
