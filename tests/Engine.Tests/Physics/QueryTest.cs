/*
 * Checks 3D raycasts and collider bounds without advancing the simulation: the tests place
 * colliders, change them and query at once. Put creates an object with one collider, of unit size
 * unless the test resizes it or the type has its own default. The expected distances follow from
 * the shape's centre minus its half extent along the ray. Changes to transforms, sizes, enabled
 * flags and object lifetime must therefore show in the very next query.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class QueryTest : HeadlessTest
{
    /// <summary>
    /// Returns the collider instead of the object, so a test can go on to change it and reach the
    /// object through SceneObject.
    /// </summary>
    private static T Put<T>(string name, Vector3 position, int layer = 0) where T : Collider
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        return so.AddComponent<T>()!;
    }

    [Fact]
    public void RaycastAllListsEveryColliderOnTheRayNearestFirst()
    {
        // Made in an order unlike their distances, so that creation order cannot pass for distance order.
        Put<SphereCollider>("Far", new Vector3(0, 0, 9));
        Put<BoxCollider>("Near", new Vector3(0, 0, 3));
        Put<CapsuleCollider>("Middle", new Vector3(0, 0, 6));
        Put<BoxCollider>("Aside", new Vector3(3, 0, 6));

        RaycastHit[] hits = Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(["Near", "Middle", "Far"], hits.Select(h => h.Collider!.Name));
        // The near face of the cube at z = 3 lies half a unit closer, at 2.5; the other two
        // distances follow in the same way.
        Assert.Equal(2.5f, hits[0].Distance, 3);
        Assert.Equal(5.5f, hits[1].Distance, 3);
        Assert.Equal(8.5f, hits[2].Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), hits[0].Point);
        // The normal points back at the origin of the ray.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hits[0].Normal) < 1e-3f);

        Assert.True(Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit nearest));
        Assert.Equal("Near", nearest.Collider!.Name);
        // A reach of 7 covers the hits at 2.5 and 5.5 but not the one at 8.5.
        Assert.Equal(["Near", "Middle"], Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 7f).Select(h => h.Collider!.Name));
        Assert.Empty(Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, -Vector3.UnitZ)));
        // The nearest surface is at 2.5, beyond this reach of 2.
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 2f));
    }

    [Fact]
    public void LayerMasksTriggersAndDisabledCollidersAreRespected()
    {
        // Names layer 8 so that GetMask can find it by name below.
        Layers.Define(8, "Items");
        Put<BoxCollider>("Wall", new Vector3(0, 0, 2));
        Put<BoxCollider>("Item", new Vector3(0, 0, 4), layer: 8);
        Put<BoxCollider>("Ignored", new Vector3(0, 0, 6), layer: Layers.IgnoreRaycast);
        BoxCollider zone = Put<BoxCollider>("Zone", new Vector3(0, 0, 8));
        zone.IsTrigger = true;
        BoxCollider off = Put<BoxCollider>("Off", new Vector3(0, 0, 10));
        off.Enabled = false;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Without a mask the ignore-raycast layer is left out, while triggers count; the disabled
        // collider is missing as well.
        Assert.Equal(["Wall", "Item", "Zone"], Engine.Physics.Physics.RaycastAll(ray).Select(h => h.Collider!.Name));
        Assert.Equal(["Item"], Engine.Physics.Physics.RaycastAll(ray, 100, Layers.GetMask("Items")).Select(h => h.Collider!.Name));
        // The full mask brings Ignored back, and the explicit trigger argument drops Zone although
        // the global setting still admits triggers.
        Assert.Equal(["Wall", "Item", "Ignored"],
            Engine.Physics.Physics.RaycastAll(ray, 100, Engine.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore).Select(h => h.Collider!.Name));
        // The global setting decides for calls that pass no trigger argument.
        Engine.Physics.Physics.QueriesHitTriggers = false;
        Assert.Equal(["Wall", "Item"], Engine.Physics.Physics.RaycastAll(ray).Select(h => h.Collider!.Name));

        off.Enabled = true;
        // Deactivating the object takes its collider out of queries, just as disabling the
        // collider does.
        zone.SceneObject.SetActive(false);
        Assert.Equal(["Wall", "Item", "Off"], Engine.Physics.Physics.RaycastAll(ray).Select(h => h.Collider!.Name));
        // Immediate destruction must be visible to the query that follows, with no step between
        // them.
        EngineObject.DestroyImmediate(off.SceneObject);
        Assert.Equal(["Wall", "Item"], Engine.Physics.Physics.RaycastAll(ray).Select(h => h.Collider!.Name));
    }

    [Theory]
    [InlineData("box", 0, 4.0f)]      // a 2 × 1 × 1 box turned 90° about Y shows its long side: 5 − 1
    [InlineData("capsule", 0, 4.0f)]  // along X, turned onto Z: height 2, from 5 − 1
    [InlineData("cylinder", 2, 4.75f)] // along Z: height 0.5 → 5 − 0.25
    [InlineData("sphere", 0, 4.0f)]   // radius 0.5 scaled by 2
    [InlineData("mesh", 0, 4.5f)]     // unit-cube mesh
    public void ShapesFollowTheirAxesTurnsAndScale(string kind, int direction, float distance)
    {
        var so = new SceneObject(kind);
        so.Transform.Position = new Vector3(0, 0, 5);
        switch (kind)
        {
            case "box":
                so.AddComponent<BoxCollider>()!.Size = new Vector3(2, 1, 1);
                so.Transform.EulerAngles = new Vector3(0, 90, 0);
                break;
            case "capsule":
                CapsuleCollider cap = so.AddComponent<CapsuleCollider>()!;
                cap.Direction = direction;
                // The capsule lies along X at first, and the quarter turn about Y lays its length
                // along the ray; without the turn, only its radius would face the ray.
                so.Transform.EulerAngles = new Vector3(0, 90, 0);
                break;
            case "cylinder":
                CylinderCollider cyl = so.AddComponent<CylinderCollider>()!;
                cyl.Direction = direction;
                cyl.Height = 0.5f;
                break;
            case "sphere":
                so.AddComponent<SphereCollider>();
                // Only Y is stretched, yet the distance along Z shrinks too: a sphere stays round
                // and takes the largest scale, so its radius becomes 1 and 5 - 1 = 4.
                so.Transform.LocalScale = new Vector3(1, 2, 1);
                break;
            default:
                MeshCollider mesh = so.AddComponent<MeshCollider>()!;
                (Vector3[] v, int[] t) = UnitCube();
                mesh.SetMesh(v, t);
                break;
        }
        // Slightly off the axis, so that no ray runs along the edge between two mesh triangles.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0.01f, 0.02f, 0), Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal(distance, hit.Distance, 2);
        // And from the side: the same thickness as the collider's world bounds say.
        Bounds b = so.GetComponent<Collider>()!.Bounds;
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(-10, 0.02f, 5.01f), Vector3.UnitX), out RaycastHit side));
        // The ray starts at x = -10, so adding its distance gives the x of the surface, which must
        // match the lower bound.
        Assert.Equal(b.Min.X, -10 + side.Distance, 2);
    }

    /// <summary>
    /// Builds a cube of side 1 around the origin, with 8 shared corners and 12 triangles, two to a
    /// face.
    /// </summary>
    internal static (Vector3[] Vertices, int[] Triangles) UnitCube()
    {
        var v = new Vector3[8];
        // The bits of the index choose the corner: bit 0 is x, bit 1 is y and bit 2 is z. Index 5
        // (binary 101) gives (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        // The corner order matters: for each triangle a, b, c the product (b - a) × (c - a) points
        // out of the cube. For 0, 2, 1 it is (0, 1, 0) × (1, 0, 0) = (0, 0, -1), outward on the
        // low z face.
        int[] t =
        [
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        ];
        return (v, t);
    }

    [Fact]
    public void BoundsAreInWorldSpaceAndEmptyWhenDisabled()
    {
        BoxCollider box = Put<BoxCollider>("Box", new Vector3(1, 2, 3));
        box.Size = new Vector3(2, 4, 6);
        box.Center = new Vector3(0, 1, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Bounds b = box.Bounds;
        // The local centre (0, 1, 0) is scaled and then added to the position (1, 2, 3); the size
        // 2 × 4 × 6 doubles in x to 4 × 4 × 6.
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), b.Center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(4, 4, 6), b.Size) < 1e-5f);

        box.Transform.EulerAngles = new Vector3(0, 0, 90); // x and y swap
        // Both swapped extents are 4, so the size stays the same; it is the centre that shows the
        // turn, as the local offset (0, 1, 0) now points to -x, giving (0, 2, 3).
        Assert.True(Vector3.Distance(new Vector3(4, 4, 6), box.Bounds.Size) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 3), box.Bounds.Center) < 1e-4f);

        box.Enabled = false;
        Assert.Equal(default, box.Bounds);
    }

    [Fact]
    public void AMovedStaticColliderIsFoundWhereItNowIs()
    {
        BoxCollider box = Put<BoxCollider>("Box", new Vector3(0, 0, 5));
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        // No step runs between the move and the queries, so the query itself must take account of
        // the new position.
        box.Transform.Position = new Vector3(0, 10, 5);
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        box.Size = new Vector3(1, 1, 4);
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitZ), out hit));
        // The box is now 4 deep, so its near face is at 5 - 2 = 3.
        Assert.Equal(3f, hit.Distance, 3);
    }
}
