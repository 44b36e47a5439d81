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

    public static GuiStyle Button => new() { Alignment = TextAnchor.MiddleCenter, Background = new Color(0.25f, 0.27f, 0.32f, 0.9f) };

    public static GuiStyle TextField => new() { Alignment = TextAnchor.MiddleLeft, Background = new Color(0.95f, 0.95f, 0.95f, 1f), TextColor = Color.Black };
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

    /// <summary>A button drawn as a box with its text; true in the pass of the frame in which the primary mouse button went up over it.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null) =>
        Add("Button", position, text, style ?? GuiStyle.Button) && Input.GetMouseButtonUp(0) && position.Contains(MouseInGui());

    /// <summary>
    /// A one-line text field; returns the text after this frame's typing. A press of the primary mouse button over the
    /// field gives it the keyboard, a press elsewhere takes it away; while it has the keyboard, typed characters are
    /// appended and Backspace removes the last one. Fields are told apart by their order in the pass.
    /// </summary>
    public static string TextField(Rect position, string text, GuiStyle? style = null)
    {
        text ??= "";
        GuiState s = S;
        int id = s.NextFieldId++;
        if (!Add("TextField", position, text, style ?? GuiStyle.TextField))
            return text;
        if (Input.GetMouseButtonDown(0))
        {
            if (position.Contains(MouseInGui()))
                s.KeyboardField = id;
            else if (s.KeyboardField == id)
                s.KeyboardField = -1;
        }
        if (s.KeyboardField != id)
            return text;
        var typed = new System.Text.StringBuilder(text);
        foreach (char c in Input.InputString)
        {
            if (c == '\b')
            {
                if (typed.Length > 0)
                    typed.Length--;
            }
            else if (!char.IsControl(c))
                typed.Append(c);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0)
            typed.Length--;
        text = typed.ToString();
        // The command drawn shows the text as typed in this frame.
        s.Commands[^1] = s.Commands[^1] with { Text = text };
        return text;
    }

    // Mouse positions count from the lower left, the GUI from the upper left.
    private static System.Numerics.Vector2 MouseInGui() => new(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);

    private static bool Add(string kind, Rect position, string text, GuiStyle style)
    {
        GuiState s = S;
        if (!s.InPass)
        {
            Log.Warning("Gui." + kind + " called outside the GUI pass; it is drawn only from OnGui.");
            return false;
        }
        s.Commands.Add(new GuiCommand(kind, position, text ?? "", style.Clone(), s.Color, s.Depth));
        return true;
    }
}

internal sealed class GuiState
{
    public readonly List<GuiCommand> Commands = new();
    public Color Color = Color.White;
    public int Depth;
    public bool InPass;
    public int NextFieldId;
    /// <summary>The text field that has the keyboard, by its order in the pass; -1 for none.</summary>
    public int KeyboardField = -1;

    /// <summary>Runs every GUI handler; commands come back sorted for drawing (highest depth first, then call order).</summary>
    public IReadOnlyList<GuiCommand> RunPass(EngineWorld world)
    {
        Commands.Clear();
        NextFieldId = 0;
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
