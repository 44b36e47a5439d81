namespace Engine.Animation;

/// <summary>
/// A call placed on a clip at a time: when playback passes <see cref="Time"/> the method <see cref="FunctionName"/> is
/// called on every behaviour of the animated object that has it. A method with one <c>int</c>, <c>float</c>,
/// <c>string</c> or <see cref="AnimationEvent"/> parameter receives the matching parameter of the event; a method
/// without parameters is called as well.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time;
    public string FunctionName = "";
    public int IntParameter;
    public float FloatParameter;
    public string StringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>An event that passes an integer.</summary>
    public static AnimationEvent WithInt(float time, string functionName, int value) =>
        new(time, functionName) { IntParameter = value };

    /// <summary>An event that passes a text.</summary>
    public static AnimationEvent WithString(float time, string functionName, string value) =>
        new(time, functionName) { StringParameter = value ?? "" };

    public override string ToString() => FunctionName + " @" + Time.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
