namespace QxFrame.Item;

/// <summary>A placeholder of <see cref="QxEmojiText"/>: its position in the displayed text (UTF-16 units) and the emoji key it stands for.</summary>
public record struct PosStringTuple(int pos, string emoji);
