/*
 * Checks the actions that take effect at once: showing, hiding, toggling, flipping, placing,
 * removing, and the family of callback actions. Some tests queue an action with RunAction and tick
 * Manager.Update, which also exercises sequencing and clean-up. Others hand one action to Drive or
 * call StartWithTarget or Update themselves, which isolates the action from the manager. Tests
 * that read a scene object or transform get their node from Bound; the callback tests get by with
 * a plain node.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class InstantTest : ActionTest
{
    /// <summary>
    /// CCShow has already activated the scene object when RunAction returns, while the callback
    /// counter is still 0. The count must be exactly 1 after two updates, so a callback that fired
    /// again on the second one would fail here.
    /// </summary>
    [Fact]
    public void StartActingActionsActInsideRunActionAndCallbacksAtTheNextStep()
    {
        CCNode node = Bound(new CCNode());
        // Hiding first gives the ActiveSelf check its meaning, since the object must be switched
        // on by CCShow.
        node.Visible = false;
        int calls = 0;

        node.RunAction(new CCShow());
        node.RunAction(new CCCallFunc(() => calls++));

        Assert.True(node.sceneObject!.ActiveSelf);
        Assert.Equal(0, calls);
        Manager.Update(0.1f);
        Manager.Update(0.1f);
        Assert.Equal(1, calls);
        Assert.Equal(0, node.NumberOfRunningActions());
    }

    /// <summary>
    /// The final callback is reached only if the sequence survives each of the four throwing ones
    /// before it.
    /// </summary>
    [Fact]
    public void EveryKindOfCallbackThatThrowsIsLoggedAndTheSequenceGoesOn()
    {
        var node = new CCNode();
        var reached = new List<string>();
        node.RunAction(new CCSequence(
            new CCCallFunc(() => throw new InvalidOperationException("plain")),
            new CCCallFuncN(_ => throw new InvalidOperationException("with node")),
            new CCCallFuncND((_, _) => throw new InvalidOperationException("with data"), 1),
            new CCCallFuncO(_ => throw new InvalidOperationException("with object"), 2),
            new CCCallFunc(() => reached.Add("end"))));

        Manager.Update(0.1f);
        Manager.Update(0.1f);

        Assert.Equal(new[] { "end" }, reached);
        string[] lines = LogLines();
        // The four kinds share one log prefix. Assert.Single fails on zero matches and on two, so
        // both a swallowed error and a repeated call would show.
        foreach (string message in new[] { "plain", "with node", "with data", "with object" })
            Assert.Single(lines, l => l.EndsWith("CCCallFunc Error:" + message));
    }

    /// <summary>
    /// The expected list has four entries because CCCallFuncND adds two: its node and its data.
    /// </summary>
    [Fact]
    public void CallbacksGetTheirNodeAndTheVeryDataTheyWereGiven()
    {
        var node = new CCNode();
        var data = new object();
        var got = new List<object?>();
        node.RunAction(new CCSequence(
            new CCCallFuncN(n => got.Add(n)),
            new CCCallFuncND((n, d) => got.AddRange([n, d]), data),
            new CCCallFuncO(o => got.Add(o), "object")));

        Manager.Update(0.1f);
        Manager.Update(0.1f);

        Assert.Equal(new object?[] { node, node, data, "object" }, got);
        // The copied action is not run, so the list checked above is unaffected; the check is that
        // Copy passes on the same data reference.
        var copy = (CCCallFuncO)new CCCallFuncO(o => got.Add(o), data).Copy()!;
        Assert.Same(data, copy.Object);
    }

    [Fact]
    public void ASpawnOfCallbacksCallsEachOnce()
    {
        var node = new CCNode();
        int a = 0, b = 0, c = 0;
        node.RunAction(new CCSpawn(new CCCallFunc(() => a++), new CCCallFunc(() => b++)));
        // This spawn lasts as long as its one-second move, so it is still being updated long after
        // its callback has fired, and c must stay at 1.
        node.RunAction(new CCSpawn(new CCCallFunc(() => c++), new CCMoveBy(1f, new CCPoint(1, 0))));

        // Twenty steps of 0.1 make 2 seconds, well past the end of the move.
        for (int i = 0; i < 20; i++)
            Manager.Update(0.1f);

        Assert.Equal((1, 1, 1), (a, b, c));
    }

    [Fact]
    public void TwoTogglesLeaveTheVisibilityAsItWas()
    {
        CCNode node = Bound(new CCNode());
        Drive(new CCSequence(new CCToggleVisibility(), new CCToggleVisibility()), node, 0f);
        Assert.True(node.Visible);
        Drive(new CCHide(), node);
        Assert.False(node.sceneObject!.ActiveSelf);
    }

    [Fact]
    public void FlipsWorkOnSpritesOnly()
    {
        var sprite = new CCSprite();
        var flip = (CCFlipX)new CCFlipX(true).Copy()!;
        Drive(flip, sprite);
        Assert.True(sprite.FlipX);
        // The reverse of a flip to true is a flip to false, taken here from a copy to show that
        // Copy kept the value.
        Drive(flip.Reverse()!, sprite);
        Assert.False(sprite.FlipX);
        Drive(new CCFlipY(true), sprite);
        Assert.True(sprite.FlipY);

        // On a node that is not a sprite both flips fail at StartWithTarget, but with different
        // exception types, so a handler for one does not catch the other.
        var node = new CCNode();
        Assert.Equal("FlipX and FlipY actions only work on CCSprite instances.",
            Assert.Throws<NotSupportedException>(() => new CCFlipX(true).StartWithTarget(node)).Message);
        Assert.Throws<InvalidCastException>(() => new CCFlipY(true).StartWithTarget(node));
    }

    [Fact]
    public void PlaceAndRemoveSelf()
    {
        // The depth of 4 must survive, because CCPlace sets X and Y alone.
        CCNode node = Bound(new CCNode(), 1, 1, 4);
        Drive(new CCPlace(new CCPoint(10, 20)).Copy()!, node);
        Assert.Equal(new System.Numerics.Vector3(10, 20, 4), node.sceneTransform!.LocalPosition);

        Drive(new CCRemoveSelf(), node, 0.1f); // nodes keep no parent: nothing happens
        // StartWithTarget has not run on this action, so Update has no target to work on and
        // throws.
        Assert.Throws<NullReferenceException>(() => new CCRemoveSelf(false).Update(1f));
        Assert.IsType<CCRemoveSelf>(new CCRemoveSelf().Reverse());
    }
}
