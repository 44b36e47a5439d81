namespace QxFrame;

/// <summary>Colours of rich-text log markup (<see cref="Diagnostic.FormatColorLog"/>); <see cref="None"/> has no template.</summary>
public enum LogColor
{
    None = 0,
    Red = 1,
    Orange = 2,
    Yellow = 3,
    Green = 4,
    Cyan = 5,
    Blue = 6,
    Purple = 7,
    Black = 8,
    White = 9,
    Fuchsia = 10,
}
