using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A component with animatable members that also writes the clip events it receives into a journal.</summary>
public class Dial : Behaviour
{
    public float Level;
    public bool Lit;
    public Color Tint { get; set; } = Color.White;
    public readonly List<string> Journal = new();

    public void OnKeyFrameI(int value) => Journal.Add("I" + value + "@" + Time.FrameCount);
    public void OnKeyFrameS(string value) => Journal.Add("S" + value + "@" + Time.FrameCount);
    private void Ping() => Journal.Add("ping@" + Time.FrameCount);
}

internal static class Clips
{
    /// <summary>A clip moving the root's local x from 0 to <paramref name="distance"/> over <paramref name="seconds"/>, linearly.</summary>
    public static AnimationClip MoveX(string name, float seconds, float distance, WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", typeof(Transform), "LocalPosition.X", Curve.Linear(0f, 0f, seconds, distance));
        return clip;
    }
}
