using QxFrame;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>Runs a provider's commands by name, for callers that hold the name as text (buttons' events, scripts).</summary>
public class QxCommandBridge : QxBehaviour
{
    private ICammandProvider? _provider;

    /// <summary>The provider whose commands <see cref="Execute"/> runs; none until given.</summary>
    public ICammandProvider? CommandProvider
    {
        set => _provider = value;
    }

    /// <summary>
    /// Runs the provider's command named <paramref name="str"/>. Nothing without a provider; when the provider has no
    /// such command, the warning <paramref name="str"/> + " : Command doesn't exist!" and nothing else.
    /// </summary>
    public void Execute(string str)
    {
        if (_provider is null)
            return;
        Cammand? command = CammandsExt.GetCammand(_provider, str);
        if (command is null)
            EngineLog.Warning(str + " : Command doesn't exist!");
        else
            command();
    }
}
