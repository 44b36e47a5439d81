using Engine;
using QxFrame;

namespace QxPlugins.ScriptBinding;

/// <summary>
/// Callbacks run once when the scene object is destroyed, in the order they were added. Scripts register through
/// <see cref="ListenerDestroy"/> and get a handle whose disposal takes the callback out again. Main thread only.
/// </summary>
/// <remarks>A failing callback stops the ones after it; the failure goes back to the engine's destruction step.</remarks>
public class DestroyListener : QxBehaviour
{
    private readonly List<Action> _callbacks = new();

    /// <summary>The callbacks now registered.</summary>
    public int Count => _callbacks.Count;

    /// <summary>
    /// Adds <paramref name="callback"/> to the listener of <paramref name="go"/> (added when it has none) and returns the
    /// handle that removes it; none for no object or no callback.
    /// </summary>
    public static ListenerObj? ListenerDestroy(SceneObject? go, Action? callback)
    {
        if (!EngineObject.IsAlive(go) || callback is null)
            return null;
        DestroyListener listener = go.GetComponent<DestroyListener>() ?? go.AddComponent<DestroyListener>()!;
        listener.AddDestroyListener(callback);
        return new ListenerObj(listener, callback);
    }

    /// <summary>Appends <paramref name="act"/> (a callback may be there more than once) and returns it.</summary>
    public Action AddDestroyListener(Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        _callbacks.Add(act);
        return act;
    }

    /// <summary>Removes the last entry equal to <paramref name="act"/> (same function and target).</summary>
    public void RemoveDestroyListener(Action? act)
    {
        if (act is null)
            return;
        int i = _callbacks.LastIndexOf(act);
        if (i >= 0)
            _callbacks.RemoveAt(i);
    }

    /// <summary>Removes every entry whose target is a <paramref name="t"/> (or derived); entries without a target stay.</summary>
    public void ClearDelegateByTargetType(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        foreach (Action act in _callbacks.ToArray())
        {
            if (act.Target is { } target && t.IsInstanceOfType(target))
                RemoveDestroyListener(act);
        }
    }

    protected override void OnDestroy()
    {
        try
        {
            if (_callbacks.Count > 0)
            {
                foreach (Action act in _callbacks.ToArray())
                    act();
            }
        }
        finally
        {
            _callbacks.Clear();
            base.OnDestroy();
        }
    }

    /// <summary>The handle of one registered callback.</summary>
    public sealed class ListenerObj : IDisposable
    {
        public readonly DestroyListener owner;
        public readonly Action action;

        internal ListenerObj(DestroyListener owner, Action action)
        {
            this.owner = owner;
            this.action = action;
        }

        /// <summary>Removes the callback (its last equal entry) from the listener; nothing once the listener is gone.</summary>
        public void Dispose()
        {
            if (!owner.Destroyed)
                owner.RemoveDestroyListener(action);
        }
    }
}
