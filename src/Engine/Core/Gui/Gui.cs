namespace Engine;

/// <summary>Look of an immediate-mode GUI element.</summary>
public sealed class GuiStyle
{
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public Color TextColor = Color.White;
    /// <summary>Fill behind the element; clear draws none.</summary>
    public Color Background = Color.Clear;
    public bool WordWrap;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    public static GuiStyle Label => new();

    public static GuiStyle Box => new() { Alignment = TextAnchor.UpperCenter, Background = new Color(0.1f, 0.1f, 0.1f, 0.7f) };
}

/// <summary>One element drawn by the immediate-mode GUI pass.</summary>
public readonly record struct GuiCommand(string Kind, Rect Position, string Text, GuiStyle Style, Color Tint, int Depth);

/// <summary>
/// Immediate-mode GUI, callable from <see cref="IGuiHandler.OnGui"/>. Rectangles are screen pixels with the origin at the
/// upper left. Elements of a lower <see cref="Depth"/> are drawn over higher ones.
/// </summary>
public static class Gui
{
    private static GuiState S => EngineWorld.Current.Gui;

    /// <summary>Tint applied to everything drawn.</summary>
    public static Color Color
    {
        get => S.Color;
        set => S.Color = value;
    }

    public static int Depth
    {
        get => S.Depth;
        set => S.Depth = value;
    }

    public static void Label(Rect position, string text, GuiStyle? style = null) => Add("Label", position, text, style ?? GuiStyle.Label);

    public static void Box(Rect position, string text, GuiStyle? style = null) => Add("Box", position, text, style ?? GuiStyle.Box);

    private static void Add(string kind, Rect position, string text, GuiStyle style)
    {
        GuiState s = S;
        if (!s.InPass)
        {
            Log.Warning("Gui." + kind + " called outside the GUI pass; it is drawn only from OnGui.");
            return;
        }
        s.Commands.Add(new GuiCommand(kind, position, text ?? "", style.Clone(), s.Color, s.Depth));
    }
}

internal sealed class GuiState
{
    public readonly List<GuiCommand> Commands = new();
    public Color Color = Color.White;
    public int Depth;
    public bool InPass;

    /// <summary>Runs every GUI handler; commands come back sorted for drawing (highest depth first, then call order).</summary>
    public IReadOnlyList<GuiCommand> RunPass(EngineWorld world)
    {
        Commands.Clear();
        InPass = true;
        try
        {
            IReadOnlyList<Behaviour> handlers = world.GuiHandlers;
            int count = handlers.Count;
            for (int i = 0; i < count; i++)
            {
                Behaviour b = handlers[i];
                if (b is not IGuiHandler h || !b.IsActiveAndEnabled)
                    continue;
                Color = Color.White;
                Depth = 0;
                try
                {
                    h.OnGui();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            InPass = false;
        }
        if (Commands.Count > 1)
        {
            // Stable order: deeper first, so that depth 0 ends up on top.
            var sorted = Commands.Select((c, i) => (c, i)).OrderByDescending(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
            Commands.Clear();
            Commands.AddRange(sorted);
        }
        return Commands;
    }
}
