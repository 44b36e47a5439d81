namespace QxPlugins;

/// <summary>
/// A command binder that finds its provider itself: the one given through <see cref="CmdProvider"/>, or else the
/// provider registered under <see cref="QxBindingContext.ModelType"/> in the command registry. <see cref="Execute"/>
/// runs the provider's command named <see cref="cmdMemberName"/>, looked up at every call, so a provider registered or
/// replaced after the binder was made is used at the next call.
/// </summary>
public abstract class QxCammandBinder : QxBindingContext, IQxCmdBinding
{
    private ICammandProvider? _cmdProvider;

    /// <summary>The name of the command to run (a provider method's <see cref="CmdAttribute.CmdName"/>).</summary>
    public string cmdMemberName = "";

    /// <summary><see cref="cmdMemberName"/>; setting it replaces the name.</summary>
    public string Cammand
    {
        get => cmdMemberName;
        set => cmdMemberName = value;
    }

    /// <summary>Providers implement <see cref="ICammandProvider"/>.</summary>
    public override Type BindingBaseType => typeof(ICammandProvider);

    /// <summary>
    /// The provider given, or when none was given the one registered under <see cref="QxBindingContext.ModelType"/>
    /// (none when nothing is registered there). Setting none goes back to the registered one.
    /// </summary>
    public ICammandProvider? CmdProvider
    {
        get => _cmdProvider ?? ObjectRegistor.CmdObjsResistor?.GetInstance<ICammandProvider>(ModelType);
        set => _cmdProvider = value;
    }

    /// <summary>
    /// Runs the provider's command named <see cref="cmdMemberName"/>; nothing, silently, without a provider or without
    /// such a command. A failure inside the command reaches the caller.
    /// </summary>
    public virtual void Execute()
    {
        ICammandProvider? provider = CmdProvider;
        if (provider is null)
            return;
        CammandsExt.GetCammand(provider, cmdMemberName)?.Invoke();
    }
}
