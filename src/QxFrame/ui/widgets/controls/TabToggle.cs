using Engine;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>The optional companion of a tab's toggle: its caption in the off and on looks, and its red-point badge.</summary>
public class TabToggle : QxUIBehaviour
{
    [SerializeField] private SceneObject? _nameTextOffGo;
    [SerializeField] private SceneObject? _nameTextOnGo;
    [SerializeField] private SceneObject? _redPointGo;

    /// <summary>The object whose text is the caption while the toggle is off.</summary>
    public SceneObject? nameTextOffGo
    {
        get => _nameTextOffGo;
        set => _nameTextOffGo = value;
    }

    /// <summary>The object whose text is the caption while the toggle is on.</summary>
    public SceneObject? nameTextOnGo
    {
        get => _nameTextOnGo;
        set => _nameTextOnGo = value;
    }

    /// <summary>The badge object.</summary>
    public SceneObject? redPointGo
    {
        get => _redPointGo;
        set => _redPointGo = value;
    }

    /// <summary>Sets the caption of both looks.</summary>
    public void SetName(string name)
    {
        if (TextOf(_nameTextOffGo) is { } off)
            off.Value = name;
        if (TextOf(_nameTextOnGo) is { } on)
            on.Value = name;
    }

    /// <summary>The on look's caption; empty when it has no object or text.</summary>
    public string GetName() => TextOf(_nameTextOnGo)?.Value ?? "";

    /// <summary>Shows or hides the badge.</summary>
    public void SetRedPointVisible(bool isVisible)
    {
        if (EngineObject.IsAlive(_redPointGo))
            _redPointGo.SetActive(isVisible);
    }

    private static Text? TextOf(SceneObject? go) => EngineObject.IsAlive(go) ? go.GetComponent<Text>() : null;
}
