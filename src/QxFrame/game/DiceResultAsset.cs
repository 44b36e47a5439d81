using System.Numerics;
using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// A recorded throw of three dice: each die's local position and rotation, one entry per physics step from the first
/// step of the recording to the last step in which that die moved, the steps at which a die struck something, and the
/// face each die shows at the end. <see cref="ResultPlayBack"/> replays it.
/// </summary>
/// <remarks>
/// Entry k of a die's lists is its pose in step k of the recording, also for a die that rests between moves, so the
/// three dice stay in step when replayed; a die whose lists are shorter than the others' rests from its last entry on.
/// </remarks>
public class DiceResultAsset : DataAsset
{
    public List<Vector3> Poss1 = new();
    public List<Vector3> Poss2 = new();
    public List<Vector3> Poss3 = new();
    public List<Quaternion> Quaternions1 = new();
    public List<Quaternion> Quaternions2 = new();
    public List<Quaternion> Quaternions3 = new();

    /// <summary>Step numbers at which a die struck something, ascending, without duplicates.</summary>
    public List<int> CollisionFrame = new();

    /// <summary>The face (1 to 6) each die shows at the end of the recording; made by <see cref="SetData"/>.</summary>
    public int[]? OriginResult;

    /// <summary>Name of the object that made the recording; nothing reads it back.</summary>
    [SerializeField]
    private string _name = "";

    /// <summary>
    /// Seconds of one recorded step (the fixed step the recording ran at); 0 in records that do not say, which replay
    /// one entry per physics step.
    /// </summary>
    public float FixedDeltaTime;

    /// <summary>Run-time view of <see cref="Poss1"/> to <see cref="Poss3"/>, filled by <see cref="Readable"/>.</summary>
    [NonSerialized]
    public List<Vector3>[] Poss = new List<Vector3>[3];

    /// <summary>Run-time view of <see cref="Quaternions1"/> to <see cref="Quaternions3"/>, filled by <see cref="Readable"/>.</summary>
    [NonSerialized]
    public List<Quaternion>[] Quaternions = new List<Quaternion>[3];

    /// <summary>The name of the recording object, as <see cref="SetData"/> stored it.</summary>
    public string RecorderName => _name;

    /// <summary>
    /// Appends copies of the three dice's poses and of the collision steps to what the record holds, and makes
    /// <see cref="OriginResult"/> from <paramref name="result"/>[0..2]. Meant for a fresh record.
    /// </summary>
    public void SetData(List<Vector3>[] pos, List<Quaternion>[] qua, List<int> collisionFrames, int[] result, string name)
    {
        ArgumentNullException.ThrowIfNull(pos);
        ArgumentNullException.ThrowIfNull(qua);
        ArgumentNullException.ThrowIfNull(collisionFrames);
        ArgumentNullException.ThrowIfNull(result);
        OriginResult = [result[0], result[1], result[2]];
        _name = name ?? "";
        List<Vector3>[] poss = [Poss1, Poss2, Poss3];
        List<Quaternion>[] quas = [Quaternions1, Quaternions2, Quaternions3];
        for (int i = 0; i < 3; i++)
        {
            poss[i].AddRange(pos[i]);
            quas[i].AddRange(qua[i]);
        }
        CollisionFrame.AddRange(collisionFrames);
    }

    /// <summary>Points the run-time views at the persisted lists (no copies); calling it again is harmless.</summary>
    public void Readable()
    {
        Poss[0] = Poss1;
        Poss[1] = Poss2;
        Poss[2] = Poss3;
        Quaternions[0] = Quaternions1;
        Quaternions[1] = Quaternions2;
        Quaternions[2] = Quaternions3;
    }
}
