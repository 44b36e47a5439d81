namespace Engine.Content;

/// <summary>Memory figures of engine objects.</summary>
public static class Profiler
{
    // Rough managed costs of the engine's own bookkeeping, so that small objects do not count as free.
    internal const long ObjectOverhead = 64, SceneObjectCost = 256, ComponentCost = 96, SpriteCost = 128;

    /// <summary>
    /// The run-time memory the object holds, in bytes: pixel data for textures, samples for clips, bytes for text assets,
    /// geometry for meshes, and a per-object and per-component cost for object trees. 0 for null.
    /// </summary>
    public static long GetRuntimeMemorySizeLong(EngineObject? obj) => obj switch
    {
        null => 0,
        Texture2D t => ObjectOverhead + t.MemorySize,
        AudioClip c => ObjectOverhead + c.MemorySize,
        TextAsset a => ObjectOverhead + a.DataSize,
        Mesh m => ObjectOverhead + m.MemorySize,
        Sprite => SpriteCost,
        Material m => ObjectOverhead + 32L * (m.Floats.Count + m.Vectors.Count + m.Colors.Count + m.Textures.Count),
        SceneObject so => TreeSize(so),
        Component c => TreeSize(c.SceneObject),
        _ => ObjectOverhead,
    };

    /// <summary>The same, clamped to a 32-bit integer.</summary>
    public static int GetRuntimeMemorySize(EngineObject? obj) => (int)Math.Min(int.MaxValue, GetRuntimeMemorySizeLong(obj));

    /// <summary>Bytes of the managed heap in use (after no collection).</summary>
    public static long GetTotalAllocatedMemoryLong() => GC.GetTotalMemory(false);

    internal static long TreeSize(int objects, int components) => objects * SceneObjectCost + components * ComponentCost;

    private static long TreeSize(SceneObject root)
    {
        int objects = 0, components = 0;
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            Transform t = stack.Pop();
            objects++;
            components += t.SceneObject.AllComponents.Count;
            for (int i = 0; i < t.ChildCount; i++)
                stack.Push(t.GetChild(i));
        }
        return TreeSize(objects, components);
    }
}
