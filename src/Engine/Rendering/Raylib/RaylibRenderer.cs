using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Rendering;

/// <summary>Draws into the raylib window.</summary>
public class RaylibRenderer : IRenderer
{
    private string? _screenshotPath;

    public virtual bool HasGpu => true;

    public virtual void BeginFrame(Color clearColor)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clearColor));
    }

    public virtual void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        foreach (GuiCommand c in commands)
        {
            Color tint = c.Tint;
            Rect r = c.Position;
            if (c.Style.Background.A > 0)
                Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, ToRaylib(c.Style.Background * tint));
            if (c.Text.Length == 0)
                continue;
            int size = Math.Max(1, c.Style.FontSize);
            int w = Raylib.MeasureText(c.Text, size);
            int col = (int)c.Style.Alignment % 3, row = (int)c.Style.Alignment / 3;
            float x = col switch { 0 => r.X + 2, 1 => r.X + (r.Width - w) / 2f, _ => r.X + r.Width - w - 2 };
            float y = row switch { 0 => r.Y + 2, 1 => r.Y + (r.Height - size) / 2f, _ => r.Y + r.Height - size - 2 };
            Raylib.DrawText(c.Text, (int)x, (int)y, size, ToRaylib(c.Style.TextColor * tint));
        }
    }

    public virtual void EndFrame()
    {
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreen(path);
        }
        Raylib.EndDrawing();
    }

    public virtual bool RequestScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        return true;
    }

    private static void SaveScreen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Draw calls are batched until the frame ends; flush them so the read-back sees them.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
                Log.Error("Screenshot could not be written to " + path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static RColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    public virtual void Dispose() { }
}
