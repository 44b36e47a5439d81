namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object with this name in the loaded scenes; a name with '/' is a path from a root object.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EngineWorld world = EngineWorld.Current;
        if (name.Contains('/'))
        {
            string path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (SceneObject root in world.Scenes.AllRoots())
            {
                if (root.Name != rootName || !root.ActiveInHierarchy)
                    continue;
                if (slash < 0)
                    return root;
                Transform? t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                    return t.SceneObject;
            }
            return null;
        }
        foreach (SceneObject root in world.Scenes.AllRoots())
        {
            SceneObject? found = FindByName(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so.ActiveInHierarchy)
            return null;
        if (so.Name == name)
            return so;
        foreach (Transform child in so._transform.Children)
        {
            SceneObject? found = FindByName(child.SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag; throws when the tag is not defined.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        SceneObject[] all = FindAllWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every active object with this tag in the loaded scenes; throws when the tag is not defined.</summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        EngineWorld world = EngineWorld.Current;
        if (!world.Tags.IsDefined(tag))
            throw new EngineException("Tag: " + tag + " is not defined.");
        var result = new List<SceneObject>();
        foreach (SceneObject root in world.Scenes.AllRoots())
            CollectTagged(root, tag, result);
        return result.ToArray();
    }

    private static void CollectTagged(SceneObject so, string tag, List<SceneObject> into)
    {
        if (!so.ActiveInHierarchy)
            return;
        if (so._tag == tag)
            into.Add(so);
        foreach (Transform child in so._transform.Children)
            CollectTagged(child.SceneObject, tag, into);
    }
}
