using Engine.Rendering;

namespace Engine;

/// <summary>How an <see cref="EnginePlayer"/> runs.</summary>
public sealed class EnginePlayerOptions
{
    /// <summary>No window: frames run when <see cref="EnginePlayer.StepFrame"/> is called. True by default.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Window title; the product name when null.</summary>
    public string? Title { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;

    /// <summary>The clock; a <see cref="ManualClock"/> at 0 headless, real time in a window.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The input source; <see cref="NullInput"/> headless, the window's keyboard and mouse otherwise.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>The renderer; a <see cref="RecordingRenderer"/> headless, the raylib renderer otherwise.</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>
    /// Headless only: <see cref="EnginePlayer.Run"/> runs each frame as soon as the last one ended instead of keeping the
    /// target frame rate, for runs that need the frames and not the pace (the frames' time still steps by the rate).
    /// </summary>
    public bool Unpaced { get; init; }

    /// <summary>When set, every writable folder and the settings file go under this root.</summary>
    public string? DataRoot { get; init; }
}
