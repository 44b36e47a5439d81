using Engine;

namespace QxFrame;

/// <summary>Marks an object of a template's state groups and carries the description of an imported layout node. No behaviour.</summary>
public class PSyncObject : Behaviour
{
    public string? nodeName;
    public string? desc;
    public bool refuseRemove;
    public bool refuseResize;
    public bool refuseMove;

    /// <summary>The node's description as XML text.</summary>
    public string? nodeXML;
}
