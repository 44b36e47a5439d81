/*
 * Reads a template or scene into plain nodes without creating any engine objects. ParseTemplate
 * and ParseScene both start an instance and feed it through ParseObject, which recurses into
 * children and hands component entries to ParseComponent; ids and warnings from the whole tree
 * gather on that one instance. Structural mistakes throw a ContentException, while unknown object
 * keys and field names only add a warning. Component fields and UI rectangles stay raw JSON for
 * later reading. FieldValues and the two counting methods walk the finished tree.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The parsed form of a template or scene file: trees of object nodes with their components, ready to be built.
/// Parsing checks the structure and resolves component types; field values are read when the tree is built.
/// </summary>
/// <remarks>
/// An object node: <c>name</c>, optional <c>id</c> (for references from the same file), <c>active</c>, <c>tag</c>,
/// <c>layer</c>, <c>position</c>, <c>rotation</c> (three Euler degrees or a quaternion), <c>scale</c>, <c>rect</c> (a UI
/// rectangle: <c>anchorMin</c>, <c>anchorMax</c>, <c>pivot</c>, <c>anchoredPosition</c>, <c>sizeDelta</c>),
/// <c>components</c> and <c>children</c>. A component: <c>type</c> (full type name, optionally ", Assembly"), optional
/// <c>id</c>, <c>enabled</c> and <c>fields</c> (serialized field name → value). A template file is one object node; a
/// scene file is <c>{"roots": [nodes]}</c>.
/// </remarks>
internal sealed class ObjectTreeFile
{
    /// <summary>
    /// Position, Rotation, Scale and Rect are null when the key is absent, which is different from
    /// a zero value: the builder then leaves the transform as created.
    /// </summary>
    public sealed class ObjectNode
    {
        public required string Name;
        /// <summary>
        /// Names from the root down, joined by slashes and without the source. Siblings may share a
        /// name, so this serves messages and is no unique key.
        /// </summary>
        public required string Path;
        public string? Id;
        public bool Active = true;
        public string? Tag;
        public int Layer;
        public Vector3? Position;
        public Quaternion? Rotation;
        public Vector3? Scale;
        /// <summary>
        /// Checked to be an object but not looked into; its mere presence asks the builder for a UI
        /// rectangle, even when it is empty.
        /// </summary>
        public JsonElement? Rect;
        public readonly List<ComponentNode> Components = new();
        public readonly List<ObjectNode> Children = new();
    }

    public sealed class ComponentNode
    {
        public required Type Type;
        /// <summary>
        /// Unlike an object's path, this one already starts with the source, as in "hud Root/Button
        /// component 0 (Image)", so messages use it without a prefix.
        /// </summary>
        public required string Path;
        public string? Id;
        public bool Enabled = true;
        /// <summary>
        /// Null when the entry has no "fields" key. Values of the wrong kind are not noticed until
        /// something reads them.
        /// </summary>
        public JsonElement? Fields;
    }

    /// <summary>
    /// Exactly one node for a template; a scene may have any number, including none.
    /// </summary>
    public readonly List<ObjectNode> Roots = new();

    /// <summary>Every id of the file: an <see cref="ObjectNode"/> or a <see cref="ComponentNode"/>.</summary>
    public readonly Dictionary<string, object> Ids = new(StringComparer.Ordinal);

    /// <summary>
    /// Findings that do not stop parsing. They are only collected here; reporting them is up to the
    /// caller.
    /// </summary>
    public readonly List<string> Warnings = new();

    public required string Source;

    /// <summary>
    /// The document itself is the one root node.
    /// </summary>
    public static ObjectTreeFile ParseTemplate(ReadOnlyMemory<byte> bytes, string source)
    {
        JsonElement root = ContentJson.RequireObject(ContentJson.Parse(bytes, source), source);
        var file = new ObjectTreeFile { Source = source };
        file.Roots.Add(file.ParseObject(root, null));
        return file;
    }

    /// <summary>
    /// A missing or null "roots" gives a file without nodes, not an error.
    /// </summary>
    public static ObjectTreeFile ParseScene(ReadOnlyMemory<byte> bytes, string source)
    {
        JsonElement root = ContentJson.RequireObject(ContentJson.Parse(bytes, source), source);
        var file = new ObjectTreeFile { Source = source };
        foreach (JsonElement node in ContentJson.OptionalArray(root, "roots", source))
            file.Roots.Add(file.ParseObject(ContentJson.RequireObject(node, source + ".roots"), null));
        return file;
    }

    /// <summary>
    /// Matching is case-sensitive, so "Name" is reported as unknown. A key newly read in
    /// ParseObject has to be added here too, or files using it get a warning that it is ignored.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys =
        ["name", "id", "active", "tag", "layer", "position", "rotation", "scale", "rect", "components", "children"];

    private ObjectNode ParseObject(JsonElement e, string? parentPath)
    {
        // Errors about the name itself can cite only the source, because the path is built from
        // the name. Under the parent path "Root", a child without a name becomes "Root/New
        // Object".
        string name = ContentJson.OptionalText(e, "name", Source) ?? "New Object";
        string path = parentPath is null ? name : parentPath + "/" + name;
        string where = Source + " " + path;
        var node = new ObjectNode
        {
            Name = name,
            Path = path,
            Id = ContentJson.OptionalText(e, "id", where),
            Active = ContentJson.OptionalBool(e, "active", true, where),
            Tag = ContentJson.OptionalText(e, "tag", where),
            Layer = ContentJson.OptionalInt(e, "layer", 0, where),
        };
        if (node.Layer is < 0 or > 31)
            throw new ContentException(where + ": layer " + node.Layer + " is not between 0 and 31.");
        // These keys are tested for presence only, so an explicit null goes to the value reader
        // instead of counting as absent.
        if (e.TryGetProperty("position", out JsonElement p))
            node.Position = SerializedValueReader.ReadVector3(p, where + ".position");
        if (e.TryGetProperty("rotation", out JsonElement r))
            node.Rotation = SerializedValueReader.ReadRotation(r, where + ".rotation");
        if (e.TryGetProperty("scale", out JsonElement s))
            node.Scale = SerializedValueReader.ReadVector3(s, where + ".scale");
        if (e.TryGetProperty("rect", out JsonElement rect))
            node.Rect = ContentJson.RequireObject(rect, where + ".rect");
        foreach (JsonProperty prop in e.EnumerateObject())
            if (!s_objectKeys.Contains(prop.Name))
                Warnings.Add(where + ": unknown key '" + prop.Name + "' is ignored.");
        // Registered before the components and children, so when an id is repeated, the error
        // points at the later entry in that order.
        AddId(node.Id, node, where);

        // Counts entries within this object from 0, so two components of one type can be told
        // apart in messages.
        int index = 0;
        foreach (JsonElement c in ContentJson.OptionalArray(e, "components", where))
            node.Components.Add(ParseComponent(ContentJson.RequireObject(c, where + ".components"), where + " component " + index++));
        // The children get the bare path and not the location text, since ParseObject puts the
        // source in front itself.
        foreach (JsonElement child in ContentJson.OptionalArray(e, "children", where))
            node.Children.Add(ParseObject(ContentJson.RequireObject(child, where + ".children"), path));
        return node;
    }

    private ComponentNode ParseComponent(JsonElement e, string where)
    {
        string typeName = ContentJson.OptionalText(e, "type", where) ?? throw new ContentException(where + ": a component needs a \"type\".");
        Type type = TypeResolver.Find(typeName) ?? throw new ContentException(where + ": unknown component type '" + typeName + "'.");
        // Abstract classes, interfaces and open generic types cannot be instantiated; refusing
        // them here reports the mistake before any object is built.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ContentException(where + ": '" + typeName + "' is not a concrete component type.");
        // An object has its transform from creation, so a listed one would compete with it.
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ContentException(where + ": transforms come from the object's position, rotation, scale and rect, not from its component list.");
        var node = new ComponentNode
        {
            Type = type,
            Path = where + " (" + type.Name + ")",
            Id = ContentJson.OptionalText(e, "id", where),
            Enabled = ContentJson.OptionalBool(e, "enabled", true, where),
        };
        // The JSON object is kept whole, unknown names included; the comparison with the type's
        // serialized fields only produces warnings.
        if (e.TryGetProperty("fields", out JsonElement fields))
        {
            node.Fields = ContentJson.RequireObject(fields, where + ".fields");
            IReadOnlyList<FieldInfo> known = SerializedFields.Of(type);
            foreach (JsonProperty f in fields.EnumerateObject())
                if (SerializedValueReader.FindField(known, f.Name) is null)
                    Warnings.Add(node.Path + ": no serialized field '" + f.Name + "'; it is ignored.");
        }
        AddId(node.Id, node, where);
        return node;
    }

    /// <summary>
    /// Objects and components share one set of ids, compared case-sensitively, so an object and a
    /// component cannot both use "door". A null id leaves the node out of reach of references.
    /// </summary>
    private void AddId(string? id, object node, string where)
    {
        if (id is null)
            return;
        if (!Ids.TryAdd(id, node))
            throw new ContentException(where + ": the id '" + id + "' is used twice in the file.");
    }

    /// <summary>Every reference form in the file's field values, for dependency and existence checks.</summary>
    public IEnumerable<(JsonElement Value, FieldInfo Field, string Where)> FieldValues()
    {
        // Yields the raw value of each known field, whether or not it holds a reference, so the
        // caller has to look inside. The walk is lazy and takes the last root and the last child
        // first, so results do not come in file order.
        var stack = new Stack<ObjectNode>(Roots);
        while (stack.Count > 0)
        {
            ObjectNode n = stack.Pop();
            foreach (ComponentNode c in n.Components)
            {
                if (c.Fields is not { } fields)
                    continue;
                IReadOnlyList<FieldInfo> known = SerializedFields.Of(c.Type);
                // A name that matches no serialized field is skipped; ParseComponent has already
                // warned about it.
                foreach (JsonProperty p in fields.EnumerateObject())
                    if (SerializedValueReader.FindField(known, p.Name) is { } f)
                        yield return (p.Value, f, c.Path + "." + p.Name);
            }
            foreach (ObjectNode child in n.Children)
                stack.Push(child);
        }
    }

    /// <summary>
    /// Counts nodes at all depths, with an explicit stack in place of recursion.
    /// </summary>
    public int ObjectCount()
    {
        int n = 0;
        var stack = new Stack<ObjectNode>(Roots);
        while (stack.Count > 0)
        {
            ObjectNode o = stack.Pop();
            n++;
            foreach (ObjectNode c in o.Children)
                stack.Push(c);
        }
        return n;
    }

    /// <summary>
    /// Counts the listed entries plus one transform per object: an object with two components and a
    /// bare child gives 3 + 1 = 4. Components that get added only because another requires them are
    /// not included.
    /// </summary>
    public int ComponentCount()
    {
        int n = 0;
        var stack = new Stack<ObjectNode>(Roots);
        while (stack.Count > 0)
        {
            ObjectNode o = stack.Pop();
            n += o.Components.Count + 1; // and the transform
            foreach (ObjectNode c in o.Children)
                stack.Push(c);
        }
        return n;
    }
}
