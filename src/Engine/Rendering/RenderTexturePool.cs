/*
 * Keeps short-lived render textures for reuse, so that repeated requests of one kind need no new
 * device copy. Get moves a texture from the free list to the in-use set or makes one, Release
 * moves it back stamped with the frame, and RenderingSystem.EndOfFrame calls Age to destroy what
 * stayed free too long. Destroying a texture can call back into Forget, which edits both
 * collections.
 */
namespace Engine.Rendering;

/// <summary>
/// Temporary render textures by size, depth and format. Released textures wait in the pool for the next request of the same
/// kind; those unused for <see cref="FramesKept"/> frames are destroyed at the end of a frame.
/// </summary>
internal sealed class RenderTexturePool
{
    public const int FramesKept = 15;

    private readonly List<(RenderTexture Texture, int FreedAt)> _free = new();
    private readonly HashSet<RenderTexture> _inUse = new(ReferenceEqualityComparer.Instance);
    private int _made;

    public int FreeCount => _free.Count;
    public int InUseCount => _inUse.Count;

    public RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException("RenderTexture.GetTemporary: the size " + width + "×" + height + " is not valid.");
        // Size, depth and format must match exactly below, so requests are normalised first: 10
        // bits becomes 16, 32 becomes 24, and Default shares textures with ARGB32.
        depth = depth <= 0 ? 0 : depth <= 16 ? 16 : 24;
        if (format == RenderTextureFormat.Default)
            format = RenderTextureFormat.ARGB32;
        // The latest released is tried first; walking backwards keeps the index valid when a
        // destroyed entry is removed.
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            RenderTexture t = _free[i].Texture;
            if (t.Width != width || t.Height != height || NormalDepth(t.Depth) != depth || t.Format != format)
                continue;
            _free.RemoveAt(i);
            if (t.IsDestroyed)
                continue;
            t.FilterMode = Engine.Content.FilterMode.Bilinear;
            t.WrapMode = Engine.Content.TextureWrapMode.Clamp;
            _inUse.Add(t);
            return t;
        }
        var made = new RenderTexture(width, height, depth, format) { Name = "TempBuffer " + ++_made + " " + width + "x" + height, IsTemporary = true };
        _inUse.Add(made);
        return made;
    }

    public void Release(RenderTexture? t)
    {
        if (t is null)
            return;
        // Only a texture in use goes back, so a second release cannot list it twice and hand it to
        // two callers.
        if (!_inUse.Remove(t))
        {
            if (!t.IsTemporary)
                Log.Warning("RenderTexture.ReleaseTemporary: " + t.Name + " was not taken from the temporary pool.");
            return;
        }
        if (!t.IsDestroyed)
            _free.Add((t, Time.FrameCount));
    }

    public void Forget(RenderTexture t)
    {
        _inUse.Remove(t);
        _free.RemoveAll(e => e.Texture == t);
    }

    /// <summary>Destroys textures that waited too long.</summary>
    public void Age(int frame)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            // Freed in frame 100, a texture stays through frame 115 and goes in frame 116.
            if (frame - _free[i].FreedAt <= FramesKept)
                continue;
            RenderTexture t = _free[i].Texture;
            // Removed before it is destroyed, so that Forget finds no entry and the index stays
            // right.
            _free.RemoveAt(i);
            Engine.EngineObject.DestroyImmediate(t);
        }
    }

    public void Clear()
    {
        // Copies are walked because Forget changes the collections meanwhile.
        foreach (var (t, _) in _free.ToArray())
            Engine.EngineObject.DestroyImmediate(t);
        foreach (RenderTexture t in _inUse.ToArray())
            Engine.EngineObject.DestroyImmediate(t);
        _free.Clear();
        _inUse.Clear();
    }

    private static int NormalDepth(int d) => d <= 0 ? 0 : d <= 16 ? 16 : 24;
}
