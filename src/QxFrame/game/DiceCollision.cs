using Engine;
using Engine.Physics;

namespace QxFrame;

/// <summary>On a recorded die: notes each contact as a collision step of <see cref="CreateResult"/>'s recording.</summary>
public class DiceCollision : QxBehaviour, ICollisionEnterHandler
{
    public void OnCollisionEnter(Collision collision)
    {
        Engine.Log.Info("碰撞到了：" + SceneObject.Name);
        CreateResult.AddCollisonFrame();
    }
}
