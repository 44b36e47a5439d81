/*
 * Checks how the simulation advances: fixed steps per frame under a time scale, when forces take
 * effect, constraints, teleporting and kinematic pushing. FreeBody makes a sphere with nothing
 * around it, so velocities can be compared with simple arithmetic. The other scenes add a floor
 * and first let the bodies fall asleep, so later motion must come from the change under test.
 * BoardMover moves its body from FixedUpdate, in time with the simulation.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class StepTest : HeadlessTest
{
    /// <summary>
    /// Angular drag is cleared so that a spin keeps its speed and can be compared with an exact
    /// value.
    /// </summary>
    private static Rigidbody FreeBody(string name = "Body")
    {
        var so = new SceneObject(name);
        so.AddComponent<SphereCollider>();
        Rigidbody body = so.AddComponent<Rigidbody>()!;
        body.AngularDrag = 0;
        return body;
    }

    /// <summary>
    /// The expected count is one second times the scale, divided by a step of 0.02: 1.2 / 0.02 =
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 50)]
    [InlineData(1.2f, 60)]
    [InlineData(2f, 100)]
    public void TimeScaleSetsHowManyFixedStepsTheSimulationTakes(float scale, int steps)
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        Rigidbody body = FreeBody();
        // The journal is used here only for its count of fixed steps.
        ContactJournal counter = body.SceneObject.AddComponent<ContactJournal>()!;
        Player.StepFrame(0); // starts the counter, takes no step
        Time.TimeScale = scale;
        Step(50, 0.02f); // one second of frames

        // Scaled time adds up in floating point, so the last step may fall just short.
        Assert.InRange(counter.FixedSteps, Math.Max(0, steps - 1), steps);
        // Gravity acts from the step after the body joins the simulation.
        Assert.InRange(-body.Velocity.Y, 10f * 0.02f * (counter.FixedSteps - 1) - 1e-3f, 10f * 0.02f * counter.FixedSteps + 1e-3f);
        // With time stopped no step runs, so the position must be exactly untouched.
        if (steps == 0)
            Assert.Equal(Vector3.Zero, body.Transform.Position);
        else
            Assert.True(body.Transform.Position.Y < 0);
    }

    /// <summary>
    /// With mass 2, a push of 10 and a step of 0.02: Force gives 10 × 0.02 / 2 = 0.1, Acceleration
    /// ignores the mass and gives 0.2, Impulse gives 10 / 2 = 5, and VelocityChange gives the full
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AForceActsInTheNextStepEvenWhenTheVelocityIsSetAfterIt(ForceMode mode, float expectedZ)
    {
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        Rigidbody body = FreeBody();
        body.Mass = 2;
        body.AddForce(new Vector3(0, 0, 10), mode);
        // This replaces the current velocity but must leave the pending force in place; the Y and
        // Z values after the step show both.
        body.Velocity = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(0, 5, 0), body.Velocity); // not applied before the step

        Player.StepFrame(0.02f);
        Assert.Equal(5f, body.Velocity.Y, 4);
        Assert.Equal(expectedZ, body.Velocity.Z, 4);

        Player.StepFrame(0.02f); // used up by the first step
        Assert.Equal(expectedZ, body.Velocity.Z, 4);
    }

    [Fact]
    public void TorqueTurnsTheBodyAndConstraintsHoldFrozenAxes()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        Rigidbody spun = FreeBody("Spun");
        spun.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Rigidbody held = FreeBody("Held");
        held.Transform.Position = new Vector3(5, 0, 0);
        // Frozen Y holds the body against gravity, while X stays free for the push below.
        held.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        held.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        held.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);

        Step(15);
        Assert.Equal(1f, spun.AngularVelocity.Y, 3);
        // One radian per second passes 10 degrees after about 0.18 s, so the spin must have
        // reached the transform too.
        Assert.True(MathF.Abs(spun.Transform.EulerAngles.Y) > 10);
        Assert.Equal(0f, held.Transform.Position.Y, 5);
        Assert.True(held.Transform.Position.X > 5.5f);
        // The torque was applied in full, but frozen rotation must leave no trace of it.
        Assert.Equal(Quaternion.Identity, held.Transform.Rotation);
    }

    [Fact]
    public void ABodyMovedByCodeIsTeleportedAndWakes()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>()!.Size = new Vector3(10, 1, 10);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        Rigidbody body = crate.AddComponent<Rigidbody>()!;
        // The crate has to be asleep first, or the wake-up below would prove nothing.
        Assert.True(Player.StepUntil(body.IsSleeping, 300));

        crate.Transform.Position = new Vector3(2, 3, 0);
        Assert.Equal(new Vector3(2, 3, 0), body.Position); // the query sees the move before any step
        Step(1);
        Assert.False(body.IsSleeping());
        Assert.True(crate.Transform.Position.Y < 3);
        Assert.True(Player.StepUntil(body.IsSleeping, 300));
        // The crate falls straight down from its new place, so X stays at 2.
        Assert.Equal(2f, crate.Transform.Position.X, 2);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AKinematicBoardMovedEachStepPushesWhatLiesInItsWay()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>()!.Size = new Vector3(20, 1, 20);

        var board = new SceneObject("Board");
        // The board spans y from 0.05 to 0.85: it clears the floor, yet still meets the upper half
        // of a coin that is 0.1 high.
        board.Transform.Position = new Vector3(0, 0.45f, -3);
        board.AddComponent<BoxCollider>()!.Size = new Vector3(4, 0.8f, 1);
        Rigidbody pusher = board.AddComponent<Rigidbody>()!;
        pusher.IsKinematic = true;

        var coin = new SceneObject("Coin");
        coin.Transform.Position = new Vector3(0, 0.05f, 0);
        CylinderCollider rim = coin.AddComponent<CylinderCollider>()!;
        rim.Radius = 0.4f;
        rim.Height = 0.1f;
        Rigidbody coinBody = coin.AddComponent<Rigidbody>()!;
        Assert.True(Player.StepUntil(coinBody.IsSleeping, 300), "the coin never settled");
        Assert.InRange(coin.Transform.Position.Y, 0.03f, 0.07f);

        // Added only once the coin sleeps, so the board stands still until then. Body must be set
        // before the next fixed step, because FixedUpdate uses it without a null check.
        var mover = board.AddComponent<BoardMover>()!;
        mover.Body = pusher;
        Step(100); // three seconds at 1 unit per second, and a little more
        Assert.Equal(0f, board.Transform.Position.Z, 2);
        Assert.Equal(0.45f, board.Transform.Position.Y, 4);
        // The board stops with its front face at z = 0.5, which lies beyond where the coin's
        // centre started.
        Assert.True(coin.Transform.Position.Z > 0.4f, "the coin was not pushed: " + coin.Transform.Position);
        Assert.InRange(coin.Transform.Position.Y, 0f, 0.2f);
    }

    public sealed class BoardMover : Behaviour
    {
        public Rigidbody? Body;

        protected override void FixedUpdate()
        {
            Vector3 p = Body!.Position;
            // The minimum shortens the last move so that the board ends at 0: from -0.01 a step of
            // 0.02 would reach 0.01 and is cut to 0. After that no more moves are asked for.
            if (p.Z < 0)
                Body.MovePosition(new Vector3(p.X, p.Y, MathF.Min(0, p.Z + Time.FixedDeltaTime)));
        }
    }
}
