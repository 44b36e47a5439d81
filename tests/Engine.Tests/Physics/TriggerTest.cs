/*
 * Checks how trigger volumes report bodies that pass through them or come to rest in them. Both
 * tests build a small scene, attach a ContactJournal to the objects of interest, step the
 * simulation and compare the recorded event strings. Gravity is a static setting, so each test
 * sets it before stepping.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class TriggerTest : HeadlessTest
{
    [Fact]
    public void ABallFallingThroughATriggerIsToldOnBothSidesAndIsNotStopped()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        var zone = new SceneObject("Zone");
        BoxCollider volume = zone.AddComponent<BoxCollider>()!;
        volume.Size = new Vector3(4, 1, 4);
        volume.IsTrigger = true;
        ContactJournal zoneJournal = zone.AddComponent<ContactJournal>()!;

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>()!.Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        ContactJournal ballJournal = ball.AddComponent<ContactJournal>()!;

        // 60 steps of 0.02 s are 1.2 s of fall: about 0.5 × 10 × 1.2² = 7.2 units, from y = 2 to
        // about −5. The ball touches the zone only between y = 0.75 and −0.75, so it has time to
        // enter, stay and leave.
        Step(60, 0.02f);
        Assert.True(ball.Transform.Position.Y < -2, "the trigger held the ball up");
        Assert.Equal(["TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone"], ballJournal.Folded());
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball"], zoneJournal.Folded());
        Assert.Equal(ballJournal.Events.Count, zoneJournal.Events.Count);
        Assert.Contains(ballJournal.Events, e => e == "TriggerStay:Zone");
    }

    [Fact]
    public void ABodyRestingInATriggerStaysInsideSilentlyOnceAsleep()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>()!.Size = new Vector3(10, 1, 10);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        BoxCollider volume = zone.AddComponent<BoxCollider>()!;
        volume.Size = new Vector3(3, 1, 3);
        volume.IsTrigger = true;

        var crate = new SceneObject("Crate");
        // The floor's top is at y = 0, so the half-unit crate drops 0.35 and rests with its centre
        // at 0.25, inside the zone's 0 to 1.
        crate.Transform.Position = new Vector3(0, 0.6f, 0);
        crate.AddComponent<BoxCollider>()!.Size = new Vector3(0.5f, 0.5f, 0.5f);
        Rigidbody body = crate.AddComponent<Rigidbody>()!;
        ContactJournal journal = crate.AddComponent<ContactJournal>()!;

        Assert.True(Player.StepUntil(body.IsSleeping, 300));
        int count = journal.Events.Count;
        Step(30);
        Assert.Equal(count, journal.Events.Count); // no stays while asleep, and no exit
        Assert.DoesNotContain(journal.Events, e => e.Contains("Exit"));
        Assert.Contains("TriggerEnter:Zone", journal.Events);
        Assert.Contains("Enter:Floor", journal.Events);

        // Moving the body out by code wakes it, and the next step reports the exit.
        crate.Transform.Position = new Vector3(3.5f, 0.25f, 0);
        // At x = 3.5 the crate is clear of the zone, which ends at 1.5, but still above the floor,
        // which ends at 5.
        Step(2);
        Assert.Contains("TriggerExit:Zone", journal.Events);
    }
}
