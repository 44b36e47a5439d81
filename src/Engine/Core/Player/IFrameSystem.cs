using Engine.Rendering;

namespace Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, animation, audio, canvases, rendering, …). The player calls
/// each method at its point of the frame, in <see cref="Order"/>; every method is optional.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order => 0;

    /// <summary>In each fixed step, after the fixed updates (physics steps and reports contacts here).</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>After updates and routines, before late updates (animations and tweens advance here).</summary>
    void AfterUpdate() { }

    /// <summary>After late updates (audio follows its sources here).</summary>
    void AfterLateUpdate() { }

    /// <summary>Before rendering: lay out what will be drawn.</summary>
    void Layout() { }

    /// <summary>Draws through the frame's renderer.</summary>
    void Render(IRenderer renderer) { }

    /// <summary>After end-of-frame routines.</summary>
    void EndOfFrame() { }

    /// <summary>The world is shutting down.</summary>
    void Shutdown() { }
}
