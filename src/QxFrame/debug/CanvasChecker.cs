using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The canvas rebuild check: while it is on, a transparent <see cref="CanvasTesterImage"/> sits on every canvas under
/// watch, and once per frame, just before the canvases render, every canvas holding an element that moved or changed
/// its geometry blinks (alpha 1, 0, 1, 0, 1 over five frames). Main thread only.
/// </summary>
public static class CanvasChecker
{
    /// <summary>The transparent image on a watched canvas that blinks the canvas through a canvas group.</summary>
    public class CanvasTesterImage : Image
    {
        /// <summary>The blink step; 0 while idle.</summary>
        public int tipUpdate;

        /// <summary>The canvas group the image added itself; none when the object had one.</summary>
        public CanvasGroup? myGroup;

        protected override void Awake()
        {
            base.Awake();
            Color = new Color(0, 0, 0, 0);
            RaycastTarget = false;
        }

        /// <summary>The canvas group on the image's object, added (and remembered) when there is none.</summary>
        public CanvasGroup getGroup()
        {
            if (GetComponent<CanvasGroup>() is { } group)
                return group;
            myGroup = SceneObject.AddComponent<CanvasGroup>();
            return myGroup;
        }

        /// <summary>Starts a blink unless one is running.</summary>
        public void startTipsAnim()
        {
            if (tipUpdate == 0)
                tipUpdate = 1;
        }

        protected override void Update()
        {
            base.Update();
            if (tipUpdate == 0)
                return;
            CanvasGroup group = getGroup();
            group.Alpha = tipUpdate % 2 == 1 ? 1 : 0;
            tipUpdate++;
            if (tipUpdate > 5)
            {
                group.Alpha = 1;
                tipUpdate = 0;
            }
        }

        protected override void OnDestroy()
        {
            if (EngineObject.IsAlive(myGroup))
                Destroy(myGroup);
            base.OnDestroy();
        }
    }

    private static readonly CanvasCheck s_check = new();

    /// <summary>The tester images of the running check; none while it is off.</summary>
    public static List<CanvasTesterImage>? testerImages => s_check.TesterImages;

    /// <summary>
    /// Switches the check on (again) for every canvas on the active objects but <paramref name="ingro"/>. A canvas whose
    /// object already carries a graphic cannot take a tester image and does not blink; canvases made later are not watched.
    /// </summary>
    public static void enableCanvasCheck(Canvas? ingro) => s_check.Enable(ingro);

    /// <summary>Switches the check off, destroying its tester images; nothing when it is off.</summary>
    public static void disableCanvasCheck() => s_check.Disable();

    /// <summary>The per-frame test, run just before the canvases render.</summary>
    public static void checkCanvases() => s_check.Check();
}

/// <summary>One canvas rebuild check: its tester images and its scratch list.</summary>
internal sealed class CanvasCheck
{
    private readonly List<CanvasRenderer> rendererBuffer = new();

    public List<CanvasChecker.CanvasTesterImage>? TesterImages { get; private set; }

    public void Enable(Canvas? ingro)
    {
        Disable();
        TesterImages = new List<CanvasChecker.CanvasTesterImage>();
        Canvas.WillRenderCanvases += Check;
        foreach (Canvas canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            if (canvas == ingro || canvas.GetComponent<Graphic>() is not null)
                continue;
            TesterImages.Add(canvas.SceneObject.AddComponent<CanvasChecker.CanvasTesterImage>());
        }
    }

    public void Disable()
    {
        if (TesterImages is null)
            return;
        foreach (CanvasChecker.CanvasTesterImage image in TesterImages)
        {
            if (EngineObject.IsAlive(image))
                EngineObject.Destroy(image);
        }
        TesterImages = null;
        Canvas.WillRenderCanvases -= Check;
    }

    public void Check()
    {
        foreach (Canvas canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            rendererBuffer.Clear();
            rendererBuffer.AddRange(canvas.GetComponentsInChildren<CanvasRenderer>());
            bool moved = false;
            foreach (CanvasRenderer r in rendererBuffer)
            {
                if (r.HasMoved && r.GetComponent<Graphic>() is { } g && g.Canvas == canvas
                    && g is not CanvasChecker.CanvasTesterImage)
                {
                    moved = true;
                    break;
                }
            }
            if (moved && canvas.GetComponent<CanvasChecker.CanvasTesterImage>() is { } tester)
                tester.startTipsAnim();
        }
    }
}
