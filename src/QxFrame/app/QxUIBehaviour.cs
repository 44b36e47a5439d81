using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// The base of UI components. At creation it binds its UI object properties (properties marked with
/// <see cref="UIObjectAttribute"/>) to the objects of those names below its own object, and it offers child lookup by
/// name. Main thread only.
/// </summary>
public class QxUIBehaviour : QxRegistBehaviour
{
    private const BindingFlags AllProperties =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // The properties of QxUIBehaviour itself, which never take part in binding.
    private static readonly PropertyInfo[] baseProperties = typeof(QxUIBehaviour).GetProperties(AllProperties);

    private static readonly ConcurrentDictionary<(Type, bool), (PropertyInfo Property, string ObjectName)[]> s_boundProperties = new();

    private bool objectPropertyInited;

    /// <summary>Registers the component, then binds its UI object properties against its own object.</summary>
    protected override void Awake()
    {
        base.Awake();
        InitObjectProperty();
    }

    /// <summary>Binds the UI object properties against the component's own object; only the first call does anything.</summary>
    public void InitObjectProperty()
    {
        if (objectPropertyInited)
            return;
        objectPropertyInited = true;
        InitObjectProperty(this, SceneObject);
    }

    /// <summary>
    /// Sets every UI object property of <paramref name="obj"/> to the object of its name found in
    /// <paramref name="template"/>: in the template's <see cref="GameObjectList"/> when it has one, else among its
    /// descendants (<see cref="FindTransform"/>). A property of the scene-object type gets the object, any other its
    /// component of the property's type (none when it has none); a name that finds nothing leaves the property alone. For
    /// a <see cref="QxUIBehaviour"/> only the properties its subclasses add take part.
    /// </summary>
    public static void InitObjectProperty(object obj, SceneObject? template)
    {
        ArgumentNullException.ThrowIfNull(obj);
        PropertyInfo[]? excludeProps = obj is QxUIBehaviour ? baseProperties : null;
        if (template is null)
            return;
        if (template.GetComponent<GameObjectList>() is { } list)
            AssignGameObjectProperty(obj, list.GameObjectLst, excludeProps);
        else
            AssignGameObjectProperty(obj, template, excludeProps);
    }

    /// <summary>Binds <paramref name="obj"/>'s UI object properties to objects of <paramref name="goList"/> by name.</summary>
    public static void AssignGameObjectProperty(object obj, IReadOnlyList<SceneObject?> goList, PropertyInfo[]? excludeProps)
    {
        ArgumentNullException.ThrowIfNull(goList);
        Assign(obj, excludeProps, name => FindGameObjectByName(name, goList));
    }

    /// <summary>Binds <paramref name="obj"/>'s UI object properties to descendants of <paramref name="template"/> by name.</summary>
    public static void AssignGameObjectProperty(object obj, SceneObject template, PropertyInfo[]? excludeProps)
    {
        ArgumentNullException.ThrowIfNull(template);
        Assign(obj, excludeProps, name => GetChild(template.Transform, name));
    }

    private static void Assign(object obj, PropertyInfo[]? excludeProps, Func<string, SceneObject?> find)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach ((PropertyInfo property, string objectName) in BoundProperties(obj.GetType(), excludeProps is not null))
        {
            SceneObject? found = find(objectName);
            if (found is null)
                continue;
            object? value = property.PropertyType == typeof(SceneObject) ? found : found.GetComponent(property.PropertyType);
            property.SetValue(property.SetMethod!.IsStatic ? null : obj, value);
        }
    }

    // The marked, settable properties of a class and its bases, most derived first; for UI behaviours the walk stops at
    // QxUIBehaviour, whose own properties never bind. Each class is scanned once.
    private static (PropertyInfo, string)[] BoundProperties(Type type, bool stopAtUIBehaviour) =>
        s_boundProperties.GetOrAdd((type, stopAtUIBehaviour), static key =>
        {
            var found = new List<(PropertyInfo, string)>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (Type? t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (key.Item2 && t == typeof(QxUIBehaviour))
                    break;
                foreach (PropertyInfo p in t.GetProperties(AllProperties))
                {
                    if (!names.Add(p.Name) || p.SetMethod is null || p.GetIndexParameters().Length > 0)
                        continue;
                    if (p.GetCustomAttribute<UIObjectAttribute>(inherit: true) is { } attribute)
                        found.Add((p, attribute.ObjectName));
                }
            }
            return found.ToArray();
        });

    /// <summary>The first live object of <paramref name="GoLst"/> named exactly <paramref name="name"/>; else none.</summary>
    public static SceneObject? FindGameObjectByName(string name, IReadOnlyList<SceneObject?>? GoLst)
    {
        if (GoLst is null)
            return null;
        foreach (SceneObject? go in GoLst)
            if (EngineObject.IsAlive(go) && go.Name == name)
                return go;
        return null;
    }

    /// <summary>
    /// The transform at <paramref name="name"/> under <paramref name="root"/>: a direct child or a "/"-separated path
    /// first; otherwise the first found in each child in order, depth first, the direct lookup before the descent at
    /// every level. None when nothing matches.
    /// </summary>
    public static Transform? FindTransform(Transform? root, string name)
    {
        if (root is null)
            return null;
        ArgumentNullException.ThrowIfNull(name);
        if (root.Find(name) is { } direct)
            return direct;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindTransform(root.GetChild(i), name) is { } deeper)
                return deeper;
        return null;
    }

    /// <summary>The object at <paramref name="name"/> below this component's object (<see cref="FindTransform"/>).</summary>
    public SceneObject? GetChild(string name) => GetChild(Transform, name);

    /// <summary>The object of <see cref="FindTransform"/>, or none.</summary>
    public static SceneObject? GetChild(Transform? root, string name) => FindTransform(root, name)?.SceneObject;

    /// <summary>The <typeparamref name="T"/> of the object at <paramref name="name"/> below this component's object.</summary>
    public T? GetChildComponent<T>(string name) where T : class => GetChildComponent<T>(Transform, name);

    /// <summary>The <typeparamref name="T"/> of the object <see cref="FindTransform"/> finds; none when it finds nothing or the object has none.</summary>
    public static T? GetChildComponent<T>(Transform? root, string name) where T : class =>
        FindTransform(root, name)?.SceneObject.GetComponent<T>();

    /// <summary>
    /// Gives <paramref name="model"/> to every <see cref="QxModelBinder"/> in this object and its children (inactive ones
    /// too) whose model name is the model's class or one of its base classes. Nothing for none or for an object that is
    /// not a model (<see cref="IObservableModel"/>).
    /// </summary>
    public void SetBindersModel(object? model)
    {
        if (model is not IObservableModel observable)
            return;
        foreach (QxModelBinder binder in SceneObject.GetComponentsInChildren<QxModelBinder>(includeInactive: true))
            if (IsModelTypeMatch(binder.ModelFullName, model.GetType()))
                binder.Model = observable;
    }

    // The root class itself is never compared.
    private static bool IsModelTypeMatch(string? binderModelFullName, Type setModelType)
    {
        for (Type? t = setModelType; t?.BaseType is not null; t = t.BaseType)
            if (t.FullName == binderModelFullName)
                return true;
        return false;
    }
}
