/*
 * Checks the actions that move a node: straight moves, jumps, Bezier curves and splines, in
 * relative and absolute forms. The table test builds each action with Make, starts it on a node at
 * (10, 20) and compares its position at each entry of Times with the numbers in Paths, so these
 * three must change together. Further tests let Manager run several movements at once, or drive
 * single actions to check reverses, copies, 3D moves and short point lists. An action reads its
 * starting point in StartWithTarget, so the node has to be in place before that call.
 */
using System.Numerics;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class MovementTest : ActionTest
{
    /// <summary>
    /// Each row of Paths holds one x, y pair per entry here, at indexes 2 * i and 2 * i + 1; a
    /// further time needs a further pair in every row.
    /// </summary>
    private static readonly float[] Times = [0f, 0.25f, 0.5f, 1f];

    /// <summary>
    /// JumpBy at 0.25 is halfway through the first of two hops, so it is at its full height: x = 10
    /// + 25 = 35 and y = 20 + 50 = 70. JumpTo at 0.25 adds a quarter of the climb and a part of its
    /// hop: y = 20 + 10 + 7.5 = 37.5. The three-point spline is on its middle point at 0.5, x = 10
    /// + 20 = 30, although most of the distance still lies ahead.
    /// </summary>
    public static TheoryData<string, float[]> Paths => new()
    {
        // name, then x, y at t = 0, 0.25, 0.5 and 1, for a node starting at (10, 20)
        { "MoveBy", [10, 20, 35, 20, 60, 20, 110, 20] },
        { "MoveTo", [10, 20, 20, 30, 30, 40, 50, 60] },
        { "JumpBy", [10, 20, 35, 70, 60, 20, 110, 20] },
        { "JumpTo", [10, 20, 20, 37.5f, 30, 50, 50, 60] },
        { "BezierBy", [10, 20, 25.625f, 76.25f, 60, 95, 110, 20] },
        { "BezierTo", [10, 20, 25.625f, 76.25f, 60, 95, 110, 20] },
        { "CatmullRomBy", [10, 20, 17.5f, 20, 30, 20, 110, 20] },
    };

    /// <summary>
    /// The BezierTo points are the BezierBy points shifted by the start (10, 20), which is why both
    /// have the same row in the table.
    /// </summary>
    private static CCActionInterval Make(string name) => name switch
    {
        "MoveBy" => new CCMoveBy(1f, new CCPoint(100, 0)),
        "MoveTo" => new CCMoveTo(1f, new CCPoint(50, 60)),
        "JumpBy" => new CCJumpBy(1f, new CCPoint(100, 0), 50, 2),
        "JumpTo" => new CCJumpTo(1f, new CCPoint(50, 60), 10, 1),
        "BezierBy" => new CCBezierBy(1f, new CCPoint(0, 100), new CCPoint(100, 100), new CCPoint(100, 0)),
        "BezierTo" => new CCBezierTo(1f, new CCPoint(10, 120), new CCPoint(110, 120), new CCPoint(110, 20)),
        "CatmullRomBy" => new CCCatmullRomBy(1f, [new CCPoint(0, 0), new CCPoint(20, 0), new CCPoint(100, 0)]),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EachMovementIsAtItsPlaceAtTheStartInBetweenAndAtTheEnd(string name, float[] xy)
    {
        CCNode node = Bound(new CCNode(), 10, 20, 7);
        CCActionInterval action = Make(name);
        action.StartWithTarget(node);

        for (int i = 0; i < Times.Length; i++)
        {
            action.Update(Times[i]);
            Assert.Equal(xy[2 * i], node.Position.X, 3);
            Assert.Equal(xy[2 * i + 1], node.Position.Y, 3);
        }
        Assert.Equal(7f, node.sceneTransform!.LocalPosition.Z); // 2D moves keep the object's depth
        // IsType demands the exact type, so a Copy that came back as a base class would fail.
        Assert.IsType(action.GetType(), action.Copy());
    }

    [Fact]
    public void ByMovementsStackAndAMoveToOverridesThem()
    {
        CCNode node = Bound(new CCNode());
        node.RunAction(new CCMoveBy(1f, new CCPoint(100, 0)));
        node.RunAction(new CCMoveBy(1f, new CCPoint(0, 50)));
        node.RunAction(new CCJumpBy(1f, new CCPoint(0, 10), 5, 3));
        // Six steps of 0.25 make 1.5 seconds, enough for the one-second moves to finish.
        for (int i = 0; i < 6; i++)
            Manager.Update(0.25f);
        // The 60 is 50 from the second move plus 10 from the jump, whose hop height is back at
        // zero on landing.
        Assert.Equal(new CCPoint(100, 60), node.Position);

        // With an absolute move started after the relative one, the node ends on the absolute
        // target and nothing of the 50 remains in Y.
        CCNode other = Bound(new CCNode());
        other.RunAction(new CCMoveBy(1f, new CCPoint(0, 50)));
        other.RunAction(new CCMoveTo(1f, new CCPoint(10, 0)));
        for (int i = 0; i < 6; i++)
            Manager.Update(0.25f);
        Assert.Equal(new CCPoint(10, 0), other.Position);
    }

    [Fact]
    public void MovingIn3DUsesThe3DPosition()
    {
        CCNode node = Bound(new CCNode(), 1, 2, 3);
        var move = new CCMoveBy3D(1f, new Vector3(10, 20, 30));
        Drive(move, node, 0f, 0.5f);

        // Halfway along (10, 20, 30) from (1, 2, 3) gives (6, 12, 18).
        Assert.Equal(new Vector3(6, 12, 18), node.sceneTransform!.LocalPosition);
        // Position keeps its old value while the transform moves, so after a 3D move the two no
        // longer agree.
        Assert.Equal(new CCPoint(1, 2), node.Position);
        Assert.Throws<NotImplementedException>(() => move.Reverse());
    }

    [Fact]
    public void ReversesRetraceTheirPathAndToFormsEndAtTheSamePlaceOnEveryPass()
    {
        CCNode node = Bound(new CCNode(), 5, 5);
        var bezier = new CCBezierBy(1f, new CCPoint(0, 100), new CCPoint(100, 100), new CCPoint(100, 0));
        var quarter = new CCPoint(5 + 15.625f, 5 + 56.25f); // the curve at t = 0.25 (see the table above)
        Drive(bezier, node, 0f, 1f);
        var back = (CCBezierBy)bezier.Reverse()!;
        // The reversed curve at 0.75 must be where the forward curve was at 0.25.
        Drive(back, node, 0f, 0.75f);
        Assert.Equal(quarter.X, node.Position.X, 3);
        Assert.Equal(quarter.Y, node.Position.Y, 3);
        back.Step(1f);
        Assert.Equal(new CCPoint(5, 5), node.Position);

        CCNode jumper = Bound(new CCNode());
        // The second and third passes start at (30, 0), already on the target. The jump has to
        // work out its distance anew at each start; reusing the first 30 would carry the node on
        // to 60 and 90.
        jumper.RunAction(new CCRepeat(new CCJumpTo(1f, new CCPoint(30, 0), 10, 2), 3));
        for (int i = 0; i < 14; i++)
            Manager.Update(0.25f);
        Assert.Equal(new CCPoint(30, 0), jumper.Position);
        var jumpBack = (CCJumpBy)new CCJumpBy(1f, new CCPoint(30, 0), 10, 1).Reverse()!;
        Drive(jumpBack, jumper, 0f, 0.5f);
        Assert.Equal(new CCPoint(15, 10), jumper.Position); // back along x, the hop still goes up
    }

    [Fact]
    public void ASplineReachesEachPointInTurnAndEndsOnTheLast()
    {
        CCNode node = Bound(new CCNode());
        List<CCPoint> points = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        var spline = new CCCatmullRomTo(3f, points);
        spline.StartWithTarget(node);

        var seen = new List<CCPoint>();
        // Four points make three equal shares of time, so each third of the way lands on a point.
        // The tolerance below absorbs the rounding of the thirds.
        foreach (float t in new[] { 0f, 1f / 3f, 2f / 3f, 1f })
        {
            spline.Update(t);
            seen.Add(node.Position);
        }
        for (int i = 0; i < 4; i++)
            Assert.True(CCPoint.FuzzyEqual(points[i], seen[i], 1e-3f), $"point {i}: {seen[i]}");
        spline.Update(0.999f);
        Assert.True(CCPoint.Distance(node.Position, points[3]) < 0.05f); // closes in on the last point, no swing past it
        // The copy shares the list itself, so changing that list later affects both actions.
        Assert.Same(points, ((CCCatmullRomTo)spline.Copy()!).Points);

        var reversed = (CCCardinalSplineTo)spline.Reverse()!;
        Assert.Equal(points.AsEnumerable().Reverse(), reversed.Points);
        // Reverse must build a new list; turning the caller's list round in place would put (0,
        // 10) first here.
        Assert.Equal(new CCPoint(0, 0), points[0]);
    }

    [Fact]
    public void OutsideMovementDuringASplineIsKeptAsAnOffset()
    {
        CCNode node = Bound(new CCNode());
        var spline = new CCCardinalSplineTo(1f, [new CCPoint(0, 0), new CCPoint(100, 0)], 0f);
        spline.StartWithTarget(node);
        spline.Update(0.2f);
        // Gives the position of an undisturbed spline at t, from a new action on a new node, so
        // the expected values need no hand-worked curve numbers.
        CCPoint onPath(float t)
        {
            var probe = new CCCardinalSplineTo(1f, [new CCPoint(0, 0), new CCPoint(100, 0)], 0f);
            CCNode n = Bound(new CCNode());
            probe.StartWithTarget(n);
            probe.Update(t);
            return n.Position;
        }

        node.Position += new CCPoint(5, 0);
        spline.Update(0.4f);
        Assert.Equal(onPath(0.4f) + new CCPoint(5, 0), node.Position);
        spline.Update(0.6f);
        Assert.Equal(onPath(0.6f) + new CCPoint(5, 0), node.Position); // no snap back to the path
        // A second push adds to the first: the offset grows from (5, 0) to (5, 5).
        node.Position += new CCPoint(0, 5);
        spline.Update(0.8f);
        Assert.Equal(onPath(0.8f) + new CCPoint(5, 5), node.Position);
    }

    [Fact]
    public void ShortPointListsAndTheReverseOfASplineBy()
    {
        // A single relative point puts the node at start plus point, (1, 1) + (4, 5) = (5, 6), and
        // an empty list then leaves it there.
        CCNode node = Bound(new CCNode(), 1, 1);
        Drive(new CCCatmullRomBy(1f, [new CCPoint(4, 5)]), node, 0f, 0.5f);
        Assert.Equal(new CCPoint(5, 6), node.Position);
        Drive(new CCCardinalSplineTo(1f, [], 0.5f), node, 0f, 0.5f, 1f);
        Assert.Equal(new CCPoint(5, 6), node.Position);

        var by = new CCCardinalSplineBy(1f, [new CCPoint(0, 0), new CCPoint(10, 0), new CCPoint(10, 10)], 0.5f);
        var back = (CCCardinalSplineBy)by.Reverse()!;
        // The reverse starts from zero and undoes the last leg first: the final step of (0, 10)
        // becomes (0, -10), then the step of (10, 0) leads on to (-10, -10).
        Assert.Equal(new[] { new CCPoint(0, 0), new CCPoint(0, -10), new CCPoint(-10, -10) }, back.Points);
        Drive(by, node, 0f, 1f);
        Drive(back, node, 0f, 1f);
        Assert.Equal(new CCPoint(5, 6), node.Position);
    }
}
