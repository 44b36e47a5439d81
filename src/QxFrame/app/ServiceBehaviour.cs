using System.Collections;

namespace QxFrame;

/// <summary>
/// Base of service components. The owner adds the component, then runs <see cref="Initialize"/> to its end; the
/// service registers itself in <see cref="Services"/> during <see cref="BindService"/>, so lookups before that find none.
/// </summary>
public class ServiceBehaviour : QxBehaviour
{
    /// <summary>Calls <see cref="Initializing"/>, then runs <see cref="BindService"/> to its end as a nested routine.</summary>
    public virtual IEnumerator Initialize()
    {
        Initializing();
        yield return BindService();
    }

    /// <summary>Registers the service and does set-up that needs frames. The base ends at its first step.</summary>
    public virtual IEnumerator BindService()
    {
        yield break;
    }

    /// <summary>Work that must happen before <see cref="BindService"/> starts; the base does nothing.</summary>
    public virtual void Initializing() { }
}
