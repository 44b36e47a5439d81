using System.Globalization;
using Engine;

/// <summary>
/// A red "FPS:" label in the upper left of the screen (from y 100), drawn with the immediate-mode GUI: the frames per
/// real second over the last <see cref="f_UpdateInterval"/> seconds, 0.00 until the first interval has passed.
/// </summary>
public class ShowFPS : Behaviour, IGuiHandler
{
    /// <summary>Seconds between rate computations.</summary>
    public float f_UpdateInterval = 0.5f;

    private float lastTime;
    private int frames;
    private float fps;
    private readonly GuiStyle _style = new() { FontSize = 40, TextColor = new Color(1, 0, 0, 1) };

    /// <summary>The last rate computed.</summary>
    public float Fps => fps;

    protected override void Start()
    {
        base.Start();
        lastTime = Time.RealtimeSinceStartup;
        frames = 0;
    }

    protected override void Update()
    {
        base.Update();
        frames++;
        float now = Time.RealtimeSinceStartup;
        if (now > lastTime + f_UpdateInterval)
        {
            fps = frames / (now - lastTime);
            frames = 0;
            lastTime = now;
        }
    }

    public void OnGui() => Gui.Label(new Rect(0, 100, 200, 200), "FPS:" + fps.ToString("f2", CultureInfo.InvariantCulture), _style);
}
