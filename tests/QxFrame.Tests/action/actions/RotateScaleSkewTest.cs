/*
 * Checks the actions that rotate, scale and skew a node, including their reverses and the turns
 * made by quaternion. Table tests name an action by a string, build it in a switch, start it and
 * compare the node halfway and at the end. The other tests chain an action with its reverse
 * through Drive and expect the starting values back. The quaternion test also runs a sequence
 * through Manager and turns the node from outside partway through.
 */
using System.Numerics;
using Engine;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class RotateScaleSkewTest : ActionTest
{
    /// <summary>
    /// Euler angles are set and read on the node itself, so these nodes are not passed through
    /// Bound.
    /// </summary>
    private static CCNode At(float rx, float ry, float rz)
    {
        var node = new CCNode();
        node.SetRotation(new Vector3(rx, ry, rz));
        return node;
    }

    /// <summary>
    /// Each array holds the three angles at 0.5 followed by the three at 1. In the row starting at
    /// 400 the start is reduced to 40, so halfway to 0 is 20. By(90) from 30 passes 75 and ends at
    /// 120, leaving X and Y alone.
    /// </summary>
    [Theory]
    // start angles, action, expected (x, y, z) at t = 0.5 and at t = 1
    [InlineData(0, 0, 30, "To(90)", new[] { 0f, 0, 60, 0, 0, 90 })] // the one-angle form is the in-plane turn
    [InlineData(0, 0, 10, "To(0,0,350)", new[] { 0f, 0, 180, 0, 0, 350 })] // no shortest-turn correction
    [InlineData(0, 0, -370, "To(0,0,350)", new[] { 0f, 0, 170, 0, 0, 350 })] // the start is reduced to -10
    [InlineData(400, 10, 0, "To(0,0,0)", new[] { 20f, 5, 0, 0, 0, 0 })]
    [InlineData(10, 20, 30, "By(90)", new[] { 10f, 20, 75, 10, 20, 120 })]
    [InlineData(0, 0, 0, "By(10,20,30)", new[] { 5f, 10, 15, 10, 20, 30 })]
    public void RotationsTurnTheEulerAngles(float rx, float ry, float rz, string action, float[] expected)
    {
        CCNode node = At(rx, ry, rz);
        // The default arm builds By(10,20,30), so a new row needs an arm of its own or it will run
        // that action.
        CCActionInterval rotate = action switch
        {
            "To(90)" => new CCRotateTo(1f, 90),
            "To(0,0,350)" => new CCRotateTo(1f, 0, 0, 350),
            "To(0,0,0)" => new CCRotateTo(1f, 0, 0, 0),
            "By(90)" => new CCRotateBy(1f, 90),
            _ => new CCRotateBy(1f, 10, 20, 30),
        };
        rotate.StartWithTarget(node);

        rotate.Update(0.5f);
        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), new Vector3(node.RotationX, node.RotationY, node.RotationZ));
        rotate.Update(1f);
        Assert.Equal(new Vector3(expected[3], expected[4], expected[5]), new Vector3(node.RotationX, node.RotationY, node.RotationZ));
        Assert.IsType(rotate.GetType(), rotate.Copy());
    }

    [Fact]
    public void ARotateByReverseTurnsBackAndARotateToHasNoReverse()
    {
        CCNode node = At(1, 2, 3);
        var by = new CCRotateBy(1f, 90, 45, 10);
        Drive(by, node, 0f, 1f);
        // The reverse adds the negated angles to wherever the node stands, so 1 + 90 - 90 gives 1
        // again.
        Drive(by.Reverse()!, node, 0f, 1f);
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(node.RotationX, node.RotationY, node.RotationZ));
        // Reverse fails on the absolute forms right away, whether or not they have been started.
        Assert.Throws<NotImplementedException>(() => new CCRotateTo(1f, 5).Reverse());
        Assert.Throws<NotImplementedException>(() => new CCScaleTo(1f, 5).Reverse());
        Assert.Throws<NotImplementedException>(() => new CCSkewTo(1f, 5, 5).Reverse());
    }

    /// <summary>
    /// ScaleBy multiplies the start scale: 1.5 * 2 = 3, the same end as ScaleTo(3), and 4 * 0.5 =
    /// 2. The change is linear, so halfway lies the plain average, such as 2.25.
    /// </summary>
    [Theory]
    [InlineData("ScaleTo(3)", 1.5f, 2.25f, 3f)]
    [InlineData("ScaleBy(2)", 1.5f, 2.25f, 3f)]
    [InlineData("ScaleBy(0.5)", 4f, 3f, 2f)]
    public void ScalesGoFromTheStartScaleToTheEnd(string action, float start, float mid, float end)
    {
        CCNode node = Bound(new CCNode());
        node.Scale = start;
        CCActionInterval scale = action switch
        {
            "ScaleTo(3)" => new CCScaleTo(1f, 3f),
            "ScaleBy(2)" => new CCScaleBy(1f, 2f),
            _ => new CCScaleBy(1f, 0.5f),
        };
        scale.StartWithTarget(node);
        scale.Update(0.5f);
        Assert.Equal((mid, mid), (node.ScaleX, node.ScaleY));
        scale.Update(1f);
        // The one-factor forms leave Z at 1.
        Assert.Equal(new Vector3(end, end, 1), node.sceneTransform!.LocalScale);
    }

    [Fact]
    public void AScaleByReverseReturnsAndAScaleTo3DScalesAllThreeAxes()
    {
        CCNode node = Bound(new CCNode());
        node.Scale = 1.5f;
        var by = new CCScaleBy(1f, 2f, 4f);
        Drive(by, node, 0f, 1f);
        // Each axis has its own factor: 1.5 * 2 = 3 and 1.5 * 4 = 6. The reverse has to divide by
        // the same factors to come back to 1.5.
        Assert.Equal((3f, 6f), (node.ScaleX, node.ScaleY));
        Drive(by.Reverse()!, node, 0f, 1f);
        Assert.Equal((1.5f, 1.5f), (node.ScaleX, node.ScaleY));

        Drive(new CCScaleTo3D(1f, 2f, 3f, 4f), node, 0f, 0.5f);
        Assert.Equal(new Vector3(1.5f, 2f, 2.5f), node.sceneTransform!.LocalScale);
    }

    /// <summary>
    /// A change of 270 becomes 270 - 360 = -90. From 190 to 0 the change of -190 becomes 170, so
    /// the skew ends at 360, an angle equal to the target but a different number.
    /// </summary>
    [Theory]
    // start skews, end skews, expected skews at t = 1
    [InlineData(0, 0, 270, 0, -90, 0)] // a change past 180 goes the other way round
    [InlineData(0, 190, 0, 0, 0, 360)] // Y from 190: the change -190 becomes 170
    [InlineData(190, 0, 190, 0, 190, 0)] // X from 190 is not cut to 10 at the first update
    public void SkewsChangeTheShorterWayRound(float sx, float sy, float ex, float ey, float rx, float ry)
    {
        var node = new CCNode { SkewX = sx, SkewY = sy };
        var skew = new CCSkewTo(1f, ex, ey);
        skew.StartWithTarget(node);

        // Update at 0 must give back the exact start values, which catches a start angle that was
        // reduced on the way in.
        skew.Update(0f);
        Assert.Equal((sx, sy), (node.SkewX, node.SkewY));
        skew.Update(1f);
        Assert.Equal((rx, ry), (node.SkewX, node.SkewY));
    }

    [Fact]
    public void ASkewByAddsItsChangeAndItsReverseTakesItBack()
    {
        var node = new CCNode { SkewX = 10, SkewY = -20 };
        var by = new CCSkewBy(1f, 30, 40);
        Drive(by, node, 0f, 1f);
        // The changes are added as they stand: 10 + 30 = 40 and -20 + 40 = 20.
        Assert.Equal((40f, 20f), (node.SkewX, node.SkewY));
        Drive(by.Reverse()!, node, 0f, 1f);
        Assert.Equal((10f, -20f), (node.SkewX, node.SkewY));
        // Without StartWithTarget there is no node to skew, so Update throws.
        Assert.Throws<NullReferenceException>(() => new CCSkewTo(1f, 1, 1).Update(0.5f));
    }

    [Fact]
    public void TwoQuarterTurnsByQuaternionMakeAHalfTurnAndOutsideTurnsAddToIt()
    {
        CCNode node = Bound(new CCNode());
        Quaternion quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The second turn has to start from the rotation the first one left; starting from the
        // original rotation would end at a quarter turn.
        node.RunAction(new CCSequence(new CCQuaternionBy(1f, quarter), new CCQuaternionBy(1f, quarter)));
        for (int i = 0; i < 10; i++)
            Manager.Update(0.25f);

        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Compares the angle between the rotations, because a quaternion and its negation describe
        // the same rotation and a comparison by component could fail on a correct result.
        Assert.True(Engine.Rotation.Angle(expected, node.sceneTransform!.LocalRotation) < 0.01f);

        CCNode other = Bound(new CCNode());
        var turn = new CCQuaternionBy(1f, quarter);
        Drive(turn, other, 0f, 0.5f);
        other.RotationY += 10; // someone else turns it too
        // The action adds its share to the current rotation: 45 from the first half, 10 from
        // outside and 45 from this step make 100. Writing an absolute rotation would lose the 10.
        turn.Step(0.5f);
        Assert.Equal(100f, other.RotationY, 2);
        Drive(turn.Reverse()!, other, 0f, 1f);
        Assert.Equal(10f, other.RotationY, 2);
    }
}
