namespace QxFrame;

/// <summary>Three wanted faces and a duration for whoever drives a throw; set in templates or by scripts.</summary>
public class DiceResult : QxBehaviour
{
    public int Result1;
    public int Result2;
    public int Result3;

    /// <summary>Seconds.</summary>
    public float AnimTime = 3;
}
