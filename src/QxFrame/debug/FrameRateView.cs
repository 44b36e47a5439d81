using System.Globalization;
using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The debug panel's frame-rate read-out: the average frame rate of the frames since the last refresh in
/// <see cref="txt_fps"/>, and for the frames over the budget (1 ÷ the target frame rate, 1/60 s without a target) the
/// average and largest excess in milliseconds in <see cref="txt_over"/> ("12/40(ms)"). The texts refresh every
/// <see cref="refreshInterval"/> seconds of game time; the counters start again every 201 frames and on the reset button.
/// </summary>
public class FrameRateView : Behaviour
{
    public float frameTime;
    public int frameCount;
    public float overTimeSum;
    public float overTimeMax;
    public int overCount;
    public int totalFrames;

    /// <summary>Seconds of summed frame time between text refreshes.</summary>
    public float refreshInterval = 0.3f;

    public Text? txt_fps;
    public Text? txt_over;
    public Image? background;
    public Button? btn_reset;

    protected override void Start()
    {
        base.Start();
        btn_reset?.OnClick.AddListener(resetStats);
    }

    protected override void Update()
    {
        base.Update();
        frameCount++;
        totalFrames++;
        float dt = Time.DeltaTime;
        frameTime += dt;
        // No target (or 0, which would make every frame fit) falls back to 60 frames a second.
        int target = Time.TargetFrameRate;
        float budget = target > 0 ? 1f / target : 0.016666668f;
        if (dt > budget)
        {
            float excess = dt - budget;
            overTimeMax = MathF.Max(overTimeMax, excess);
            overCount++;
            overTimeSum += excess;
        }
        if (frameTime > refreshInterval)
            refreshText();
        if (totalFrames > 200)
            resetStats();
    }

    /// <summary>Shows or hides the reset button and switches the background on or off.</summary>
    public void setInteractable(bool v)
    {
        if (btn_reset is not null)
            btn_reset.SceneObject.SetActive(v);
        if (background is not null)
            background.Enabled = v;
    }

    /// <summary>Zeroes every counter; <see cref="refreshInterval"/> stays.</summary>
    public void resetStats()
    {
        frameTime = 0;
        frameCount = 0;
        overTimeSum = 0;
        overTimeMax = 0;
        overCount = 0;
        totalFrames = 0;
    }

    /// <summary>
    /// Writes the rate of the frames since the last refresh and the excess so far (0/0(ms) while no frame was over
    /// budget), then starts the next refresh period.
    /// </summary>
    public void refreshText()
    {
        if (frameCount <= 0 || frameTime <= 0)
            return;
        float fps = 1f / (frameTime / frameCount);
        int average = overCount > 0 ? (int)(overTimeSum / overCount * 1000) : 0;
        int largest = (int)(overTimeMax * 1000);
        if (txt_fps is not null)
            txt_fps.Value = fps.ToString("N1", CultureInfo.InvariantCulture);
        if (txt_over is not null)
            txt_over.Value = average.ToString(CultureInfo.InvariantCulture) + "/" + largest.ToString(CultureInfo.InvariantCulture) + "(ms)";
        frameTime = 0;
        frameCount = 0;
    }
}
