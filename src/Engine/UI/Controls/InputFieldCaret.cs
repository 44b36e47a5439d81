using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws an <see cref="InputField"/>'s caret or selection: an object the field makes beside its text component, laid
/// over the text's rectangle. Not meant to be added by hand.
/// </summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    [SerializeField] private InputField? _owner;
    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _blank = new(1);

    /// <summary>The field the caret belongs to.</summary>
    public InputField? Owner
    {
        get => _owner is { IsDestroyed: false } o ? o : null;
        internal set => _owner = value;
    }

    /// <summary>Takes the text component's placement.</summary>
    internal void Follow()
    {
        if (Owner?.TextComponent is not { } tc)
            return;
        RectTransform from = tc.RectTransform, to = RectTransform;
        if (to.AnchorMin != from.AnchorMin)
            to.AnchorMin = from.AnchorMin;
        if (to.AnchorMax != from.AnchorMax)
            to.AnchorMax = from.AnchorMax;
        if (to.Pivot != from.Pivot)
            to.Pivot = from.Pivot;
        if (to.SizeDelta != from.SizeDelta)
            to.SizeDelta = from.SizeDelta;
        if (to.AnchoredPosition != from.AnchoredPosition)
            to.AnchoredPosition = from.AnchoredPosition;
        if (to.LocalScale != from.LocalScale)
            to.LocalScale = from.LocalScale;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (Owner is not { } field || field.TextComponent is not { } tc || !field.GetCaretRange(out int start, out int end, out bool selection))
            return;
        TextGenerationSettings settings = field.LineSettings(tc);
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        _generator.Populate(tc.Value, settings);
        IReadOnlyList<UICharInfo> chars = _generator.Characters;
        UILineInfo line;
        if (_generator.LineCount > 0)
        {
            line = _generator.Lines[0];
        }
        else
        {
            // An empty text has no line: take the height of a blank's.
            _blank.Populate(" ", settings);
            if (_blank.LineCount == 0)
                return;
            line = _blank.Lines[0];
        }
        float X(int i) => chars.Count == 0 ? 0 : chars[Math.Min(i, chars.Count - 1)].CursorPos.X;
        float top = line.TopY / scale, bottom = (line.TopY - line.Height) / scale;
        float x0, x1;
        Color32 color;
        if (selection)
        {
            x0 = X(start) / scale;
            x1 = X(end) / scale;
            color = field.SelectionColor;
        }
        else
        {
            x0 = X(start) / scale;
            x1 = x0 + field.CaretWidth;
            color = field.CaretColor;
        }
        vh.AddQuad(Rect.MinMax(x0, bottom, x1, top), new Rect(0, 0, 1, 1), color);
    }
}
