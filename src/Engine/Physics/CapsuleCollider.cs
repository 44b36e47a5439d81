/*
 * Turns the scaled radius and total height into a physics shape and a world box, both based on the
 * straight part between the caps.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule of total <see cref="AxialCollider.Height"/> (caps included) and radius along its local axis.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider() : base(height: 2f) { }

    internal override void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into)
    {
        (float radius, float height) = Scaled(scale);
        // Height 2 and radius 0.5 leave 1; a height under twice the radius gives 0, a ball.
        float length = MathF.Max(height - 2f * radius, 0f);
        var shape = new CapsuleShape(radius, length);
        // The right-hand turn applies first: Y onto the collider's axis, then into the body's
        // frame.
        into.Add(Place(shape, turn * AxisTurn(), offset + Vector3.Transform(Center * scale, turn)));
    }

    internal override Bounds ComputeWorldBounds()
    {
        (float radius, float height) = Scaled(Transform.LossyScale);
        // Half the straight part: 2 * 0.5 - 0.5 = 0.5, which the radius pads to 1.
        return SegmentBounds(MathF.Max(height * 0.5f - radius, 0f), radius, roundEnds: true);
    }
}
