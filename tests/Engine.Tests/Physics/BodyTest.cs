/*
 * Checks rigid bodies in play with their colliders: a collider on a child object belonging to a
 * parent's body, contacts lost when a collider is disabled, and sleep on request. Each test sets
 * gravity, builds a small scene, advances it through Player.StepUntil or Step, and then reads
 * transforms and the ContactJournal added to the objects. Journals are added before the first step
 * so that the first contact is recorded.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class BodyTest : HeadlessTest
{
    private static SceneObject Floor()
    {
        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0, so resting
        // heights can be read directly.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>()!.Size = new Vector3(20, 1, 20);
        return floor;
    }

    [Fact]
    public void CollidersOnChildrenMoveWithTheBodyAndReportToBothObjects()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        Floor();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0, 2, 0);
        Rigidbody body = cart.AddComponent<Rigidbody>()!;
        ContactJournal cartJournal = cart.AddComponent<ContactJournal>()!;
        var wheel = new SceneObject("Base");
        wheel.Transform.SetParent(cart.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        BoxCollider rim = wheel.AddComponent<BoxCollider>()!;
        rim.Size = new Vector3(2, 0.5f, 2);
        ContactJournal wheelJournal = wheel.AddComponent<ContactJournal>()!;

        // The rim sits on the child, yet it finds the body on the parent, before any step has run.
        Assert.Same(body, rim.AttachedRigidbody);
        Assert.True(Player.StepUntil(body.IsSleeping, 300));
        // The base (a quarter unit down to its bottom, one unit below the body) holds the cart up.
        Assert.InRange(cart.Transform.Position.Y, 1.2f, 1.3f);
        Assert.Equal(0f, wheel.Transform.LocalPosition.X, 4);
        Assert.Equal("Enter:Floor", wheelJournal.Events[0]);
        Assert.Equal("Enter:Floor", cartJournal.Events[0]);
        // The event reached the cart, but ThisCollider still names the child's shape that touched.
        Assert.Same(rim, cartJournal.Records[0].ThisCollider);

        // Without its body the base becomes a static collider of its own.
        body.Enabled = false;
        Assert.Null(rim.AttachedRigidbody);
        // The pose must stay exactly equal under gravity, which shows that nothing simulates the
        // cart any more.
        Vector3 held = cart.Transform.Position;
        Step(10);
        Assert.Equal(held, cart.Transform.Position);
    }

    [Fact]
    public void ADisabledFloorLetsBodiesFallAndEventsStopForDestroyedColliders()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        SceneObject floor = Floor();
        var crate = new SceneObject("Crate");
        // The crate's bottom starts at 0.1, so it lands within the ten steps and the floor is in
        // contact when it is disabled.
        crate.Transform.Position = new Vector3(0, 0.6f, 0);
        crate.AddComponent<BoxCollider>();
        Rigidbody body = crate.AddComponent<Rigidbody>()!;
        ContactJournal journal = crate.AddComponent<ContactJournal>()!;
        Step(10);
        Assert.Equal("Enter:Floor", journal.Events[0]);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        // Emptied so that the check below sees only what arrives after the floor is disabled, be
        // it a stay or an exit.
        journal.Events.Clear();
        Step(20);
        Assert.True(crate.Transform.Position.Y < 0, "the crate rests on a disabled collider");
        Assert.Empty(journal.Events); // a collider taken away ends its contacts without events
        Assert.False(body.IsSleeping());
    }

    [Fact]
    public void SleepingCanBeAskedForAndWokenFrom()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        Rigidbody body = ball.AddComponent<Rigidbody>()!;
        // Nothing supports the ball, so keeping its position through ten steps under gravity
        // proves that sleep suspends it.
        body.Sleep();
        Assert.True(body.IsSleeping());
        Step(10);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        // The force wakes the body, and gravity acts again as well: the ball moves along X and
        // also drops.
        body.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        Step(10);
        Assert.False(body.IsSleeping());
        Assert.True(ball.Transform.Position.X > 0.1f);
        Assert.True(ball.Transform.Position.Y < 0);
    }
}
