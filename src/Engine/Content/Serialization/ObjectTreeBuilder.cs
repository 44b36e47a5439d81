/*
 * Building runs in passes: CreateObject first makes all objects and components of the parsed tree,
 * then Build reads the component fields, then it calls the deserialization callbacks. The two node
 * maps filled in the first pass are what make the second work, because the builder hands itself to
 * the field reader as the reference resolver and answers ids of the same file from them. Asset and
 * resource references go on to the outer resolver. An instance serves one Build call, which
 * returns it for its Created and Roots lists.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Builds the objects of an <see cref="ObjectTreeFile"/> into a scene with their hooks held back: the caller resumes them
/// (scenes) or keeps them held for good (templates). On any failure the objects built so far are destroyed and a
/// <see cref="ContentException"/> is thrown, so nothing half-built stays behind.
/// </summary>
internal sealed class ObjectTreeBuilder : IReferenceResolver
{
    private readonly ObjectTreeFile _file;
    private readonly IReferenceResolver _outer;
    /// <summary>
    /// Nodes don't override equality, so they are keyed by identity, and two nodes with the same
    /// name and path stay apart.
    /// </summary>
    private readonly Dictionary<ObjectTreeFile.ObjectNode, SceneObject> _objects = new();
    private readonly Dictionary<ObjectTreeFile.ComponentNode, Component> _components = new();

    private ObjectTreeBuilder(ObjectTreeFile file, IReferenceResolver outer)
    {
        _file = file;
        _outer = outer;
    }

    /// <summary>All objects made, parents before children.</summary>
    public List<SceneObject> Created { get; } = new();

    /// <summary>
    /// Objects without a parent, in file order. Build destroys these on failure, so a root has to
    /// be listed here before anything later in its construction can throw.
    /// </summary>
    public List<SceneObject> Roots { get; } = new();

    /// <summary>
    /// Builds every root into <paramref name="scene"/>. <paramref name="registerRoot"/> sees the first root before any field
    /// is read, so that references back to the object being built (a template naming itself) find it.
    /// </summary>
    public static ObjectTreeBuilder Build(ObjectTreeFile file, Scene scene, IReferenceResolver outer, Action<SceneObject>? registerRoot = null)
    {
        var b = new ObjectTreeBuilder(file, outer);
        try
        {
            // The whole tree has to exist before any field is read, since a field may name an id
            // that comes later in the file.
            foreach (ObjectTreeFile.ObjectNode root in file.Roots)
                b.Roots.Add(b.CreateObject(root, null, scene));
            // A file without roots never invokes the callback, and a scene's second and later
            // roots are not reported.
            if (b.Roots.Count > 0)
                registerRoot?.Invoke(b.Roots[0]);
            // A component without a "fields" object is skipped and keeps the values it was created
            // with.
            foreach (var (node, component) in b._components)
            {
                if (node.Fields is { } fields)
                    SerializedValueReader.ReadFields(fields, component, b, node.Path, null);
            }
            // A separate loop, so that a callback that follows a reference to another component of
            // the tree finds that component's fields already read.
            foreach (Component c in b._components.Values)
            {
                if (c is ISerializationCallbackReceiver r)
                {
                    // An exception from a component's own callback is logged and the build goes
                    // on, unlike a field that cannot be read, which abandons the whole tree.
                    try
                    {
                        r.OnAfterDeserialize();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
            return b;
        }
        catch (Exception e)
        {
            // Only roots are destroyed here; the descendants were parented under them and have to
            // go with them.
            foreach (SceneObject root in b.Roots)
                EngineObject.DestroyImmediate(root);
            // A ContentException already says where it happened and passes unchanged; other
            // exceptions get the file's source put in front and are kept as the inner exception.
            if (e is ContentException)
                throw;
            throw new ContentException(file.Source + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// Makes one object with its components, then recurses into its children, which gives Created
    /// its parents-first order. Field values are left to Build.
    /// </summary>
    private SceneObject CreateObject(ObjectTreeFile.ObjectNode node, SceneObject? parent, Scene scene)
    {
        // The second argument tells whether the node has a "rect"; the cast to RectTransform
        // further down depends on it.
        SceneObject so = SceneObject.CreateSuspended(node.Name, node.Rect is not null, scene);
        if (parent is null)
            Roots.Add(so);
        Created.Add(so);
        _objects[node] = so;
        if (parent is not null)
            so.Transform.SetParent(parent.Transform, false);
        if (!node.Active)
            so.SetActive(false);
        so.Layer = node.Layer;
        if (node.Tag is { } tag)
        {
            if (EngineWorld.Current.Tags.IsDefined(tag))
                so.Tag = tag;
            else
                Log.Warning(_file.Source + " " + node.Path + ": the tag '" + tag + "' is not defined; the object stays untagged.");
        }
        // Parenting is done by now, so these local values are relative to the parent. A null means
        // the file had no such key, and the transform keeps what it has.
        Transform t = so.Transform;
        if (node.Rotation is { } rot)
            t.LocalRotation = rot;
        if (node.Scale is { } scale)
            t.LocalScale = scale;
        if (node.Position is { } pos)
            t.LocalPosition = pos;
        if (node.Rect is { } rect)
            ApplyRect((RectTransform)t, rect, _file.Source + " " + node.Path + ".rect");

        // An existing component is taken over only if its type matches exactly and no earlier
        // entry has claimed it. With two entries of one type and one instance already added as a
        // requirement, the first entry claims that instance and the second adds its own.
        foreach (ObjectTreeFile.ComponentNode cn in node.Components)
        {
            // A component that an earlier one required is already there; the listed one configures it.
            Component? existing = so.AllComponents.FirstOrDefault(x => x.GetType() == cn.Type && !_components.ContainsValue(x));
            Component c;
            // The engine's refusal to add a component is rethrown with the entry's path, so the
            // message points into the file.
            try
            {
                c = existing ?? so.AddComponent(cn.Type);
            }
            catch (EngineException e)
            {
                throw new ContentException(cn.Path + ": " + e.Message, e);
            }
            _components[cn] = c;
            // "enabled" has an effect on behaviours only; for other components the parsed value is
            // not used.
            if (c is Behaviour b)
                b.Enabled = cn.Enabled;
        }
        foreach (ObjectTreeFile.ObjectNode child in node.Children)
            CreateObject(child, so, scene);
        return so;
    }

    /// <summary>
    /// Applies the keys that are present, in this fixed order whatever their order in the file; an
    /// absent key leaves the property alone. Other keys inside "rect" are passed over without a
    /// warning.
    /// </summary>
    private static void ApplyRect(RectTransform rt, JsonElement rect, string where)
    {
        if (rect.TryGetProperty("anchorMin", out JsonElement v))
            rt.AnchorMin = SerializedValueReader.ReadVector2(v, where + ".anchorMin");
        if (rect.TryGetProperty("anchorMax", out v))
            rt.AnchorMax = SerializedValueReader.ReadVector2(v, where + ".anchorMax");
        if (rect.TryGetProperty("pivot", out v))
            rt.Pivot = SerializedValueReader.ReadVector2(v, where + ".pivot");
        if (rect.TryGetProperty("sizeDelta", out v))
            rt.SizeDelta = SerializedValueReader.ReadVector2(v, where + ".sizeDelta");
        if (rect.TryGetProperty("anchoredPosition", out v))
            rt.AnchoredPosition = SerializedValueReader.ReadVector2(v, where + ".anchoredPosition");
    }

    #region References

    /// <summary>
    /// Looks the id up in the file's table, maps its node to the built object and adapts that to
    /// the field's type. The map lookups succeed because Build reads fields only after each node
    /// has been built.
    /// </summary>
    EngineObject? IReferenceResolver.Local(string id, Type type, string where)
    {
        if (!_file.Ids.TryGetValue(id, out object? node))
            throw new ContentException(where + ": no object or component of the file has the id '" + id + "'.");
        EngineObject target = node switch
        {
            ObjectTreeFile.ObjectNode o => _objects[o],
            ObjectTreeFile.ComponentNode c => _components[c],
            _ => throw new InvalidOperationException(),
        };
        return Fit(target, type) ?? throw new ContentException(where + ": the id '" + id + "' names " + Describe(target) + ", which is no " + type.Name + ".");
    }

    /// <summary>An object, its scene object, its transform or one of its components that is a <paramref name="type"/>.</summary>
    internal static EngineObject? Fit(EngineObject target, Type type)
    {
        // The target itself wins, then its scene object, then a component beside it. So an id
        // naming a component can fill a SceneObject field, and an id naming an object can fill a
        // field of a component type that object carries.
        if (type.IsInstanceOfType(target))
            return target;
        SceneObject? so = target switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null)
            return null;
        if (type.IsInstanceOfType(so))
            return so;
        // Null here means no fit, and Local turns it into an error. A type that does not derive
        // from Component, such as an interface, is not searched for among the siblings.
        return typeof(Component).IsAssignableFrom(type) ? so.GetComponent(type) : null;
    }

    private static string Describe(EngineObject o) => o is SceneObject so ? "the object '" + so.Name + "'" : "the component " + o;

    EngineObject? IReferenceResolver.Asset(string? bundle, string name, string? sub, Type type, string where) => _outer.Asset(bundle, name, sub, type, where);

    EngineObject? IReferenceResolver.Resource(string path, Type type, string where) => _outer.Resource(path, type, where);

    #endregion
}
