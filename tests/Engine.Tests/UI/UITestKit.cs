using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UITestKit
{
    /// <summary>A plain graphic: one quad over its rectangle.</summary>
    public sealed class Quad : MaskableGraphic;

    public static Canvas OverlayCanvas(string name = "Canvas")
    {
        var so = new SceneObject(name);
        return so.AddComponent<Canvas>();
    }

    /// <summary>A child rectangle anchored at its parent's centre, of the given size and anchored position.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var so = new SceneObject(name);
        RectTransform rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static T Add<T>(Component parent, string name, Vector2 size, Vector2 position = default) where T : Component =>
        Rect(parent, name, size, position).SceneObject.AddComponent<T>();

    public static RecordingRenderer Recorder(this EnginePlayer player) => (RecordingRenderer)player.Renderer;

    /// <summary>The quad draws of the overlay pass.</summary>
    public static RenderCommand[] OverlayDraws(this EnginePlayer player) =>
        player.Recorder().Draws.Where(c => c.View == "Overlay").ToArray();
}
