using Engine.Content;
namespace Engine.Rendering;

/// <summary>
/// Rendering figures of one frame, for the debug tools. <see cref="DrawCalls"/> counts submissions (one per mesh, material
/// pass and sprite or quad run), <see cref="Batches"/> the draws the device actually issued after merging runs that share
/// material, texture and state. <see cref="TextureMemory"/> is what the back end holds at the end of the frame, in bytes;
/// <see cref="RenderTime"/> is the wall time in seconds from the start of the frame's drawing to its presentation.
/// </summary>
public readonly record struct FrameStats(
    int DrawCalls,
    int Batches,
    int Triangles,
    int Materials,
    long TextureMemory,
    double RenderTime);

/// <summary>Counts a frame's figures for a back end.</summary>
public sealed class FrameStatsCounter
{
    private readonly HashSet<Material> _materials = new(ReferenceEqualityComparer.Instance);
    private long _startTicks;

    public int DrawCalls;
    public int Batches;
    public int Triangles;

    /// <summary>Bytes of textures and render targets the back end holds now.</summary>
    public long TextureMemory;

    /// <summary>The finished frame's figures.</summary>
    public FrameStats Last { get; private set; }

    public void CountMaterial(Material material) => _materials.Add(material);

    public void Begin()
    {
        DrawCalls = Batches = Triangles = 0;
        _materials.Clear();
        _startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>The figures so far in this frame.</summary>
    public FrameStats Current => new(DrawCalls, Batches, Triangles, _materials.Count, TextureMemory,
        _startTicks == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(_startTicks).TotalSeconds);

    public void End() => Last = Current;
}
