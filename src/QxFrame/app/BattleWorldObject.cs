using Engine;

namespace QxFrame;

/// <summary>
/// Marks where a stage's 3D world is: the stage's camera set-up hands <see cref="WorldRoot"/> to the camera manager as
/// the scene camera's parent. <see cref="Instance"/> is the latest marker made and is never cleared; test it for life.
/// </summary>
public class BattleWorldObject : Behaviour
{
    /// <summary>The most recently created marker (possibly destroyed since).</summary>
    public static BattleWorldObject? Instance { get; private set; }

    /// <summary>The root of the 3D world, set in the scene's content.</summary>
    public SceneObject? WorldRoot;

    /// <summary>A plane of the 3D world, set in the scene's content; nothing in the framework reads it.</summary>
    public SceneObject? WorldPlane;

    protected override void Awake() => Instance = this;
}
