namespace Engine.UI;

/// <summary>Style of a text's glyphs; bold and italic are drawn from the regular outlines.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
