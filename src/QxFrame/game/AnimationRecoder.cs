namespace QxFrame;

/// <summary>A marker component of the coin-pusher scene, without behaviour.</summary>
public class AnimationRecoder : QxBehaviour
{
}
