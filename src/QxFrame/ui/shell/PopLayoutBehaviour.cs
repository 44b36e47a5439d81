namespace QxFrame;

/// <summary>A script on a pop-up's content that knows its pop-up (<see cref="PopLayout.AddScript{T}"/>).</summary>
public class PopLayoutBehaviour : QxUIBehaviour
{
    /// <summary>The pop-up this script belongs to.</summary>
    public PopLayout? layout;

    public void SetLayout(PopLayout? layout) => this.layout = layout;

    /// <summary>Disposes the pop-up when one is set.</summary>
    public void Dispose() => layout?.Dispose();
}
