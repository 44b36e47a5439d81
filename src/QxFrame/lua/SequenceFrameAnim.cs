using Engine;
using Engine.Content;
using Engine.UI;

namespace QxLua;

/// <summary>
/// Flips the sprite of the UI image on the same object through <see cref="spritesList"/>, one frame every
/// <see cref="stepInterval"/> seconds of scaled time, looping.
/// </summary>
public class SequenceFrameAnim : Behaviour
{
    /// <summary>The frames.</summary>
    public List<Sprite?> spritesList = new();

    /// <summary>Seconds per frame.</summary>
    public float stepInterval = 0.5f;

    private Image? image;
    private int frameIndex;
    private float elapsed;

    /// <summary>The frame shown last.</summary>
    public int FrameIndex => frameIndex;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (spritesList.Count == 0)
            Log.Error("没有添加序列帧！！！");
    }

    protected override void OnEnable() => Reset();

    /// <summary>Back to frame 0 with no time elapsed; the image keeps its sprite until the next step.</summary>
    public void Reset()
    {
        frameIndex = 0;
        elapsed = 0f;
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed > stepInterval)
        {
            elapsed = 0f;
            Play(frameIndex + 1);
        }
    }

    /// <summary>Shows frame <paramref name="iFrame"/> (out of range: frame 0); with no frames nothing changes.</summary>
    public void Play(int iFrame)
    {
        if (spritesList.Count == 0)
            return;
        if (iFrame < 0 || iFrame >= spritesList.Count)
            iFrame = 0;
        if (image is not null)
            image.Sprite = spritesList[iFrame];
        frameIndex = iFrame;
    }
}
