using QxPlugins;

namespace QxFrame;

/// <summary>A plain object that enters the command-provider registry at construction when its class carries <see cref="ObjectRegistAttribute"/>; the registry holds it weakly.</summary>
public class QxRegistObject : QxObject
{
    public QxRegistObject()
    {
        ObjectRegistorEntry? entry = ObjectRegistor.CmdObjsResistor;
        if (entry is not null && GetType().HasAttribute<ObjectRegistAttribute>())
            entry.AddInstance(this);
    }
}
