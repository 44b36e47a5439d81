using Engine;

namespace QxPlugins;

/// <summary>
/// The sorting layer and order that 3D hits on this object report to the event system; set in templates, read by the
/// framework's physics raycaster. No behaviour of its own.
/// </summary>
public class QxPhysicsSortLayer : Behaviour
{
    /// <summary>Sorting layer id reported for hits on this object.</summary>
    public int sortingLayer;

    /// <summary>Sorting order reported for hits on this object.</summary>
    public int sortingOrder;
}
