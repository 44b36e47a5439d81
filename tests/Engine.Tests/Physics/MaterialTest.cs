/*
 * Measures how high a ball rebounds to show how the bounciness of two materials is combined.
 * Rebound builds the scene, waits for the first contact and tracks the peak after it; the theory
 * compares that height with a range for each combine mode.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class MaterialTest : HeadlessTest
{
    /// <summary>Drops a ball from 2 units onto a table and returns the highest point of its centre after the first bounce.</summary>
    private float Rebound(float ballBounce, PhysicsMaterialCombine ballCombine, float tableBounce)
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        BoxCollider top = table.AddComponent<BoxCollider>()!;
        top.Size = new Vector3(10, 1, 10);
        top.Material = new PhysicsMaterial("table") { Bounciness = tableBounce };

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 2.5f, 0);
        SphereCollider shell = ball.AddComponent<SphereCollider>()!;
        shell.Material = new PhysicsMaterial("ball") { Bounciness = ballBounce, BounceCombine = ballCombine };
        Rigidbody body = ball.AddComponent<Rigidbody>()!;
        body.AngularDrag = 0;
        ContactJournal journal = ball.AddComponent<ContactJournal>()!;

        // Waiting for the first contact keeps the starting height out of the maximum below.
        Player.StepUntil(() => journal.Events.Count > 0, 200, 0.02f);
        float top2 = 0;
        for (int i = 0; i < 60; i++)
        {
            Player.StepFrame(0.02f);
            top2 = MathF.Max(top2, ball.Transform.Position.Y);
        }
        // Takes the ball's radius of 0.5 off the centre height, so a ball that stays down gives
        // about 0 and a full rebound about 2.
        return top2 - 0.5f;
    }

    /// <summary>
    /// Rebound height goes with the square of the bounce: 0.5 gives 0.25 × 2 = 0.5, inside 0.3 to
    /// 0.7. Minimum of 1 and 0.5 gives that same bounce, while Maximum of 1 and 0 gives a full one.
    /// </summary>
    [Theory]
    [InlineData(0f, PhysicsMaterialCombine.Average, 0f, -0.05f, 0.05f)]
    [InlineData(1f, PhysicsMaterialCombine.Average, 1f, 1.6f, 2.1f)]
    [InlineData(1f, PhysicsMaterialCombine.Average, 0f, 0.3f, 0.7f)] // bounce 0.5: a quarter of the height
    [InlineData(1f, PhysicsMaterialCombine.Minimum, 0.5f, 0.3f, 0.7f)]
    [InlineData(1f, PhysicsMaterialCombine.Maximum, 0f, 1.6f, 2.1f)]
    public void BounceCombinesBothMaterials(float ball, PhysicsMaterialCombine combine, float table, float low, float high)
    {
        Assert.InRange(Rebound(ball, combine, table), low, high);
    }
}
