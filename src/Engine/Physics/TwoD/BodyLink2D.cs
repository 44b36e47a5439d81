/*
 * Ties one Aether body to a transform and keeps the two in agreement. SyncFromTransform pushes
 * scene changes into the body and rebuilds the fixtures when scale, collider placement or the
 * dirty flag calls for it; WriteToTransform carries the simulated pose back. The Synced fields
 * remember the last pose exchanged, which is how a move made by code is told from one made by the
 * simulation.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>One simulated 2D body: a <see cref="Rigidbody2D"/> with its colliders, or a lone static collider.</summary>
internal sealed class BodyLink2D
{
    /// <summary>
    /// Starts true, so the first sync builds the fixtures.
    /// </summary>
    private bool _shapesDirty = true;

    /// <summary>
    /// Either an owner or a static collider must be given, since the transform comes from one of
    /// them.
    /// </summary>
    public BodyLink2D(Body body, Rigidbody2D? owner, Collider2D? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        Transform = owner?.Transform ?? staticCollider!.Transform;
        body.Tag = this;
    }

    public Body Body { get; }

    public Rigidbody2D? Owner { get; }

    public Collider2D? StaticCollider { get; }

    public Transform Transform { get; }

    public readonly List<Collider2D> Colliders = new(2);

    /// <summary>
    /// NaN differs from every value, itself included, so the first sync is certain to place the
    /// body.
    /// </summary>
    public Vector3 SyncedPosition = new(float.NaN);
    public Quaternion SyncedRotation;
    public Vector3 SyncedScale;
    public Vector2 StepVelocity;
    public bool IsRemoved;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    /// <summary>The turn about Z of a rotation, in radians.</summary>
    public static float AngleOf(Quaternion q)
    {
        // Measures where the X axis ends up in the XY plane: a quarter turn about Z takes it to
        // (0, 1), giving π/2.
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    public void MarkShapesDirty() => _shapesDirty = true;

    /// <summary>
    /// Copies the owner's settings to the body; without an owner the body is static and the rest
    /// does not apply.
    /// </summary>
    public void ApplySettings()
    {
        if (Owner is not { } rb)
        {
            Body.BodyType = BodyType.Static;
            return;
        }
        Body.BodyType = rb.BodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        Body.LinearDamping = rb.Drag;
        Body.AngularDamping = rb.AngularDrag;
        Body.FixedRotation = rb.FreezeRotation;
        // A scale other than one is applied by the world as a force of its own.
        Body.IgnoreGravity = rb.GravityScale != 1f;
    }

    public void SyncFromTransform()
    {
        Transform t = Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        Vector3 scale = t.LossyScale;
        if (scale != SyncedScale)
            _shapesDirty = true;
        if (pos != SyncedPosition || rot != SyncedRotation)
        {
            Body.SetTransform(new AVector2(pos.X, pos.Y), AngleOf(rot));
            SyncedPosition = pos;
            SyncedRotation = rot;
            // A sleeping body that is teleported must wake, or it could hang where it was put.
            if (Owner is not null)
                Body.Awake = true;
        }
        if (!_shapesDirty && Owner is not null)
        {
            foreach (Collider2D c in Colliders)
            {
                // Finds child colliders moved relative to the body. One on the body's own
                // transform has no offset to change, and its scale was compared above.
                if (c.Transform != t && RelativePlacement(c) != c.Synced)
                {
                    _shapesDirty = true;
                    break;
                }
            }
        }
        if (_shapesDirty)
            Rebuild(scale);
    }

    /// <summary>
    /// Gives a collider's offset and angle in the body's frame, with its own world scale.
    /// </summary>
    private (Vector2 Offset, float Angle, Vector2 Scale) RelativePlacement(Collider2D c)
    {
        Transform body = Transform;
        Vector3 ls = c.Transform.LossyScale;
        if (c.Transform == body)
            return (Vector2.Zero, 0f, new Vector2(ls.X, ls.Y));
        Vector3 offset = Vector3.Zero;
        Quaternion turn = Quaternion.Identity;
        // Composes local poses upwards and stops below the body. A child at x = 1 under a parent
        // at x = 2 with scale 2 ends at 2 + 2 × 1 = 4.
        for (Transform? t = c.Transform; t is not null && t != body; t = t.Parent)
        {
            offset = t.LocalPosition + Vector3.Transform(t.LocalScale * offset, t.LocalRotation);
            turn = t.LocalRotation * turn;
        }
        // The loop leaves out the body's own scale, and an Aether body has none, so it is applied
        // here.
        offset *= body.LossyScale;
        return (new Vector2(offset.X, offset.Y), AngleOf(turn), new Vector2(ls.X, ls.Y));
    }

    /// <summary>
    /// Replaces all fixtures: the old ones are removed first, then each collider is built at its
    /// current placement, which is stored for the next comparison.
    /// </summary>
    private void Rebuild(Vector3 scale)
    {
        _shapesDirty = false;
        SyncedScale = scale;
        foreach (Collider2D c in Colliders)
        {
            foreach (Fixture f in c.Fixtures)
                if (f.Body == Body)
                    Body.Remove(f);
            c.Fixtures.Clear();
        }
        float area = 0;
        foreach (Collider2D c in Colliders)
        {
            c.Synced = RelativePlacement(c);
            // A collider with unusable geometry is logged and skipped, so the others on the body
            // are still built.
            try
            {
                c.BuildFixtures(Body, c.Synced.Scale, c.Synced.Angle, c.Synced.Offset);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning("The collider " + c + " could not be built and is left out: " + e.Message);
            }
            if (!c.IsTrigger)
                foreach (Fixture f in c.Fixtures)
                    area += f.Shape.MassData.Area;
        }
        // A mass of 6 over a solid area of 3 gives a density of 2. With no solid area there is
        // nothing to divide by, so densities stay as built.
        if (Owner is { } rb && area > 0)
        {
            // Density spreads the body's mass over its solid shapes; triggers weigh nothing.
            foreach (Collider2D c in Colliders)
                foreach (Fixture f in c.Fixtures)
                    f.Shape.Density = c.IsTrigger ? 0f : rb.Mass / area;
            Body.ResetMassData();
        }
    }

    /// <summary>
    /// Z is kept from the transform because the simulation has none, while the rotation becomes a
    /// pure turn about Z.
    /// </summary>
    public void WriteToTransform()
    {
        Transform t = Transform;
        AVector2 p = Body.Position;
        Vector3 old = t.Position;
        t.SetPositionAndRotation(new Vector3(p.X, p.Y, old.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Body.Rotation));
        // Read back from the transform rather than taken from the body, so rounding on the way
        // does not look like a move at the next sync.
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
    }
}
