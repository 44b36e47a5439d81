using Engine;

namespace Client.Demo;

/// <summary>Turns its object about the z axis.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}
