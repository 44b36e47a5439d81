using System.Globalization;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// An input field that refuses characters outside the basic multilingual plane (emoji and other surrogate pairs):
/// both halves of every pair are dropped, everything else passes to the field's other checks.
/// </summary>
public class InputFieldEx : InputField
{
    /// <summary>Adds the surrogate check to the field's validation callbacks, after any set already.</summary>
    protected override void Awake()
    {
        base.Awake();
        OnValidateInput += ValidateRemojiInput;
    }

    /// <summary>The null character (the field drops the unit) for a surrogate, else <paramref name="addedChar"/>.</summary>
    public char ValidateRemojiInput(string text, int charIndex, char addedChar) =>
        char.GetUnicodeCategory(addedChar) == UnicodeCategory.Surrogate ? '\0' : addedChar;
}
