using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>A labelled text field of the inspector; edits reach <see cref="onInputChanged"/> only, never the scene.</summary>
public class ZPropertyInput : Behaviour
{
    public InputField? input;
    public Text? titleName;

    /// <summary>Hears every change of the field's text; none unless a user of the class sets one.</summary>
    public Action<string>? onInputChanged;

    protected override void Awake()
    {
        base.Awake();
        input?.OnValueChanged.AddListener(s => onInputChanged?.Invoke(s));
    }

    /// <summary>Shows <paramref name="name"/> as the label and <paramref name="val"/> in the field, without notifying listeners.</summary>
    public void SetData(string name, string val)
    {
        if (titleName is not null)
            titleName.Value = name;
        input?.SetTextWithoutNotify(val);
    }
}
