using System.Runtime.CompilerServices;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>
/// The base of models. Observers get one message object, reused for every notification (notifying allocates nothing);
/// members are read by name. A model whose class carries <see cref="ObjectRegistAttribute"/> enters the model registry
/// (<see cref="ObjectRegistor.ModelObjsResistor"/>) at construction, held weakly, under its class's short name.
/// </summary>
/// <remarks>
/// Main thread only. Observers run synchronously, in the order they were added; an observer that fails is logged and
/// the others still run. Notifying is re-entrant: each observer of a notification gets exactly one call with that
/// notification's name and value, even when an observer notifies again or changes the observers during the walk
/// (changes take effect at the next notification).
/// </remarks>
public abstract class ObservableObject : IObservableModel, IDisposable
{
    // Copied on change, so a walk keeps the list it started with.
    private Action<ObservableMessage>[] _observers = [];
    private ModelBinder? _binder;
    private ObservableMessage? _message;

    protected ObservableObject()
    {
        if (GetType().HasAttribute<ObjectRegistAttribute>())
            ObjectRegistor.ModelObjsResistor?.AddInstance(this);
        _message = new ObservableMessage { Sender = this };
        _binder = new ModelBinder(this);
    }

    public virtual event Action<ObservableMessage> ObserverList
    {
        add
        {
            if (value is not null)
                _observers = [.. _observers, value];
        }
        remove
        {
            int i = Array.LastIndexOf(_observers, value);
            if (i < 0)
                return;
            var rest = new Action<ObservableMessage>[_observers.Length - 1];
            Array.Copy(_observers, 0, rest, 0, i);
            Array.Copy(_observers, i + 1, rest, i, rest.Length - i);
            _observers = rest;
        }
    }

    /// <summary>Tells every observer that <paramref name="memberName"/> changed to <paramref name="paramater"/> (message ID 0).</summary>
    public virtual void NotifyUpdate(string memberName, object? paramater) => Notify(0, memberName ?? "", paramater);

    /// <summary>Sends the numeric message <paramref name="id"/> with <paramref name="paramater"/> (an empty name) to every observer.</summary>
    public virtual void NotifyUpdate(int id, object? paramater) => Notify(id, "", paramater);

    /// <summary>The same as <see cref="NotifyUpdate(string, object)"/>.</summary>
    public virtual void NotifyProperty(string memberName, object? paramater) => NotifyUpdate(memberName, paramater);

    /// <summary>Has no effect.</summary>
    public void SetValue(string memberName, object? paramater) { }

    /// <summary>The member named <paramref name="memberName"/> of this model; none after <see cref="Dispose"/>.</summary>
    public virtual object? GetValue(string memberName) => _binder?.GetValue(memberName);

    /// <summary>The member named <paramref name="memberName"/>, a method called with <paramref name="paramater"/>.</summary>
    public virtual object? GetValue(string memberName, object? paramater) => _binder?.GetValue(memberName, paramater);

    /// <summary>
    /// For property setters: when <paramref name="valueHolder"/> already equals <paramref name="value"/> (the type's
    /// ordinary equality) false and nothing else; otherwise stores it, notifies <paramref name="propName"/> (the calling
    /// property's name when not given) and returns true.
    /// </summary>
    protected bool Set<T>(ref T valueHolder, T value, [CallerMemberName] string propName = "")
    {
        if (EqualityComparer<T>.Default.Equals(valueHolder, value))
            return false;
        valueHolder = value;
        NotifyUpdate(propName, value);
        return true;
    }

    /// <summary>Drops the reader and the message: the model notifies nobody afterwards and reads give none.</summary>
    public virtual void Dispose()
    {
        _binder?.Dispose();
        _message?.Dispose();
        _binder = null;
        _message = null;
        GC.SuppressFinalize(this);
    }

    // An observer that disposes the model ends the walk.
    private void Notify(int id, string name, object? value)
    {
        ObservableMessage? message = _message;
        if (message is null)
            return;
        Action<ObservableMessage>[] observers = _observers;
        for (int i = 0; i < observers.Length && _message is not null; i++)
        {
            // Written before each call: an observer may have notified again and overwritten the fields.
            message.Sender = this;
            message.ID = id;
            message.Name = name;
            message.Value = value;
            try
            {
                observers[i](message);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
