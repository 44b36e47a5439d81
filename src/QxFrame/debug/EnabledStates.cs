using Engine;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Remembers the enabled flags of components a tool switches, to put each one back as it was.</summary>
internal sealed class EnabledStates
{
    private readonly List<(Behaviour Component, bool Enabled)> _saved = new();

    /// <summary>Remembers every live <typeparamref name="T"/> on active objects, enabled or not, and switches it off.</summary>
    public static EnabledStates SwitchOff<T>() where T : Behaviour
    {
        var states = new EnabledStates();
        foreach (T c in EngineObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (c.SceneObject.ActiveInHierarchy)
                states.Remember(c);
        }
        states.SetAll(false);
        return states;
    }

    public void Remember(Behaviour c) => _saved.Add((c, c.Enabled));

    /// <summary>Sets every remembered component that still exists.</summary>
    public void SetAll(bool enabled)
    {
        foreach ((Behaviour c, _) in _saved)
        {
            if (EngineObject.IsAlive(c))
                c.Enabled = enabled;
        }
    }

    /// <summary>Puts every remembered component that still exists back as it was.</summary>
    public void Restore()
    {
        foreach ((Behaviour c, bool enabled) in _saved)
        {
            if (EngineObject.IsAlive(c))
                c.Enabled = enabled;
        }
    }
}
