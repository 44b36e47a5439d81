/*
 * Checks how a die's top face is read from its Euler angles, first on posed dice and then on bare
 * angles. The cases centre on the one-degree tolerance, on angles that wrap just below 360, and on
 * the rule that a zero in the face table can leave an axis free. The last test holds both
 * recorders to the same reading.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests.game;

public class ResultAngleTest : HeadlessTest
{
    /// <summary>
    /// Gives 6 faces × 3 × 3 tilts = 54 cases; 0.4 degrees stays inside the one-degree tolerance on
    /// either side.
    /// </summary>
    public static TheoryData<int, float, float> Poses()
    {
        var data = new TheoryData<int, float, float>();
        for (int face = 1; face <= 6; face++)
            foreach (float tiltX in new[] { -0.4f, 0f, 0.4f })
                foreach (float tiltZ in new[] { -0.4f, 0f, 0.4f })
                    data.Add(face, tiltX, tiltZ);
        return data;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ADieLyingOnAFaceReadsThatFaceWithSlightTiltsAboutXAndZ(int face, float tiltX, float tiltZ)
    {
        Vector3 rest = DiceFixture.FaceEuler[face - 1];
        SceneObject die = DiceFixture.Die("Die");
        die.Transform.LocalEulerAngles = rest + new Vector3(tiltX, 0, tiltZ);
        Assert.Equal(face, ResultAngle.FindResult(die.Transform));
        // Finds the face by direction instead of angles, as an independent check that the
        // fixture's rest rotations are right.
        Assert.Equal(face, DiceFixture.TopPip(die.Transform)); // the table agrees with the face that looks up
        // A turn on the table shows the same face.
        die.Transform.LocalRotation = Rotation.Euler(0, 137, 0) * die.Transform.LocalRotation;
        Assert.Equal(face, ResultAngle.FindResult(die.Transform));
    }

    [Fact]
    public void TheEngineReadsSlightNegativeTiltsJustUnder360AndNeverAnXOf180()
    {
        // What the face table has to cope with.
        Vector3 tilted = Rotation.ToEuler(Rotation.Euler(-0.4f, 0, 90));
        Assert.Equal(359.6f, tilted.X, 3);
        Assert.Equal(90f, tilted.Z, 3);
        // Half a turn about X comes back as half a turn about Y and Z, the same rotation in other
        // angles, so face 4 has to be recognised by a Z of 180 with X near 0.
        Vector3 flipped = Rotation.ToEuler(Rotation.Euler(180, 0, 0));
        Assert.Equal((0f, 180f, 180f), (MathF.Round(flipped.X, 3), MathF.Round(flipped.Y, 3), MathF.Round(flipped.Z, 3)));
        // Faces 4, 5 and 6 with that tilt were read as face 2.
        Assert.Equal(6, ResultAngle.FindResult(tilted));
        Assert.Equal(4, ResultAngle.FindResult(new Vector3(359.6f, 0, 180)));
        Assert.Equal(5, ResultAngle.FindResult(new Vector3(359.6f, 0, 269.6f)));
        Assert.Equal(2, ResultAngle.FindResult(new Vector3(359.6f, 0, 0.3f)));
        Assert.Equal(2, ResultAngle.FindResult(new Vector3(359.6f, 0, 359.6f)));
        // A die on face 3 tilted slightly about Z has a Z just under 360, which face 2's (0, 360) would take.
        Assert.Equal(3, ResultAngle.FindResult(new Vector3(270.4f, 0, 359.6f)));
    }

    /// <summary>
    /// A result of 0 means no face, as for a die leaning at 45 degrees. With X near 90 or 270 the Z
    /// angle does not matter: 270.9 with a Z of 77 still reads 3.
    /// </summary>
    [Theory]
    [InlineData(89.5f, 123, 0.7f, 1)]
    [InlineData(1.0f, 40, 359.2f, 2)]
    [InlineData(45, 0, 45, 0)]
    [InlineData(270.9f, 10, 77, 3)]
    [InlineData(0, 0, 135, 0)]
    public void EulerAnglesReadAsTheTableSays(float x, float y, float z, int face) =>
        Assert.Equal(face, ResultAngle.FindResult(new Vector3(x, y, z)));

    /// <summary>
    /// A zero is free only beside a non-zero partner: (91, 50) matches (90, 0), but against (0, 0)
    /// a Z of 1.0001 already fails.
    /// </summary>
    [Theory]
    [InlineData(91, 50, 90, 0, true)]
    [InlineData(91.0001f, 50, 90, 0, false)]
    [InlineData(1, 1, 0, 0, true)]
    [InlineData(1, 1.0001f, 0, 0, false)]
    [InlineData(123, 89, 0, 90, true)] // a 0 leaves X free
    [InlineData(123, 88.9f, 0, 90, false)]
    [InlineData(359, 359, 360, 360, true)]
    public void MatchIsInclusiveAtOneDegreeAndTreatsAZeroAsFree(float mx, float mz, float rx, float rz, bool matches) =>
        Assert.Equal(matches, ResultAngle.Match(new Vector2(mx, mz), new Vector2(rx, rz)));

    [Fact]
    public void TheRecordersReadFacesByTheSameRule()
    {
        var die = new SceneObject("Die");
        die.Transform.LocalEulerAngles = new Vector3(-0.4f, 0, 180);
        Assert.Equal(4, CreateResult.FindResult(die.Transform));
        Assert.Equal(4, CreatLuckyDiceResult.FindResult(die.Transform));
        Assert.True(CreateResult.Match(new Vector2(90, 7), new Vector2(90, 0)));
    }
}
