using QxPlugins;

namespace QxFrame;

/// <summary>
/// A component that enters the command-provider registry by itself at creation when its class carries
/// <see cref="ObjectRegistAttribute"/>, and leaves it at destruction. Panels and UI behaviours derive from it.
/// </summary>
public class QxRegistBehaviour : QxBehaviour
{
    /// <summary>True while this component is in the registry.</summary>
    public bool registerState { get; set; }

    protected override void Awake() => RegisterToObjectRegistor();

    /// <summary>Leaves the registry, then releases the release list.</summary>
    protected override void OnDestroy()
    {
        UnRegisterFromObjectRegistor();
        base.OnDestroy();
    }

    public void RegisterToObjectRegistor()
    {
        ObjectRegistorEntry? entry = ObjectRegistor.CmdObjsResistor;
        if (entry is null || !GetType().HasAttribute<ObjectRegistAttribute>())
            return;
        registerState = true;
        entry.AddInstance(this);
    }

    /// <summary>Leaves the registry; a second call does nothing.</summary>
    public void UnRegisterFromObjectRegistor()
    {
        ObjectRegistorEntry? entry = ObjectRegistor.CmdObjsResistor;
        if (!registerState || entry is null || !GetType().HasAttribute<ObjectRegistAttribute>())
            return;
        registerState = false;
        entry.RemoveInstance(this);
    }
}
