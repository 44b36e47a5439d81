/*
 * Covers the 2D side of the physics: a box that lands and sleeps, trigger events on both objects,
 * and raycasts with their order, reach and trigger setting. Journal2D is attached to objects to
 * log events as "Kind:OtherName" strings, and keeps the Collision2D of enters. The tests advance
 * the scene first and then compare the folded log, the poses and the query results.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class Physics2DTest : HeadlessTest
{
    public sealed class Journal2D : Behaviour, ICollisionEnter2DHandler, ICollisionStay2DHandler, ICollisionExit2DHandler,
        ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Collision2D> Records = new();

        public void OnCollisionEnter2D(Collision2D c)
        {
            Events.Add("Enter:" + c.Collider.Name);
            Records.Add(c);
        }

        public void OnCollisionStay2D(Collision2D c) => Events.Add("Stay:" + c.Collider.Name);
        public void OnCollisionExit2D(Collision2D c) => Events.Add("Exit:" + c.Collider.Name);
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter:" + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Name);

        /// <summary>
        /// Keeps an event only if it differs from the one just before it in the full list, so
        /// Enter, Stay, Stay, Exit becomes Enter, Stay, Exit.
        /// </summary>
        public List<string> Folded() => Events.Where((e, i) => i == 0 || Events[i - 1] != e).ToList();
    }

    private static SceneObject Ground()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>()!.Size = new Vector2(20, 1);
        return ground;
    }

    [Fact]
    public void ADroppedBoxLandsSleepsAndKeepsItsPoseExactly()
    {
        Ground();
        var crate = new SceneObject("Crate");
        // The depth of 2 plays no part in the 2D simulation; it is set so that the test can see it
        // survive the write-back of the pose.
        crate.Transform.Position = new Vector3(0, 3, 2);
        crate.Transform.EulerAngles = new Vector3(0, 0, 30);
        crate.AddComponent<BoxCollider2D>();
        Rigidbody2D body = crate.AddComponent<Rigidbody2D>()!;
        Journal2D journal = crate.AddComponent<Journal2D>()!;

        Assert.True(Player.StepUntil(body.IsSleeping, 900), "the box never fell asleep");
        Vector3 p = crate.Transform.Position;
        Quaternion q = crate.Transform.Rotation;
        Step(30);
        Assert.Equal(p, crate.Transform.Position);
        Assert.Equal(q, crate.Transform.Rotation);
        Assert.Equal(2f, p.Z); // the plane's depth is kept
        Assert.InRange(p.Y, 0.45f, 0.55f);
        // The remainder keeps its sign and may fall just under a full quarter turn: 89.6 passes by
        // the second test, since it is 0.4 away from 90, and -0.3 passes by the first.
        float angle = body.Rotation % 90f;
        Assert.True(MathF.Abs(angle) < 1f || MathF.Abs(MathF.Abs(angle) - 90f) < 1f, "resting on a side: " + body.Rotation);

        Assert.Equal("Enter:Ground", journal.Folded()[0]);
        // After folding, the last entry shows the state at rest, which must not be a lost contact.
        Assert.DoesNotContain("Exit:Ground", journal.Folded()[^1]);
        Collision2D first = journal.Records[0];
        // The ground, seen from the falling box, moves upwards.
        Assert.True(first.RelativeVelocity.Y > 0);
        Assert.All(first.Contacts, c => Assert.True(c.Normal.Y > 0.5f, "normal from the ground to the box: " + c.Normal));
    }

    [Fact]
    public void TriggersReportOverlapsOnBothSidesAndRaycastsListHitsNearestFirst()
    {
        Physics2D.Gravity = new Vector2(0, -10);
        var zone = new SceneObject("Zone");
        BoxCollider2D area = zone.AddComponent<BoxCollider2D>()!;
        // The zone covers x from -2 to 2 and y from -0.5 to 0.5; having no body, it stays there.
        area.Size = new Vector2(4, 1);
        area.IsTrigger = true;
        Journal2D zoneJournal = zone.AddComponent<Journal2D>()!;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<CircleCollider2D>()!.Radius = 0.25f;
        ball.AddComponent<Rigidbody2D>();
        Journal2D ballJournal = ball.AddComponent<Journal2D>()!;

        // 60 steps of 0.02 make 1.2 s, a fall of about 7 units from y = 2, so the ball enters the
        // zone and leaves it completely.
        Step(60, 0.02f);
        Assert.True(ball.Transform.Position.Y < -2);
        Assert.Equal(["TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone"], ballJournal.Folded());
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball"], zoneJournal.Folded());

        // Far is created before Near, so creation order would give a different list from distance
        // order.
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(8, 0, 0);
        far.AddComponent<CircleCollider2D>();
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(4, 0, 0);
        near.AddComponent<PolygonCollider2D>();
        RaycastHit2D[] hits = Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX);
        Assert.Equal(["Zone", "Near", "Far"], hits.Select(h => h.Collider!.Name));
        // From x = -5 to the zone's left edge at -2.
        Assert.Equal(3f, hits[0].Distance, 3);
        Assert.Equal(new Vector2(-2, 0), hits[0].Point);
        // Far's circle begins at 8 - 0.5 = 7.5, which is 12.5 from the origin of the ray; taking 5
        // off turns the distance back into that x.
        Assert.Equal(7.5f, Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 20, Physics2D.AllLayers)[2].Distance - 5, 3);
        // From here on the zone is skipped, which makes Near the first hit.
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal("Near", Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX).Collider!.Name);
        // A miss comes back as a hit whose Collider is null.
        Assert.Null(Physics2D.Raycast(new Vector2(-5, 0), -Vector2.UnitX).Collider);
        // A reach of 5 ends at x = 0, short of Near, and the zone on the way is still ignored as a
        // trigger.
        Assert.Empty(Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 5f));
    }
}
