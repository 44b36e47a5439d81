/*
 * Checks the playback of dice records with hand-made data and no physics, so each step's pose,
 * sound and ending can be worked out beforehand. Record builds the data, Live gives a playback
 * that has started, and PlayToTheEnd steps it until it stops. The tests cover moving pips to show
 * a wanted face, lists of unequal length, collision sounds, lookup by name, records made at
 * another step length, and callbacks that restart the playback or throw.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Tests.Shared;

namespace QxFrame.Tests.game;

public class ResultPlayBackTest : HeadlessTest
{
    private const float Step20ms = 0.02f;

    /// <summary>A record whose die i slides along x for lengths[i] steps, turning on the table, and ends on origins[i].</summary>
    private static DiceResultAsset Record(int[] lengths, int[] origins, List<int>? collisions = null, string name = "")
    {
        var pos = new List<Vector3>[3];
        var rot = new List<Quaternion>[3];
        for (int i = 0; i < 3; i++)
        {
            pos[i] = [];
            rot[i] = [];
            // Origins are face numbers from 1 to 6, hence the - 1 for the table index.
            Quaternion face = Rotation.Euler(DiceFixture.FaceEuler[origins[i] - 1]);
            for (int k = 0; k < lengths[i]; k++)
            {
                pos[i].Add(new Vector3(k * 0.1f, 0.5f, i * 2));
                // The turn about the vertical is applied after the face rotation, so the same face
                // stays up at every entry, 7 degrees further round each time.
                rot[i].Add(Rotation.Euler(0, k * 7, 0) * face);
            }
        }
        DiceResultAsset record = DataAsset.CreateInstance<DiceResultAsset>();
        record.SetData(pos, rot, collisions ?? [], origins, "Test");
        record.Name = name;
        return record;
    }

    /// <summary>A playback object past its first frame, in which fixed updates skip components that have not started.</summary>
    private ResultPlayBack Live()
    {
        ResultPlayBack playback = DiceFixture.LivePlayback();
        Step(1, Step20ms);
        return playback;
    }

    /// <summary>Steps one physics step at a time until the playback stops; the number of steps it took.</summary>
    private int PlayToTheEnd(ResultPlayBack playback, int cap = 1000)
    {
        // The returned count includes the closing step that finds no entry left: a record of 12
        // entries gives 13. The cap turns a playback that never stops into a failure instead of an
        // endless loop.
        for (int steps = 1; steps <= cap; steps++)
        {
            Step(1, Step20ms);
            if (!playback.IsStartPlayBack)
                return steps;
        }
        throw new Xunit.Sdk.XunitException("the playback did not end");
    }

    [Theory]
    [MemberData(nameof(FacePairs))]
    public void PipsMoveSoThatTheWantedFaceLooksUpWhereTheRecordEnds(int origin, int target)
    {
        ResultPlayBack playback = Live();
        Transform die = playback.Dice[1];
        // The die is laid on the recorded face by hand, as the end of a record would leave it, so
        // that the moved pips can be judged by what looks up.
        die.LocalEulerAngles = DiceFixture.FaceEuler[origin - 1];
        playback.OffsetResult(die, origin, target);
        Assert.Equal(target, DiceFixture.TopPip(die));
        Assert.Equal(origin, ResultAngle.FindResult(die));
        Transform pips = die.Find("TrDianshu")!;
        // Moving the pips must be a pure exchange, with no slot left empty or holding two icons.
        for (int s = 0; s < 6; s++)
            Assert.Equal(1, pips.GetChild(s).ChildCount);
    }

    public static TheoryData<int, int> FacePairs()
    {
        var data = new TheoryData<int, int>();
        for (int origin = 1; origin <= 6; origin++)
            for (int target = 1; target <= 6; target++)
                data.Add(origin, target);
        return data;
    }

    [Fact]
    public void FromOneToSixTheSixGoesIntoSlotOneAndEqualFacesLeaveThePips()
    {
        ResultPlayBack playback = Live();
        Transform pips = playback.Dice[0].Find("TrDianshu")!;
        int PipIn(int slot) => pips.GetChild(slot).GetChild(0).SceneObject.GetComponent<Pip>()!.Number;
        // Slot index 3 is one of those with a half-turned icon and index 4 is not, so this icon
        // has to change its local rotation when it moves between them.
        Transform oldIcon = pips.GetChild(3).GetChild(0);
        Quaternion oldTurn = oldIcon.LocalRotation;

        playback.OffsetResult(playback.Dice[2], 4, 4);
        Assert.Equal([1, 2, 3, 4, 5, 6], Enumerable.Range(0, 6).Select(s => playback.Dice[2].Find("TrDianshu")!.GetChild(s).GetChild(0).SceneObject.GetComponent<Pip>()!.Number));
        playback.OffsetResult(playback.Dice[0], 1, 6);
        // Showing 6 in place of 1 shifts the whole ring by one: each slot takes the icon of the
        // slot before it, and the first takes that of the last.
        Assert.Equal([6, 1, 2, 3, 4, 5], Enumerable.Range(0, 6).Select(PipIn));
        Assert.Equal(Rotation.Euler(180, 0, 0), pips.GetChild(3).GetChild(0).LocalRotation);
        Assert.Equal(Quaternion.Identity, pips.GetChild(4).GetChild(0).LocalRotation);
        Assert.Same(oldIcon, pips.GetChild(4).GetChild(0)); // the 4 moved from slot 3 to slot 4
        Assert.NotEqual(oldTurn, oldIcon.LocalRotation);
    }

    [Fact]
    public void ADieWithShorterListsRestsWhileTheOthersPlayAndTheEndIsCalledOnce()
    {
        ResultPlayBack playback = Live();
        DiceResultAsset record = Record([40, 55, 55], [2, 2, 2]);
        int ends = 0, sounds = 0;
        playback.AudioEffect1 = () => sounds++;
        playback.AudioEffect2 = () => sounds++;
        using var log = new LogCapture();
        playback.PlayBack(record, 2, 2, 2, () => ends++);
        // With the wanted faces equal to the recorded ones there is nothing to move, so no message
        // about an offset may appear.
        Assert.DoesNotContain(log.Messages, m => m.Message.StartsWith("PlayBack OffsetResult", StringComparison.Ordinal));

        // Step n shows entry n - 1, so after 40 steps all dice are at entry 39, the last one of
        // die 1.
        Step(40, Step20ms);
        Assert.Equal(record.Poss1[39], playback.Dice[0].LocalPosition);
        Assert.Equal(record.Poss2[39], playback.Dice[1].LocalPosition);
        Step(15, Step20ms);
        Assert.Equal(record.Poss1[39], playback.Dice[0].LocalPosition);
        Assert.Equal(record.Quaternions1[39], playback.Dice[0].LocalRotation);
        Assert.Equal(record.Poss3[54], playback.Dice[2].LocalPosition);
        Assert.True(playback.IsStartPlayBack);
        Assert.Equal(0, ends);
        Step(1, Step20ms); // the 56th step finds nothing left
        Assert.False(playback.IsStartPlayBack);
        Assert.Equal(1, ends);
        Assert.Contains("PlayBack Frame:55", log.OfType(LogType.Log));
        // Stepping on after the end shows that the callback is not repeated; the sounds stay at 0
        // because the record has no collisions.
        Step(10, Step20ms);
        Assert.Equal((1, 0), (ends, sounds));
    }

    [Fact]
    public void CollisionStepsRingTheFirstSoundThreeTimesThenTheSecondAndAgainOnAReplay()
    {
        ResultPlayBack playback = Live();
        var rung = new List<(int Step, int Sound)>();
        int step = 0;
        playback.AudioEffect1 = () => rung.Add((step, 1));
        playback.AudioEffect2 = () => rung.Add((step, 2));
        DiceResultAsset first = Record([55, 55, 55], [1, 2, 3], [2, 5, 9, 30, 54]);
        playback.PlayBack(first, 6, 5, 4, null);
        // The counter is set before each step runs, so the callbacks note steps counted from 1,
        // like the collision list.
        for (step = 1; playback.IsStartPlayBack; step++)
            Step(1, Step20ms);
        Assert.Equal([(2, 1), (5, 1), (9, 1), (30, 2), (54, 2)], rung);
        Assert.Equal([6, 5, 4], playback.Dice.Select(DiceFixture.TopPip));

        // The same object plays another record: fresh sounds, pips placed from the die model.
        rung.Clear();
        // The dice still carry the pips moved by the first replay. The new offsets must not build
        // on those, and the count of sounds must begin again with the first one.
        DiceResultAsset second = Record([20, 20, 20], [4, 4, 4], [3, 7]);
        playback.PlayBack(second, 2, 3, 1, null);
        for (step = 1; playback.IsStartPlayBack; step++)
            Step(1, Step20ms);
        Assert.Equal([(3, 1), (7, 1)], rung);
        Assert.Equal([2, 3, 1], playback.Dice.Select(DiceFixture.TopPip));
        Assert.Equal([4, 4, 4], playback.Dice.Select(ResultAngle.FindResult));

        // Asking for the recorded faces after a replay that moved the pips puts them back.
        playback.PlayBack(second, 4, 4, 4, null);
        PlayToTheEnd(playback);
        Assert.Equal([4, 4, 4], playback.Dice.Select(DiceFixture.TopPip));
    }

    [Fact]
    public void AnUnknownNamePlaysNothingAndAKnownOneItsRecord()
    {
        ResultPlayBack playback = Live();
        playback.Result = [Record([10, 10, 10], [2, 2, 2], name: "throw1"), Record([12, 12, 12], [6, 6, 6], name: "throw2")];
        // A full playback first gives the dice a known resting place and known pips, so that the
        // failed lookup can be shown to change neither.
        playback.PlayBack(0, 2, 2, 2, null);
        PlayToTheEnd(playback);
        Vector3 rested = playback.Dice[0].LocalPosition;

        using var log = new LogCapture();
        playback.PlayBack("throw9", 1, 1, 1, null);
        Assert.Contains("PlayBackByName Error:throw9 ", log.OfType(LogType.Error));
        Assert.False(playback.IsStartPlayBack);
        Step(5, Step20ms);
        Assert.Equal(rested, playback.Dice[0].LocalPosition);
        Assert.Equal([2, 2, 2], playback.Dice.Select(DiceFixture.TopPip));

        playback.PlayBack("throw2", 3, 3, 3, null);
        Assert.Contains("PlayBack by name find:1", log.OfType(LogType.Log));
        Assert.Same(playback.Result[1], playback.Curr);
        // The 12 entries of the second record plus the closing step; the first record would have
        // given 11.
        Assert.Equal(13, PlayToTheEnd(playback));
        Assert.Equal([3, 3, 3], playback.Dice.Select(DiceFixture.TopPip));
    }

    [Fact]
    public void ARecordMadeAtAnotherStepPlaysAtItsOwnPaceAndEndsOnItsLastPose()
    {
        ResultPlayBack playback = Live();
        var rung = new List<int>();
        int step = 0;
        playback.AudioEffect1 = () => rung.Add(step);
        DiceResultAsset record = Record([56, 56, 41], [5, 5, 5], [9, 10, 30]);
        // Half the length of the step played at, so each played step passes two recorded ones.
        record.FixedDeltaTime = 0.01f;
        playback.PlayBack(record, 1, 2, 3, null);
        // Step n shows entry 2(n - 1): step 28 shows entry 54, step 29 would want 56 and is held
        // at the last, 55, and step 30 ends. The loop raises the counter once more before it
        // leaves.
        for (step = 1; playback.IsStartPlayBack; step++)
            Step(1, Step20ms);
        // Entries 0, 2, …, 54, then the last one; the step after finds nothing.
        Assert.Equal(30, step - 1);
        Assert.Equal(record.Poss1[55], playback.Dice[0].LocalPosition);
        Assert.Equal(record.Quaternions3[40], playback.Dice[2].LocalRotation);
        // Steps 9 and 10 are passed in one step, which rings once.
        Assert.Equal([5, 15], rung);
    }

    [Fact]
    public void ACompletionCallbackMayStartTheNextThrow()
    {
        ResultPlayBack playback = Live();
        DiceResultAsset next = Record([15, 15, 15], [3, 3, 3]);
        bool nextEnded = false;
        // The callback runs inside the ending step, so the playback must have finished its own
        // clean-up before the call, or it would wipe out the throw just started.
        playback.PlayBack(Record([5, 5, 5], [1, 1, 1]), 1, 1, 1, () => playback.PlayBack(next, 6, 6, 6, () => nextEnded = true));
        Step(6, Step20ms); // five entries, then the end, which starts the next
        Assert.True(playback.IsStartPlayBack);
        Assert.Same(next, playback.Curr);
        // The new throw has shown no entry yet; its first one comes with the next step.
        Assert.Equal(0, playback.FrameCount);
        PlayToTheEnd(playback);
        Assert.True(nextEnded);
        Assert.Equal([6, 6, 6], playback.Dice.Select(DiceFixture.TopPip));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndThePlaybackStillEnds()
    {
        ResultPlayBack playback = Live();
        playback.AudioEffect1 = () => throw new InvalidOperationException("no speaker");
        using var log = new LogCapture();
        playback.PlayBack(Record([6, 6, 6], [2, 2, 2], [2]), 2, 2, 2, () => throw new InvalidOperationException("no listener"));
        // Six entries and the closing step, the same count as without errors: the sound that
        // throws at step 2 neither stops nor delays the playback.
        Assert.Equal(7, PlayToTheEnd(playback));
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("no speaker"));
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("no listener"));
    }
}
