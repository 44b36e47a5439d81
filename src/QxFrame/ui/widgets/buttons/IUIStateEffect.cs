namespace QxFrame;

/// <summary>A look that a UI element switches on and off as its state changes.</summary>
public interface IUIStateEffect
{
    /// <summary>Whether the effect shows.</summary>
    bool Active { get; set; }
}
