using Engine;
using Engine.UI;

namespace QxPlugins;

/// <summary>
/// Binds a text component's text, and when their member names are set its colour and font, to model members
/// (registry form). The label is the text of the binder's object or else the first one on an active object below it.
/// </summary>
public class QxTextBinder : QxModelBinder
{
    /// <summary>The text shown; found at initialisation.</summary>
    public Text? Label;

    /// <summary>The label's own font, taken at initialisation; bound fonts that are not live go back to it.</summary>
    public Font? _RawFont;

    /// <summary>The member whose value is shown as the text.</summary>
    public BindingInfo LabelBinding = new() { BindingName = "Label" };

    /// <summary>The member whose value (a colour) is the text's colour; unbound while its member name is empty.</summary>
    public BindingInfo ColorBinding = new() { BindingName = "Color" };

    /// <summary>The member whose value (a font) is the text's font; unbound while its member name is empty.</summary>
    public BindingInfo FontBinding = new() { BindingName = "Font", Filters = BindingFilter.Properties };

    /// <summary>A composite format for the label value ("Score: {0}"); empty shows the value's text form.</summary>
    public string FormatString = "";

    /// <summary>Initialisation done.</summary>
    [NonSerialized] public bool IsInit;

    /// <summary>Once: finds the label and sets the actions of the bindings in use.</summary>
    public override void Init()
    {
        if (IsInit)
            return;
        IsInit = true;
        Label = TextBinding.FindLabel(this);
        if (Label is null)
            return;
        _RawFont = Label.Font;
        LabelBinding.Action = v => TextBinding.ApplyText(Label, FormatString, v);
        LabelBinding.Filters = BindingFilter.Properties;
        if (!string.IsNullOrEmpty(ColorBinding.MemberName))
        {
            ColorBinding.Action = v => TextBinding.ApplyColor(Label, v);
            ColorBinding.Filters = BindingFilter.Properties;
            ColorBinding.FilterTypes = [typeof(Color)];
        }
        if (!string.IsNullOrEmpty(FontBinding.MemberName))
        {
            FontBinding.Action = v => TextBinding.ApplyFont(Label, _RawFont, v);
            FontBinding.Filters = BindingFilter.Properties;
            FontBinding.FilterTypes = [typeof(Font)];
        }
    }

    protected override void RegisterBindingInfos() => _infoCache = [LabelBinding, ColorBinding, FontBinding];

    /// <summary>Initialises, then subscribes to the current model.</summary>
    protected override void Awake()
    {
        Init();
        base.Awake();
    }
}
