namespace Engine.Animation;

// Calls that animation components make on the behaviours of their own object (active and enabled ones only).

/// <summary>A clip wrote properties of this object (called after the values are in place).</summary>
public interface IDidApplyAnimationPropertiesHandler
{
    void OnDidApplyAnimationProperties();
}

/// <summary>The animator on this object has evaluated its states this frame: root-motion moment.</summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}

/// <summary>The inverse-kinematics pass of an animator layer whose <see cref="AnimatorLayer.IKPass"/> is set.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
