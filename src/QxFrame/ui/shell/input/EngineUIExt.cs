using System.Collections;
using Engine.UI;

namespace QxFrame;

/// <summary>Helpers for the toolkit's drop-downs.</summary>
public static class EngineUIExt
{
    /// <summary>
    /// Appends one option per element of <paramref name="datas"/> behind the options already there: a string element
    /// becomes its text, any other an option without text. The drop-down then shows its value again.
    /// </summary>
    public static void AddDropDownStringOptions(Dropdown dropDown, IList? datas)
    {
        ArgumentNullException.ThrowIfNull(dropDown);
        List<Dropdown.OptionData> options = dropDown.Options ?? new List<Dropdown.OptionData>();
        if (datas is not null)
            foreach (object? data in datas)
                options.Add(data is string text ? new Dropdown.OptionData(text) : new Dropdown.OptionData());
        dropDown.Options = options;
    }
}
