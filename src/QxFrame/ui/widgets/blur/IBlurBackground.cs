using Engine;

namespace QxFrame;

/// <summary>
/// What the pop-up blur helpers need of the blurred background component on a pop-up manager's blur background object:
/// set itself up, capture and blur what lies below, and the camera it renders. <see cref="BlurBackground"/> is the one
/// the framework adds to a blur background that has none.
/// </summary>
public interface IBlurBackground
{
    /// <summary>The camera object the blur renders.</summary>
    SceneObject? targetCameraObj { get; set; }

    /// <summary>Set by the helpers after each blur.</summary>
    bool isBlurred { get; set; }

    /// <summary>Prepares the component (its settings and shader).</summary>
    void Init();

    /// <summary>Captures what the cameras below the UI draw, blurs it and shows it.</summary>
    void Blur();
}
