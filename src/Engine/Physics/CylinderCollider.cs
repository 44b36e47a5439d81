/*
 * Builds one solver cylinder from the radius and height that Scaled returns for the current scale,
 * and computes world bounds from the same pair so that the two agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A flat-ended cylinder (a coin, a post) of <see cref="AxialCollider.Height"/> and radius along its local axis.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider() : base(height: 1f) { }

    internal override void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into)
    {
        (float radius, float height) = Scaled(scale);
        // A height scaled to 0 becomes 0.0001, so the cylinder keeps some thickness;
        // ComputeWorldBounds uses the same floor.
        var shape = new CylinderShape(MathF.Max(height, 1e-4f), radius);
        into.Add(Place(shape, turn * AxisTurn(), offset + Vector3.Transform(Center * scale, turn)));
    }

    internal override Bounds ComputeWorldBounds()
    {
        (float radius, float height) = Scaled(Transform.LossyScale);
        return SegmentBounds(MathF.Max(height, 1e-4f) * 0.5f, radius, roundEnds: false);
    }
}
