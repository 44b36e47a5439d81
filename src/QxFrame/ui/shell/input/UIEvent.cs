using Engine;

/// <summary>Data kept for templates: when a sound event would play. Nothing in the framework acts on it.</summary>
public class UIEvent : Behaviour
{
    /// <summary>The moments a template can name.</summary>
    public enum Trigger
    {
        OnClick = 0,
        OnMouseOver = 1,
        OnMouseOut = 2,
        OnPress = 3,
        OnRelease = 4,
        Custom = 5,
        OnEnable = 6,
        OnDisable = 7,
    }

    public Trigger trigger;

    /// <summary>The name of a sound event.</summary>
    public string? audioEventName;

    /// <summary>Does nothing.</summary>
    public void Play()
    {
    }
}
