using System.Numerics;
using Engine;
using Engine.UI;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

/// <summary>
/// The manager steps plain trees of sequences, eases, moves, scales and fades on plain nodes without calling the actions.
/// Every case here runs twice in one manager: on a plain colour node, and on a node whose class writes positions its own
/// way (which the manager always steps through the actions); the two must agree bit for bit, frame by frame, through
/// outside moves, pauses, removals and additions during the step.
/// </summary>
public class ActionLaneTest : ActionTest
{
    /// <summary>Writes as a colour node does, but through an override, so nothing of its tree is stepped by the manager.</summary>
    private sealed class OwnWayNode : CCNodeRGBA
    {
        public override void NotifyPosition(float x, float y) => base.NotifyPosition(x, y);
    }

    /// <summary>Hears every change of the alpha of its object's canvas group, which a fade makes in the step.</summary>
    private sealed class AlphaListener : Component, ICanvasGroupChangedHandler
    {
        public Action? Changed;

        public void OnCanvasGroupChanged() => Changed?.Invoke();
    }

    /// <summary>An ease of a class the manager does not know: its part of a tree always steps through the actions.</summary>
    private sealed class OwnEase : CCEaseSineIn
    {
        public OwnEase(CCActionInterval action) : base(action) { }

        private OwnEase(OwnEase other) : base(other) { }

        protected override CCActionEase CreateCopy() => new OwnEase(this);

        protected override float Ease(float time) => time * time;
    }

    private static readonly float[] s_deltas = [1 / 30f, 1 / 60f, 0.05f, 0.013f, 1 / 30f, 0.021f, 1 / 45f];

    public static TheoryData<string> Trees => new() { "forever", "once", "nested", "turns", "repeat", "repeats", "spawn", "spawn after", "callbacks", "tints", "speed", "speed once" };

    // The callbacks' tree logs what they see of their node into log.
    private static CCAction Tree(string name, List<float>? log = null) => name switch
    {
        "forever" => new CCRepeatForever(new CCSequence(
            new CCEaseSineInOut(new CCMoveBy(0.5f, new CCPoint(10, 5))),
            new CCEaseBackOut(new CCScaleTo(0.4f, 2f)),
            new CCEaseCubicIn(new CCFadeTo(0.3f, 0)))),
        "once" => new CCSequence(
            new CCEaseIn(new CCMoveTo(0.3f, new CCPoint(4, -2)), 2.5f),
            new CCDelayTime(0.2f),
            new CCEaseElasticOut(new CCFadeIn(0.25f)),
            new CCEaseOut(new CCScaleBy(0.2f, 0.5f), 3f)),
        "turns" => new CCRepeatForever(new CCSequence(
            new CCEaseSineInOut(new CCRotateBy(0.5f, 400f)),
            new CCRotateTo(0.3f, -30f),
            new CCEaseBackOut(new CCScaleTo(0.4f, 2f)),
            new CCEaseInOut(new CCRotateBy(0.2f, -45f), 2f))),
        "repeat" => new CCRepeat(new CCSequence(
            new CCEaseSineInOut(new CCMoveBy(0.3f, new CCPoint(10, 5))),
            new CCEaseBackOut(new CCScaleTo(0.25f, 2f)),
            new CCFadeTo(0.2f, 0)), 3),
        "repeats" => new CCRepeatForever(new CCSequence(
            new CCRepeat(new CCEaseIn(new CCMoveBy(0.15f, new CCPoint(1, -2)), 2f), 4),
            new CCRepeat(new CCSequence(new CCRotateBy(0.1f, 30f), new CCScaleBy(0.12f, 1.1f)), 2))),
        "spawn" => new CCRepeatForever(new CCSpawn(new CCSequence(
            new CCEaseSineInOut(new CCMoveBy(0.3f, new CCPoint(10, 5))),
            new CCEaseBackOut(new CCScaleTo(0.25f, 2f)),
            new CCEaseCubicIn(new CCFadeTo(0.2f, 0))), new CCDelayTime(0.75f))),
        // The delay comes first and is the longer: the sequence beside it is padded with a delay of its own.
        "spawn after" => new CCRepeatForever(new CCSpawn(new CCDelayTime(0.9f), new CCSequence(
            new CCRotateBy(0.3f, 90f),
            new CCEaseOut(new CCMoveTo(0.35f, new CCPoint(-4, 8)), 2f)))),
        // Callbacks in the middle of the pass, at its end, and beside a delay in a spawn.
        "callbacks" => new CCRepeatForever(new CCSequence(
            new CCEaseSineInOut(new CCMoveBy(0.3f, new CCPoint(10, 5))),
            new CCCallFuncN(n => log?.Add(n.Position.X)),
            new CCSpawn(new CCEaseBackOut(new CCScaleTo(0.25f, 2f)), new CCSequence(new CCDelayTime(0.1f), new CCCallFunc(() => log?.Add(-1f)))),
            new CCFadeTo(0.2f, 0),
            new CCCallFuncN(n => log?.Add(((CCNodeRGBA)n).Opacity)))),
        // Eased tints overshoot the bytes' range (saturating); a tint by changes the colour the tint to ends at.
        "tints" => new CCRepeatForever(new CCSequence(
            new CCEaseBackOut(new CCTintTo(0.3f, 250, 10, 128)),
            new CCEaseSineInOut(new CCMoveBy(0.2f, new CCPoint(2, -3))),
            new CCEaseElasticOut(new CCTintBy(0.35f, -200, 120, 7)),
            new CCTintBy(0.15f, 30, -30, 60))),
        "speed" => new CCSpeed(new CCRepeatForever(new CCSequence(
            new CCEaseSineInOut(new CCMoveBy(0.5f, new CCPoint(10, 5))),
            new CCEaseBackOut(new CCScaleTo(0.4f, 2f)),
            new CCCallFuncN(n => log?.Add(n.ScaleX)),
            new CCEaseCubicIn(new CCFadeTo(0.3f, 0)))), 1.7f),
        "speed once" => new CCSpeed(new CCSequence(
            new CCEaseIn(new CCMoveTo(0.3f, new CCPoint(4, -2)), 2.5f),
            new CCTintTo(0.4f, 0, 90, 255),
            new CCEaseOut(new CCScaleBy(0.2f, 0.5f), 3f)), 0.45f),
        _ => new CCSequence(
            new CCSequence(new CCMoveBy(0.2f, new CCPoint(1, 1)), new CCEaseExponentialInOut(new CCMoveBy(0.3f, new CCPoint(-3, 2)))),
            new CCEaseExponentialInOut(new CCFadeOut(0.4f))),
    };

    // The elapsed time of the interval action the tree steps (under a speed and a repeat-forever at the top); reading
    // it takes the actions' state back from a lane.
    private static float Elapsed(CCAction tree)
    {
        if (tree is CCSpeed speed)
            tree = speed.InnerAction;
        return tree is CCRepeatForever forever ? forever.InnerAction.Elapsed : ((CCActionInterval)tree).Elapsed;
    }

    private static (CCNodeRGBA Plain, CCNodeRGBA OwnWay) Pair(float x = 0, float y = 0)
    {
        var plain = Bound(new CCNodeRGBA(), x, y);
        var ownWay = Bound(new OwnWayNode(), x, y);
        plain.Opacity = ownWay.Opacity = 200;
        foreach (CCNodeRGBA node in new[] { plain, ownWay })
        {
            // Tints reach the renderers of the object and of its active children.
            node.sceneObject!.AddComponent<CanvasRenderer>();
            var child = new SceneObject("child");
            child.Transform.SetParent(node.sceneObject!.Transform, false);
            child.AddComponent<CanvasRenderer>();
        }
        return (plain, ownWay);
    }

    private static float[] State(CCNodeRGBA node)
    {
        Transform t = node.sceneObject!.Transform;
        float alpha = node.sceneObject!.GetComponent<CanvasGroup>()?.Alpha ?? -1f;
        Color own = node.sceneObject!.GetComponent<CanvasRenderer>()?.GetColor() ?? default;
        Color child = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<CanvasRenderer>()?.GetColor() ?? default : default;
        return [node.Position.X, node.Position.Y, node.ScaleX, node.ScaleY, node.Opacity, node.RotationX, node.RotationY, node.RotationZ,
                t.LocalPosition.X, t.LocalPosition.Y, t.LocalScale.X, t.LocalScale.Y, alpha,
                t.LocalEulerAngles.X, t.LocalEulerAngles.Y, t.LocalEulerAngles.Z,
                node.Color.R, node.Color.G, node.Color.B, node.DisplayedColor.B, own.R, own.G, own.B, own.A, child.R, child.G, child.B];
    }

    private static void AssertSame(CCNodeRGBA plain, CCNodeRGBA ownWay, int frame)
    {
        float[] a = State(plain), b = State(ownWay);
        for (int i = 0; i < a.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
                Assert.Fail("frame " + frame + ", value " + i + ": " + a[i] + " on the plain node, " + b[i] + " on the other");
        }
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void APlainTreeStepsAsItsActionsWouldThroughOutsideMovesPausesAndReads(string tree)
    {
        var (plain, ownWay) = Pair(3, 4);
        plain.RotationZ = ownWay.RotationZ = 15f;
        List<float> logA = [], logB = [];
        CCAction a = plain.RunAction(Tree(tree, logA)), b = ownWay.RunAction(Tree(tree, logB));
        int laned = 0, running = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 20)
            {
                plain.Position += new CCPoint(3, -1);
                ownWay.Position += new CCPoint(3, -1);
            }
            if (frame == 35)
            {
                Manager.PauseTarget(plain);
                Manager.PauseTarget(ownWay);
            }
            if (frame == 40)
            {
                Manager.ResumeTarget(plain);
                Manager.ResumeTarget(ownWay);
            }
            Manager.Update(s_deltas[frame % s_deltas.Length]);
            AssertSame(plain, ownWay, frame);
            Assert.Equal(Manager.NumberOfRunningActionsInTarget(ownWay), Manager.NumberOfRunningActionsInTarget(plain));
            Assert.False(Manager.LaneOf(ownWay).Program);
            if (Manager.LaneOf(plain) == (true, true))
                laned++;
            if (Manager.NumberOfRunningActionsInTarget(plain) > 0)
                running++;
            // Reading the actions takes their state back from the lane; between reads the lane runs on its own,
            // through changes of phase.
            if (frame % 13 != 12)
                continue;
            Assert.Equal(Elapsed(b), Elapsed(a));
            AssertSameActions(a, b, plain, ownWay, "frame " + frame);
        }
        // The plain tree ran from its lane, changes of phase included, but for the frames after a read or a pause.
        Assert.True(laned > running * 2 / 3, laned + " of " + running + " frames from a lane");
        Assert.Equal(logB, logA);
    }

    // Every field of every action of the two trees: numbers bit for bit, the nodes each tree acts on in the same places.
    private static void AssertSameActions(object a, object b, CCNode nodeA, CCNode nodeB, string where)
    {
        Assert.Equal(b.GetType(), a.GetType());
        for (Type? t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                          | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(CCActionManager.HashElement) || f.Name.StartsWith("_curve", StringComparison.Ordinal))
                    continue; // which manager element runs the tree; an ease's curve, looked up when first laid
                object? x = f.GetValue(a), y = f.GetValue(b);
                string at = where + ", " + a.GetType().Name + "." + f.Name;
                switch (x)
                {
                    case null:
                        Assert.True(y is null, at + ": set on the other tree only");
                        break;
                    case CCNode node:
                        Assert.True(ReferenceEquals(node, nodeA) && ReferenceEquals(y, nodeB), at + ": another node");
                        break;
                    case CCAction action:
                        AssertSameActions(action, y!, nodeA, nodeB, where);
                        break;
                    case Delegate call:
                        Assert.True(call.Method == ((Delegate)y!).Method, at + ": another callback"); // each tree logs to its own list
                        break;
                    case CCFiniteTimeAction[] actions:
                        var others = (CCFiniteTimeAction[])y!;
                        for (int i = 0; i < actions.Length; i++)
                            AssertSameActions(actions[i], others[i], nodeA, nodeB, where);
                        break;
                    case float v:
                        Assert.True(BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits((float)y!), at + ": " + v + " and " + y);
                        break;
                    case CCPoint p:
                        var q = (CCPoint)y!;
                        Assert.True(BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(q.X)
                                    && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(q.Y), at + ": " + p + " and " + q);
                        break;
                    default:
                        Assert.True(Equals(x, y), at + ": " + x + " and " + y);
                        break;
                }
            }
        }
    }

    // Many cycles stepped by the lane alone, then the actions taken back whole and stepped by themselves.
    [Theory]
    [MemberData(nameof(Trees))]
    public void ActionsTakenBackAfterManyChangesOfPhaseHoldWhatTheirOwnStepsWouldHave(string tree)
    {
        var (plain, ownWay) = Pair(1, 2);
        List<float> logA = [], logB = [];
        CCAction a = plain.RunAction(Tree(tree, logA)), b = ownWay.RunAction(Tree(tree, logB));
        for (int frame = 0; frame < 200; frame++)
        {
            Manager.Update(s_deltas[frame % s_deltas.Length]);
            AssertSame(plain, ownWay, frame);
            if (frame == 150)
            {
                // Reading takes the state back: the next frame goes through the actions, which go on from it.
                Assert.Equal(Elapsed(b), Elapsed(a));
                AssertSameActions(a, b, plain, ownWay, "frame " + frame);
            }
        }
        Assert.Equal(Elapsed(b), Elapsed(a));
        AssertSameActions(a, b, plain, ownWay, "the end");
        Assert.Equal(logB, logA);
    }

    // A lane scales its frames by the rate its speed had when it was laid: a new rate takes the lane back, and the next
    // lane runs at that one.
    [Fact]
    public void ASpeedChangedWhileItsLaneRunsStepsAtTheNewRate()
    {
        var (plain, ownWay) = Pair(1, 1);
        var a = (CCSpeed)plain.RunAction(Tree("speed"));
        var b = (CCSpeed)ownWay.RunAction(Tree("speed"));
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame is 30 or 60)
            {
                Assert.True(Manager.LaneOf(plain).Laned);
                a.Speed = b.Speed = frame == 30 ? 0.3f : 2.5f;
            }
            Manager.Update(s_deltas[frame % s_deltas.Length]);
            AssertSame(plain, ownWay, frame);
        }
        Assert.True(Manager.LaneOf(plain).Laned);
    }

    // A lane's change of phase calls its callbacks itself; what a callback does there must come out as from the
    // actions' own step: it sees the actions as they stand at that moment, and a change it makes is finished by them.
    [Theory]
    [InlineData("read node")]
    [InlineData("read actions")]
    [InlineData("move node")]
    [InlineData("stop all")]
    [InlineData("remove")]
    [InlineData("add")]
    [InlineData("pause")]
    [InlineData("throw")]
    [InlineData("other node")]
    public void ACallbackOnTheLaneSeesAndChangesTheActionsAsInTheirOwnStep(string does)
    {
        var (plain, ownWay) = Pair(2, 3);
        var (otherA, otherB) = Pair();
        var logs = new Dictionary<CCNodeRGBA, List<float>>();
        var roots = new Dictionary<CCNodeRGBA, CCAction>();
        var fromLane = new List<bool>();
        foreach (CCNodeRGBA node in new[] { plain, ownWay })
        {
            var log = logs[node] = new List<float>();
            CCNodeRGBA self = node, other = node == plain ? otherA : otherB;
            var move = new CCEaseSineInOut(new CCMoveBy(0.3f, new CCPoint(10, 5)));
            var scale = new CCScaleTo(0.25f, 2f);
            int calls = 0;
            void Call(CCNode n)
            {
                if (self == plain)
                    fromLane.Add(Manager.LaneOf(self).Laned);
                log.Add(n.Position.X);
                if (++calls % 4 != 3)
                    return; // from the third call on, every fourth does it
                switch (does)
                {
                    case "read node":
                        log.Add(self.ScaleX);
                        log.Add(self.Opacity);
                        break;
                    case "read actions":
                        var forever = (CCRepeatForever)roots[self];
                        log.Add(forever.InnerAction.Elapsed);
                        log.Add(move.Elapsed);
                        log.Add(move.IsDone ? 1 : 0);
                        log.Add(scale.IsDone ? 1 : 0);
                        break;
                    case "move node":
                        self.Position += new CCPoint(-4, 1);
                        break;
                    case "stop all":
                        self.StopAllActions();
                        break;
                    case "remove":
                        Manager.RemoveAction(roots[self]);
                        break;
                    case "add":
                        self.RunAction(new CCEaseSineOut(new CCMoveBy(0.4f, new CCPoint(0, 6))));
                        break;
                    case "pause":
                        Manager.PauseTarget(self);
                        break;
                    case "throw":
                        throw new InvalidOperationException("callback " + calls);
                    default:
                        other.RunAction(new CCMoveBy(0.2f, new CCPoint(3, 3)));
                        break;
                }
            }
            roots[node] = node.RunAction(new CCRepeatForever(new CCSequence(
                move,
                new CCCallFuncN(Call),
                scale,
                new CCEaseCubicIn(new CCFadeTo(0.2f, 40)),
                new CCCallFuncN(Call))));
        }
        for (int frame = 0; frame < 100; frame++)
        {
            if (frame % 30 == 29)
            {
                Manager.ResumeTarget(plain);
                Manager.ResumeTarget(ownWay);
            }
            Manager.Update(s_deltas[frame % s_deltas.Length]);
            AssertSame(plain, ownWay, frame);
            AssertSame(otherA, otherB, frame);
            Assert.Equal(Manager.NumberOfRunningActionsInTarget(ownWay), Manager.NumberOfRunningActionsInTarget(plain));
        }
        Assert.Equal(logs[ownWay], logs[plain]);
        // Reading takes the state back from a lane still running.
        Assert.Equal(((CCRepeatForever)roots[ownWay]).InnerAction.Elapsed, ((CCRepeatForever)roots[plain]).InnerAction.Elapsed);
        AssertSameActions(roots[plain], roots[ownWay], plain, ownWay, "the end");
        // The calls that act came from the lane's program, after the first pass laid it.
        Assert.True(fromLane.Count >= 3 && fromLane.Skip(2).Take(1).All(laned => laned), string.Join(", ", fromLane));
    }

    // A listener of the fading node's canvas group hears the same alphas whether or not the lane could run a change of
    // phase itself: with it there, those frames go through the actions.
    [Fact]
    public void AFadeListenerHearsEveryAlphaThroughChangesOfPhase()
    {
        var (plain, ownWay) = Pair();
        var heard = new Dictionary<CCNodeRGBA, List<float>>();
        foreach (CCNodeRGBA node in new[] { plain, ownWay })
        {
            var log = heard[node] = new List<float>();
            var group = node.sceneObject!.GetComponent<CanvasGroup>()!;
            node.sceneObject!.AddComponent<AlphaListener>().Changed = () => log.Add(group.Alpha);
            node.RunAction(Tree("forever"));
        }
        for (int frame = 0; frame < 90; frame++)
        {
            Manager.Update(1 / 30f);
            AssertSame(plain, ownWay, frame);
        }
        Assert.NotEmpty(heard[plain]);
        Assert.Equal(heard[ownWay], heard[plain]);
    }

    // Nodes that started together share their lane's clock; nodes of other trees laid between them, and trees whose
    // current half cannot be laid, must neither take that clock nor leave theirs to the next lane.
    [Fact]
    public void NodesStartedTogetherOnDifferentTreesKeepTheirOwnClocks()
    {
        static CCAction Mixed(int k) => (k % 3) switch
        {
            0 => Tree("forever"),
            1 => new CCRepeatForever(new CCSequence(
                new OwnEase(new CCMoveBy(0.25f, new CCPoint(-2, 3))),
                new CCEaseSineOut(new CCScaleTo(0.35f, 0.5f)),
                new CCEaseBackIn(new CCMoveBy(0.2f, new CCPoint(1, -1))))),
            _ => new CCRepeatForever(new CCSequence(
                new CCEaseSineInOut(new CCMoveBy(0.5f, new CCPoint(10, 5))),
                new CCEaseBackOut(new CCScaleTo(0.45f, 2f)))),
        };
        var pairs = new List<(CCNodeRGBA Plain, CCNodeRGBA OwnWay)>();
        for (int k = 0; k < 12; k++)
        {
            var pair = Pair(k, -k);
            pair.Plain.RunAction(Mixed(k));
            pair.OwnWay.RunAction(Mixed(k));
            pairs.Add(pair);
        }
        for (int frame = 0; frame < 120; frame++)
        {
            Manager.Update(s_deltas[frame % s_deltas.Length]);
            foreach (var (plain, ownWay) in pairs)
                AssertSame(plain, ownWay, frame);
        }
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("remove all")]
    [InlineData("add")]
    [InlineData("pause")]
    public void CodeThatAFadeReachesMayChangeTheManagerAsFromTheActionsOwnStep(string change)
    {
        var (plain, ownWay) = Pair();
        var (after1, after2) = Pair(); // stepped after the pair in each walk: must still run
        foreach (CCNodeRGBA node in new[] { plain, ownWay })
        {
            CCAction fade = node.RunAction(new CCEaseSineInOut(new CCFadeTo(1f, 0)));
            int heard = 0;
            CCNodeRGBA self = node;
            self.sceneObject!.AddComponent<AlphaListener>().Changed = () =>
            {
                if (++heard != 10)
                    return;
                switch (change)
                {
                    case "remove":
                        Manager.RemoveAction(fade);
                        break;
                    case "remove all":
                        self.StopAllActions();
                        break;
                    case "add":
                        self.RunAction(new CCMoveBy(0.5f, new CCPoint(2, 2)));
                        break;
                    default:
                        Manager.PauseTarget(self);
                        break;
                }
            };
        }
        after1.RunAction(new CCMoveBy(1f, new CCPoint(5, 0)));
        after2.RunAction(new CCMoveBy(1f, new CCPoint(5, 0)));
        for (int frame = 0; frame < 40; frame++)
        {
            Manager.Update(1 / 30f);
            AssertSame(plain, ownWay, frame);
            AssertSame(after1, after2, frame);
            Assert.Equal(Manager.NumberOfRunningActionsInTarget(ownWay), Manager.NumberOfRunningActionsInTarget(plain));
        }
        Assert.NotEqual(0f, after1.Position.X);
        if (change != "add")
            Assert.NotEqual(0, plain.Opacity); // the fade stopped (or paused) before its end
    }

    [Fact]
    public void TargetsStepInOrderAndOneStepCanRemoveOrAddTheActionsOfAnother()
    {
        var seen = new Dictionary<string, List<float>>();
        foreach (string kind in new[] { "plain", "own way" })
        {
            CCNodeRGBA Make() => kind == "plain" ? Bound(new CCNodeRGBA()) : Bound(new OwnWayNode());
            CCNodeRGBA before = Make(), watcher = Make(), after = Make();
            before.RunAction(new CCMoveBy(1f, new CCPoint(10, 0)));
            CCAction? afterMove = null;
            var log = seen[kind] = new List<float>();
            int steps = 0;
            watcher.RunAction(new Probe(10f)
            {
                OnStep = _ =>
                {
                    // The node before has stepped in this walk, the node after has not.
                    log.Add(before.Position.X);
                    log.Add(after.Position.X);
                    if (++steps == 5)
                        Manager.RemoveAction(afterMove);
                    if (steps == 7)
                        before.RunAction(new CCEaseSineInOut(new CCMoveBy(0.3f, new CCPoint(0, 4))));
                },
            });
            afterMove = after.RunAction(new CCMoveBy(1f, new CCPoint(10, 0)));
            for (int frame = 0; frame < 16; frame++)
                Manager.Update(0.1f);
            log.Add(before.Position.Y);
            Manager.RemoveAllActions();
        }
        Assert.Equal(seen["own way"], seen["plain"]);
        List<float> plainLog = seen["plain"];
        Assert.True(plainLog[4] > plainLog[5]); // third step: before is a step ahead of after
        Assert.Equal(plainLog[9], plainLog[^2]); // after stopped where the fifth step removed its move
        Assert.Equal(4f, plainLog[^1], 4);
    }
}
