using System.Globalization;

namespace QxFrame;

/// <summary>One row of a <see cref="ScriptableTable"/>: its cells by column, read by index or by column name.</summary>
/// <remarks>A cell that is missing reads as the empty text, and as 0 where a number is asked for and it does not parse.</remarks>
[Serializable]
public class ScriptableTableItem
{
    public string? itemDescription;
    /// <summary>The owning table, whose <see cref="ScriptableTable.head"/> names the columns.</summary>
    public ScriptableTable? table;
    /// <summary>The cells by column.</summary>
    public List<string> param = new();

    public string this[int index] => GetString(index);

    public string this[string name] => GetString(name);

    /// <summary>The cell at <paramref name="index"/>; the empty text outside the cells.</summary>
    public string GetString(int index) => index >= 0 && index < param.Count ? param[index] ?? "" : "";

    /// <summary>The cell of the column named <paramref name="name"/>; the empty text without a table, head or such column.</summary>
    public string GetString(string name) => table?.head is { } head ? GetString(head.IndexOf(name)) : "";

    /// <summary>The cell as a decimal integer; 0 when it does not parse.</summary>
    public int GetInt(int index) => ParseInt(GetString(index));

    public int GetInt(string name) => ParseInt(GetString(name));

    /// <summary>The cell as a floating-point number; 0 when it does not parse.</summary>
    public float GetFloat(int index) => ParseFloat(GetString(index));

    public float GetFloat(string name) => ParseFloat(GetString(name));

    private static int ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static float ParseFloat(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;
}
