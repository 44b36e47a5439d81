using System.Numerics;
using Engine;
using Engine.Physics;

namespace QxFrame;

/// <summary>A bare dice scene: sets the gravity and hides what lies under <see cref="TrStart"/>.</summary>
public class ShaiziDemo : QxBehaviour
{
    public SceneObject? DiceTemplate;
    public Transform? TrStart;
    public SceneObject? DiceObj;
    public float Gravity = -60;
    public float Power = 10000;

    protected override void Start()
    {
        base.Start();
        Physics.Gravity = new Vector3(0, Gravity, 0);
        if (TrStart is null)
            return;
        foreach (Transform child in TrStart)
            child.SceneObject.SetActive(false);
    }
}
