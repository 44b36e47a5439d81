using System.Collections;
using Engine;
using Engine.UI;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// The demo's stage transition, handed to the stage runner in place of the framework's: when a switch is asked for, a dark cover fades in over every
/// stage, the runner waits until it covers the screen (<see cref="IsPrepared"/>), and once the new stage has entered the
/// cover fades out. While it shows it takes every touch, so nothing is clicked twice during a switch.
/// </summary>
public sealed class DemoFadeTransition : Behaviour, ITransition
{
    /// <summary>Seconds of each fade.</summary>
    public const float FadeSeconds = 0.25f;

    private Image _cover = null!;
    private float _alpha;
    private float _goal;

    /// <summary>The cover's opacity now, from 0 to 1.</summary>
    public float Alpha => _alpha;

    /// <summary>Adds the transition's canvas under <paramref name="parent"/>; it hands itself to the stage runner once there is one.</summary>
    public static DemoFadeTransition Build(Transform parent)
    {
        var root = new SceneObject("StageTransition", typeof(RectTransform));
        root.Transform.SetParent(parent, false);
        root.AddComponent<Canvas>()!.SortingOrder = 180;
        root.AddComponent<QxPlugins.QxGraphicRaycaster>();
        DemoScreenFit.Apply(root);
        var cover = new SceneObject("Cover", typeof(RectTransform));
        cover.Transform.SetParent(root.Transform, false);
        ((RectTransform)cover.Transform).StretchToParent();
        DemoFadeTransition t = root.AddComponent<DemoFadeTransition>();
        t._cover = cover.AddComponent<Image>();
        t.Paint();
        return t;
    }

    protected override void Update()
    {
        // In place of the framework's own, which never holds a switch and shows nothing.
        if (Services.GetService<IStageRunner>() is StageRunner runner && runner.Transition != this)
            runner.Transition = this;
        if (_alpha == _goal)
            return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        _alpha = _goal > _alpha ? MathF.Min(_goal, _alpha + step) : MathF.Max(_goal, _alpha - step);
        Paint();
    }

    private void Paint()
    {
        _cover.Color = new Color(0.04f, 0.05f, 0.08f, _alpha);
        _cover.SceneObject.SetActive(_alpha > 0 || _goal > 0);
    }

    /// <summary>Whether the cover is all there, so the old stage may go.</summary>
    public bool IsPrepared
    {
        get => _goal == 0 || _alpha >= 1;
        set { }
    }

    public bool Loaded { get; set; } = true;

    public bool Enable { get; set; } = true;

    public string? txtContent { get; set; }

    public bool OnlyNeedRealyTime { get; set; }

    /// <summary>No wait of its own: the runner waits for the cover through <see cref="IsPrepared"/>.</summary>
    public float ShowAnimTime => 0;

    public event TransitionHandler? EventRaise;

    public IEnumerator Initialize()
    {
        yield break;
    }

    public void Show()
    {
        _goal = 1;
        Paint();
    }

    public void Hide() => _goal = 0;

    /// <summary>Fades in when a switch is asked for, out when the new stage is in.</summary>
    public void NotifyStageStep(STAGE_STEP step)
    {
        if (step == STAGE_STEP.STAGE_STEP_INIT)
            Show();
        else if (step == STAGE_STEP.STAGE_STEP_END)
            Hide();
        EventRaise?.Invoke(step);
    }
}
