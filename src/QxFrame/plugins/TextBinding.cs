using System.Globalization;
using Engine;
using Engine.UI;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>What the two text binders do to their label.</summary>
internal static class TextBinding
{
    /// <summary>The text of <paramref name="owner"/>'s object, or else the first on an active object below it; logs "Text Not Found" when none.</summary>
    public static Text? FindLabel(Component owner)
    {
        Text? label = owner.GetComponent<Text>() ?? owner.GetComponentInChildren<Text>();
        if (label is null)
            EngineLog.Info("Text Not Found");
        return label;
    }

    /// <summary>The value's text form (empty for none), through <paramref name="format"/> ("{0}" placeholders) when it is not empty.</summary>
    public static void ApplyText(Text? label, string? format, object? value)
    {
        string text = ConverterHelper.TextOf(value);
        if (!EngineObject.IsAlive(label))
            return;
        label!.Value = string.IsNullOrEmpty(format) ? text : string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>The label's colour becomes <paramref name="value"/>; none leaves it.</summary>
    /// <exception cref="InvalidCastException">The value is not a colour.</exception>
    public static void ApplyColor(Text? label, object? value)
    {
        // A cleared model hands none to every binding; that is no reason to fail.
        if (!EngineObject.IsAlive(label) || value is null)
            return;
        label!.Color = (Color)value;
    }

    /// <summary>
    /// The label takes a live font <paramref name="value"/>, or goes back to <paramref name="rawFont"/> for anything
    /// else; either way with the default text material, which draws the font it has.
    /// </summary>
    public static void ApplyFont(Text? label, Font? rawFont, object? value)
    {
        if (!EngineObject.IsAlive(label))
            return;
        label!.Font = value is Font font && EngineObject.IsAlive(font) ? font : rawFont!;
        label.Material = null!;
    }
}
