/*
 * Clones a tree of scene objects in passes. CopyTree first has CreateObjects build the whole
 * hierarchy with its components, recording each original and its copy in a CopyMap, and only then
 * copies fields, so a reference to an object built later can still be remapped. Deserialization
 * callbacks, placement of the root and the release of held-back hooks follow, in that order.
 * CopyValue does the recursive work on field values, and CopySerializedState reuses it for a
 * single object with an empty map.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Copies a live scene-object tree with its components' serialized fields.</summary>
internal static class ObjectCopier
{
    internal sealed class CopyMap
    {
        /// <summary>
        /// Keyed by reference, so originals that compare equal still get separate entries. Holds
        /// scene objects, transforms and other components alike.
        /// </summary>
        public readonly Dictionary<EngineObject, EngineObject> Objects = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Parents come before their children, since CreateObjects adds an object before it
        /// recurses.
        /// </summary>
        public readonly List<SceneObject> Created = new();
        public SceneObject Root = null!;

        /// <summary>
        /// Throws KeyNotFoundException for an object outside the copied tree.
        /// </summary>
        public EngineObject this[EngineObject original] => Objects[original];
    }

    /// <summary>
    /// The worldPositionStays flag matters only when a parent is given.
    /// </summary>
    public static CopyMap CopyTree(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new CopyMap();
        Scene scene = parent?.SceneObject.Scene ?? EngineWorld.Current.Scenes.ActiveScene;
        SceneObject root = CreateObjects(original, map, scene);
        map.Root = root;
        root.Name = original.Name + "(Clone)";

        foreach (var (orig, copy) in map.Objects.ToArray())
        {
            // Transforms are skipped because CopyPlacementFrom has already set them and the copied
            // hierarchy defines their links.
            if (orig is Component oc && oc is not Transform)
                CopyFields(oc, (Component)copy, map);
        }
        // A separate loop, so that each callback runs when the fields of all copies are filled.
        // One that throws is logged and the others still run.
        foreach (EngineObject copy in map.Objects.Values)
        {
            if (copy is ISerializationCallbackReceiver r)
            {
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

        // Place the root: under the parent with the original's local values (or its world placement when asked).
        Transform t = root.Transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
            if (worldPositionStays)
            {
                // Overrides the local position and rotation kept by SetParent; the local scale
                // stays as copied.
                t.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            }
        }
        else if (original.Transform.Parent is not null)
        {
            // A copied child without a new parent keeps its world placement as a root.
            t.LocalScale = original.Transform.LossyScale;
            t.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }
        // Must come last: hooks that run from here on find fields, references and parent in place.
        SceneObject.ResumeHooks(map.Created);
        return map;
    }

    private static SceneObject CreateObjects(SceneObject original, CopyMap map, Scene scene)
    {
        // Created suspended, so AddComponent below runs no creation or enable hooks on components
        // whose fields are still unset.
        var copy = SceneObject.CreateSuspended(original.Name, original.Transform is RectTransform, scene);
        map.Created.Add(copy);
        map.Objects[original] = copy;
        map.Objects[original.Transform] = copy.Transform;
        copy.Transform.CopyPlacementFrom(original.Transform);
        copy.Layer = original.Layer;
        copy.Tag = original.Tag;
        copy.HideFlags = original.HideFlags;
        if (!original.ActiveSelf)
            copy.SetActive(false);

        foreach (Component c in original.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            // A component added earlier as another's requirement stands in for the original's own.
            Component? cc = copy.Components.FirstOrDefault(x => x.GetType() == c.GetType() && !map.Objects.ContainsValue(x) && x is not Transform);
            // Nothing to reuse, so add one. If A requires B and the original lists A then B,
            // adding A has already made a B; it is not yet a value in the map, so B's turn takes
            // it. A second B finds the first one mapped and is added here.
            cc ??= copy.AddComponent(c.GetType());
            map.Objects[c] = cc;
            if (c is Behaviour b && cc is Behaviour cb)
                cb.Enabled = b.Enabled;
        }
        foreach (Transform child in original.Transform.Children)
        {
            SceneObject childCopy = CreateObjects(child.SceneObject, map, scene);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    /// <summary>Copies the serialized fields of one object onto another of the same type (data assets, say).</summary>
    internal static void CopySerializedState(object original, object copy)
    {
        // The map stays empty, so references to engine objects are carried over unchanged.
        var map = new CopyMap();
        var seen = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (FieldInfo f in SerializedFields.Of(original.GetType()))
            f.SetValue(copy, CopyValue(f.GetValue(original), f.FieldType, map, seen));
    }

    private static void CopyFields(Component original, Component copy, CopyMap map)
    {
        // Lives for one component only: a plain object shared by two components becomes two
        // separate copies.
        var seen = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (original is ISerializationCallbackReceiver r)
        {
            try
            {
                // Runs on the original before its fields are read, so what it writes to them
                // reaches the copy.
                r.OnBeforeSerialize();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        foreach (FieldInfo f in SerializedFields.Of(original.GetType()))
            f.SetValue(copy, CopyValue(f.GetValue(original), f.FieldType, map, seen));
    }

    /// <summary>A copy of a serialized value: objects inside the tree are remapped, plain data is copied deeply.</summary>
    private static object? CopyValue(object? value, Type declared, CopyMap map, Dictionary<object, object> seen)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // A reference that leads out of the tree keeps pointing at the same object.
                return map.Objects.TryGetValue(eo, out EngineObject? mapped) ? mapped : eo;
            case string:
                return value;
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return value;
        if (type.IsValueType)
            return NeedsDeepCopy(type) ? CopyComposite(value, type, map, seen) : value;
        // Keeps sharing and cycles intact: two fields holding one list end up holding one copied
        // list.
        if (seen.TryGetValue(value, out object? done))
            return done;
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            // Recorded before the elements are copied, so an element that leads back to this array
            // finds the copy instead of recursing without end.
            seen[value] = result;
            for (int i = 0; i < array.Length; i++)
                result.SetValue(CopyValue(array.GetValue(i), element, map, seen), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var source = (IList)value;
            var result = (IList)Activator.CreateInstance(type, source.Count)!;
            seen[value] = result;
            foreach (object? item in source)
                result.Add(CopyValue(item, element, map, seen));
            return result;
        }
        if (SerializedFields.IsSerializableType(type))
            return CopyComposite(value, type, map, seen);
        // Other reference types are not cloned; original and copy share the instance.
        return value;
    }

    private static object CopyComposite(object value, Type type, CopyMap map, Dictionary<object, object> seen)
    {
        // A struct arrives boxed by reflection, so writing to that box leaves the original's field
        // alone, and its unserialized fields come along. A class needs a parameterless
        // constructor, and its unserialized fields keep what that constructor sets.
        object result = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        if (!type.IsValueType)
            seen[value] = result;
        foreach (FieldInfo f in SerializedFields.Of(type))
            f.SetValue(result, CopyValue(f.GetValue(value), f.FieldType, map, seen));
        return result;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_deep = new();

    private static bool NeedsDeepCopy(Type valueType) => s_deep.GetOrAdd(valueType, ComputeNeedsDeepCopy);

    private static bool ComputeNeedsDeepCopy(Type valueType)
    {
        foreach (FieldInfo f in SerializedFields.Of(valueType))
        {
            Type ft = f.FieldType;
            // A struct of floats and strings gives false and is assigned whole; one with a list or
            // an engine object reference gives true, as does a struct that nests such a struct.
            if (!ft.IsPrimitive && !ft.IsEnum && ft != typeof(string) && (!ft.IsValueType || NeedsDeepCopy(ft)))
                return true;
        }
        return false;
    }
}
