/*
 * Checks how a dice record stores what it is given: repeated SetData calls add to the pose and
 * collision lists but replace the faces and the name, and Readable exposes the stored lists by
 * index.
 */
using System.Numerics;
using Engine.Content;
using Tests.Shared;

namespace QxFrame.Tests.game;

public class DiceResultAssetTest : HeadlessTest
{
    [Fact]
    public void SetDataAppendsCopiesAndReadableViewsThePersistedLists()
    {
        DiceResultAsset record = DataAsset.CreateInstance<DiceResultAsset>();
        Assert.Null(record.OriginResult);
        // On a new record the views must be empty lists, not null.
        record.Readable();
        Assert.All(record.Poss, p => Assert.Empty(p));
        Assert.All(record.Quaternions, q => Assert.Empty(q));

        List<Vector3>[] pos = [[new(1, 2, 3)], [new(4, 5, 6), new(7, 8, 9)], []];
        List<Quaternion>[] qua = [[Quaternion.Identity], [Quaternion.Identity, Quaternion.Identity], []];
        List<int> hits = [3, 9];
        int[] faces = [6, 2, 4];
        record.SetData(pos, qua, hits, faces, "Recorder");
        record.SetData([[new(0, 0, 1)], [], []], [[Quaternion.Identity], [], []], [12], [1, 1, 1], "Again");
        // Changing the inputs after the calls shows that the record's lists are separate: Poss1
        // keeps two entries and 20 never appears among the collisions.
        pos[0].Add(Vector3.One);
        hits.Add(20);
        faces[0] = 5;

        Assert.Equal([new(1, 2, 3), new(0, 0, 1)], record.Poss1);
        Assert.Equal(2, record.Poss2.Count);
        Assert.Empty(record.Poss3);
        Assert.Equal(2, record.Quaternions1.Count);
        Assert.Equal([3, 9, 12], record.CollisionFrame);
        Assert.Equal([1, 1, 1], record.OriginResult);
        Assert.Equal("Again", record.RecorderName);
        record.Readable();
        // The views are the same list objects as the persisted ones, not copies of them.
        Assert.Same(record.Poss2, record.Poss[1]);
        Assert.Same(record.Quaternions3, record.Quaternions[2]);
    }
}
