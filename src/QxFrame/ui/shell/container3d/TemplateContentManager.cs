using Engine;

namespace QxFrame;

/// <summary>Switches named groups of a template's objects on and off, one group (a state) at a time, only when called.</summary>
public class TemplateContentManager : Behaviour
{
    /// <summary>The states, authored in the template.</summary>
    public List<StatedNodeCollection> states = new();

    /// <summary>The state switched to last; none after <see cref="ResetState"/> and at first.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Forgets the current state and switches off the objects of every state, in list order.</summary>
    public void ResetState()
    {
        CurrentState = null;
        foreach (StatedNodeCollection collection in states)
            SetActive(collection, false);
    }

    /// <summary>
    /// Switches every state off, then on the objects of the first state named <paramref name="state"/> (exact match;
    /// none when no state has the name), and records the name either way.
    /// </summary>
    public void SwitchState(string? state)
    {
        ResetState();
        foreach (StatedNodeCollection collection in states)
        {
            if (string.Equals(collection.state, state, StringComparison.Ordinal))
            {
                SetActive(collection, true);
                break;
            }
        }
        CurrentState = state;
    }

    private static void SetActive(StatedNodeCollection? collection, bool active)
    {
        if (collection?.nodeList is null)
            return;
        foreach (PSyncObject node in collection.nodeList)
        {
            if (EngineObject.IsAlive(node))
                node.SceneObject.SetActive(active);
        }
    }
}
