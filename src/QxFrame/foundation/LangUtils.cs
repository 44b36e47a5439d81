using Engine;

namespace QxFrame;

/// <summary>Marks a UI element with a text key for scripts to read.</summary>
public class LangUtils : Behaviour
{
    public string LangKey = "";

    protected override void Awake() { }

    protected override void Start() { }
}
