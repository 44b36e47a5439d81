namespace QxFrame;

/// <summary>A screen panel: it is never closed through <see cref="Close"/>, only replaced by its panel manager.</summary>
public class UIScreen : UIPanel
{
    /// <summary>Does nothing.</summary>
    public override void Close()
    {
    }
}
