using System.Globalization;
using Engine;

namespace QxFrame;

/// <summary>Draws the frame rate and the count of live framework objects in the corner, measured every half second of real time.</summary>
public class FpsTips : Behaviour, IGuiHandler
{
    /// <summary>Seconds between measurements; 0.5.</summary>
    public float updateInterval = 0.5f;

    private float lastInterval;
    private int frames;

    /// <summary>What the box shows: "FPS:" rate " CT:" count, or "Pause CT:" count while the game is paused.</summary>
    public string displayText { get; private set; } = "";

    public Rect boxRect = new(1, 1, 140, 24);

    private readonly GuiStyle _style = new() { FontSize = 16, Alignment = TextAnchor.MiddleLeft, Background = new Color(0.1f, 0.1f, 0.1f, 0.7f) };

    protected override void Start()
    {
        base.Start();
        lastInterval = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        frames++;
        float now = Time.RealtimeSinceStartup;
        if (now <= lastInterval + updateInterval)
            return;
        int fps = (int)Math.Round(frames / (now - lastInterval), MidpointRounding.ToEven);
        lastInterval = now;
        frames = 0;
        string count = ObjectCounter.GetObjectCount().ToString(CultureInfo.InvariantCulture);
        displayText = Time.TimeScale != 0 ? "FPS:" + fps.ToString(CultureInfo.InvariantCulture) + " CT:" + count : "Pause CT:" + count;
    }

    public void OnGui()
    {
        Gui.Depth = 2;
        Gui.Color = Color.Red;
        Gui.Box(boxRect, displayText, _style);
    }
}
