using Engine;

namespace QxFrame;

/// <summary>The UI roots of the game, set on the application's scene object in the start scene.</summary>
public class GameContext : QxBehaviour
{
    public Transform? UICamera;

    /// <summary>Parent of pop-ups.</summary>
    public Transform? PopList;

    /// <summary>Parent of panels; its canvas becomes the top UI canvas.</summary>
    public Transform? UIList;
}
