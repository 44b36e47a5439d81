/*
 * Drops a tilted die onto a table under strong gravity and checks both its final rest and the
 * contact events on the way. Table and Die build the scene, and StepUntil runs it until the body
 * sleeps. The pose is then compared before and after further steps, and the ContactJournal is read
 * for event order and for the details of the first contact.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

public sealed class DiceTest : HeadlessTest
{
    /// <summary>
    /// The collider takes full sizes, so the half width is doubled; the top face lies at y = 0.
    /// </summary>
    private static SceneObject Table(float halfWidth = 10f)
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(halfWidth * 2, 1, halfWidth * 2);
        return table;
    }

    private static (SceneObject Die, Rigidbody Body) Die(string name, Vector3 position, Vector3 euler)
    {
        var die = new SceneObject(name);
        die.Transform.Position = position;
        die.Transform.EulerAngles = euler;
        die.AddComponent<BoxCollider>();
        Rigidbody body = die.AddComponent<Rigidbody>()!;
        return (die, body);
    }

    [Fact]
    public void ADroppedDieComesToRestExactlyWithItsContactsInOrder()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -60, 0);
        Table();
        (SceneObject die, Rigidbody body) = Die("Die", new Vector3(0, 3, 0), new Vector3(30, 20, 45));
        ContactJournal journal = die.AddComponent<ContactJournal>()!;

        Assert.True(Player.StepUntil(body.IsSleeping, maxFrames: 600), "the die never fell asleep");
        Vector3 p = die.Transform.LocalPosition;
        Quaternion q = die.Transform.LocalRotation;
        Step(30);
        // Exact equality is meant here: a sleeping body must not drift even by rounding.
        Assert.Equal(p, die.Transform.LocalPosition);
        Assert.Equal(q, die.Transform.LocalRotation);

        // Resting on a face, one half unit above the table top.
        Assert.InRange(die.Transform.Position.Y, 0.45f, 0.55f);
        // A die may land on any of its six faces, so one of its three axes must be vertical,
        // pointing up or down. A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(MathF.Abs(Vector3.Dot(die.Transform.Up, Vector3.UnitY)) > 0.999f
                    || MathF.Abs(Vector3.Dot(die.Transform.Right, Vector3.UnitY)) > 0.999f
                    || MathF.Abs(Vector3.Dot(die.Transform.Forward, Vector3.UnitY)) > 0.999f);

        // Stays repeat while contact lasts, so runs are folded first; two equal neighbours would
        // otherwise break the order check.
        List<string> folded = journal.Folded();
        Assert.Equal("Enter:Table", folded[0]);
        for (int i = 1; i < folded.Count; i++)
        {
            // Each event follows one that allows it: stays and exits after an enter or a stay, enters after an exit.
            string before = folded[i - 1], now = folded[i];
            if (now.StartsWith("Enter"))
                Assert.StartsWith("Exit", before);
            else
                Assert.True(before.StartsWith("Enter") || before.StartsWith("Stay"), before + " then " + now);
        }
        // The die still lies on the table, so its last event cannot be an exit.
        Assert.NotEqual("Exit:Table", folded[^1]);

        // The journal stores a record only on enter, so the first one describes the first touch.
        Collision first = journal.Records[0];
        Assert.Equal("Table", first.Collider.Name);
        // The table has a collider but no body.
        Assert.Null(first.Rigidbody);
        Assert.True(first.ContactCount > 0);
        Assert.True(first.RelativeVelocity.Y > 0, "the table moves up relative to the falling die: " + first.RelativeVelocity);
        foreach (ContactPoint c in first.Contacts)
        {
            Assert.True(c.Normal.Y > 0.5f, "normal points from the table to the die: " + c.Normal);
            // Found at the start of a step, when a corner of the fast die may already be inside the table.
            Assert.InRange(c.Point.Y, -0.5f, 0.05f);
            Assert.True(c.Separation <= 0.05f);
            Assert.Same(first.Collider, c.OtherCollider);
        }
    }
}
