using QxFrame;

namespace QxPlugins.ScriptBinding;

/// <summary>
/// Attaches a script behaviour (a Lua class, named by <see cref="scriptName"/>) to a scene object. The script side makes
/// the binder's <see cref="proxy"/> through the process-wide <see cref="proxyCreator"/>.
/// </summary>
// Provisional(plugins): the name and the proxy are here; forwarding the lifecycle and pool steps to the proxy, the
// configured fields and bind items come with script binding.
public class ScriptBehaviourBinder : QxBehaviour
{
    /// <summary>Makes the proxy of a binder.</summary>
    public delegate IScriptBehaviourProxy? ProxyCreator(ScriptBehaviourBinder binder);

    /// <summary>The factory of proxies; none until the Lua bridge installs one.</summary>
    public static ProxyCreator? proxyCreator;

    private IScriptBehaviourProxy? _proxy;

    /// <summary>The name of the script behaviour; also the binder's text form.</summary>
    public string scriptName = "";

    /// <summary>
    /// The binder's proxy, made by <see cref="proxyCreator"/> on the first read that finds none (a creator that gives
    /// none is asked again next time); none without a creator.
    /// </summary>
    public IScriptBehaviourProxy? proxy => _proxy ??= proxyCreator?.Invoke(this);

    public override string ToString() => scriptName;

    protected override void OnDestroy()
    {
        _proxy = null;
        base.OnDestroy();
    }
}
