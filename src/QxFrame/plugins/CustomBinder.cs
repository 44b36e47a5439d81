namespace QxPlugins;

/// <summary>A context-form binder with no bindings of its own, for binders built in code.</summary>
public class CustomBinder : BindingBase
{
    /// <summary>Does nothing.</summary>
    public override void Init() { }
}
