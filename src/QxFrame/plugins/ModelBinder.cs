using System.Collections;
using INotifyPropertyChanged = System.ComponentModel.INotifyPropertyChanged;
using System.Reflection;
using Engine;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>
/// Reads the public members of one object by name and runs them as commands. It offers the model operations too, but
/// its own observers are never called: it does not follow the object it reads.
/// </summary>
public class ModelBinder : IObservableModel, IDisposable
{
    private Type? _type;
    private object? _instance;
    private Component? _component;
    private IObservableModel? _model;
    private INotifyPropertyChanged? _notifier;
    private readonly List<Action<ObservableMessage>> _observers = new();

    public ModelBinder(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instance = instance;
        _type = instance.GetType();
        _component = instance as Component;
        _model = instance as IObservableModel;
        _notifier = instance as INotifyPropertyChanged;
    }

    public virtual event Action<ObservableMessage> ObserverList
    {
        add
        {
            if (value is not null)
                _observers.Add(value);
        }
        remove
        {
            int i = _observers.LastIndexOf(value);
            if (i >= 0)
                _observers.RemoveAt(i);
        }
    }

    /// <summary>Does nothing.</summary>
    public virtual void NotifyUpdate(string memberName, object? paramater) { }

    /// <summary>Does nothing.</summary>
    public virtual void NotifyProperty(string memberName, object? paramater) { }

    /// <summary>
    /// The public member named <paramref name="memberName"/>: a method's result (called without arguments), a property's
    /// or a field's value. A name the type lacks logs the error "Member not found ! " + name + " " + the type's full name
    /// and gives none; none after <see cref="Dispose"/>.
    /// </summary>
    public virtual object? GetValue(string memberName)
    {
        MemberInfo? member = Find(memberName);
        return member is null ? null : member.GetMemberValue(_instance);
    }

    /// <summary>
    /// As <see cref="GetValue(string)"/>, but a method that takes a parameter is called with <paramref name="paramater"/>
    /// converted to its first parameter's type (without arguments when <paramref name="paramater"/> is none); another
    /// kind of member gives none.
    /// </summary>
    public virtual object? GetValue(string memberName, object? paramater)
    {
        MemberInfo? member = Find(memberName);
        switch (member)
        {
            case MethodInfo m:
                if (paramater is null)
                    return ReflectionExt.Call(m, _instance, null);
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0)
                    return GetValue(memberName);
                return ReflectionExt.Call(m, _instance, [ConverterHelper.ConvertTo(ps[0].ParameterType, paramater)]);
            case PropertyInfo or FieldInfo:
                return member.GetMemberValue(_instance);
            default:
                return null;
        }
    }

    /// <summary>Runs the member named <paramref name="memberName"/> without a value.</summary>
    public void Command(string memberName) => Command(memberName, null);

    /// <summary>
    /// Runs the public member named <paramref name="memberName"/> with <paramref name="paramater"/> converted to the type
    /// it takes: a method returning a frame-stepped routine is started as a routine of the object when it is a live
    /// behaviour (the error "Behavior is inactive ! " first when its object is inactive; the engine then refuses it), or
    /// called; another method is called (with the value when it takes a parameter); a property or field is written.
    /// A name the type lacks logs "Member not found ! " and does nothing.
    /// </summary>
    /// <remarks>
    /// Any public member can be reached: names come from the game's own templates and scripts, which can call the same
    /// members through the script binding anyway.
    /// </remarks>
    public void Command(string memberName, object? paramater)
    {
        MemberInfo? member = Find(memberName);
        if (member is null)
            return;
        object? value = ConverterHelper.ConvertTo(member.GetParamaterType(), paramater);
        if (member is MethodInfo method && typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            if (_component is Behaviour behaviour && EngineObject.IsAlive(behaviour))
            {
                if (!behaviour.SceneObject.ActiveInHierarchy)
                    EngineLog.Error("Behavior is inactive ! " + behaviour);
                behaviour.StartRoutine(method.Name, value);
            }
            else
            {
                ReflectionExt.Call(method, _instance, value is null ? null : [value]);
            }
            return;
        }
        member.SetMemberValue(_instance, value);
    }

    /// <summary>Forgets the object; reads and commands then find nothing (its own observers stay).</summary>
    public virtual void Dispose()
    {
        _type = null;
        _instance = null;
        _component = null;
        _model = null;
        _notifier = null;
        GC.SuppressFinalize(this);
    }

    private MemberInfo? Find(string memberName)
    {
        if (_type is null)
            return null;
        MemberInfo? member = ReflectionExt.GetRuntimeMember(_type, memberName);
        if (member is null)
            EngineLog.Error("Member not found ! " + memberName + " " + _type.FullName);
        return member;
    }
}
