using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// Owns the game's time scale: sets the engine's, pauses and resumes at once or by fading over real seconds, and applies
/// a temporary scale that fades back to 1 by itself. Fades step with the manager's own real frame time, so they run
/// while the game is paused. A service registered under its own type. Main thread only.
/// </summary>
/// <remarks>
/// Scales are kept within 0 to 3; at or below 0.001 the game counts as paused and <see cref="Scale"/> reads 0. A fade
/// target outside the bounds is taken at the bound, and a fade over no time (0 or less) is an instant change.
/// </remarks>
public class CustomTimeManager : ServiceBehaviour, IService
{
    private const float PauseThreshold = 0.001f;
    private const string FadeRoutine = "FadeStepper";

    private bool _isPaused;
    private bool _isFading;
    private bool _willPause;
    private float _scale = 1;
    private float fadeTarget;
    private float _deltaTime;
    private float lastRealTime;
    private readonly float maxScale = 3;
    private readonly float minScale = 0;
    private bool fadeRising;
    private Routine? recoverRoutine;

    public bool IsPaused => _isPaused;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading => _isFading;

    /// <summary>True while a fade towards a pause runs.</summary>
    public bool WillPause => _willPause;

    /// <summary>Real seconds between the last two frames, as the manager measured them.</summary>
    public float DeltaTime => _deltaTime;

    /// <summary>
    /// The scale as the manager knows it. Setting clamps to 0..3 and sets the engine's time scale to the clamped value; at
    /// or below 0.001 the game is paused, this reads 0 and a pending pause is done (the engine keeps the small value).
    /// </summary>
    public float Scale
    {
        get => _scale;
        set
        {
            float v = value < minScale ? minScale : Math.Min(value, maxScale);
            _scale = v;
            Time.TimeScale = v;
            _isPaused = v <= PauseThreshold;
            if (_isPaused)
            {
                _willPause = false;
                _scale = 0;
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        Scale = Time.TimeScale;
        StartRoutine(nameof(UpdateDeltaTime));
    }

    /// <summary>Registers the manager under its own type and ends without waiting a frame.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService<CustomTimeManager>(this);
        yield break;
    }

    /// <summary>
    /// Fades the scale to <paramref name="scale"/> (taken within 0..3) over <paramref name="time"/> real seconds, replacing
    /// a running fade. A time of 0 or less sets the scale at once.
    /// </summary>
    public void FadeTo(float scale, float time)
    {
        StopFade();
        float target = scale < minScale ? minScale : Math.Min(scale, maxScale);
        if (!(time > 0))
        {
            Scale = target;
            _willPause = false;
            return;
        }
        fadeTarget = target;
        // A target at the pause threshold is reached as 0, which is what the setter stores there; the rate heads
        // there too, or a fade from a pause could climb past the target and never arrive.
        float reached = target <= PauseThreshold ? 0 : target;
        fadeRising = reached - _scale > 0;
        StartRoutine(FadeRoutine, (reached - _scale) / time);
    }

    /// <summary>Pauses at once for a time of 0, else fades to 0 over <paramref name="time"/> real seconds.</summary>
    public void Pause(float time)
    {
        if (EngineMath.Approximately(time, 0))
        {
            _willPause = false;
            StopFade();
            Scale = 0;
        }
        else
        {
            _willPause = true;
            FadeTo(0, time);
        }
    }

    /// <summary>Goes to <paramref name="scale"/> at once for a time of 0, else by a fade; cancels a pending recovery of <see cref="AutoPlay"/>.</summary>
    public void Play(float time, float scale)
    {
        if (EngineMath.Approximately(time, 0))
        {
            StopFade();
            Scale = scale;
        }
        else
        {
            FadeTo(scale, time);
        }
        if (recoverRoutine is not null)
            StopRoutine(recoverRoutine);
    }

    /// <summary>Resumes when paused or pausing, else pauses.</summary>
    public void TogglePause(float time, float playScale)
    {
        StopFade();
        if (_willPause)
        {
            _willPause = false;
            Play(time, playScale);
        }
        else if (!_isPaused)
        {
            _willPause = true;
            Pause(time);
        }
        else
        {
            _willPause = false;
            Play(time, playScale);
        }
    }

    /// <summary>
    /// Plays at <paramref name="scale"/>, then, <paramref name="time"/> + <paramref name="scaleDuration"/> unscaled seconds
    /// later, fades back to 1 over 0.3 seconds. A later call replaces the pending recovery.
    /// </summary>
    public void AutoPlay(float time, float scale, float scaleDuration)
    {
        Play(time, scale);
        if (recoverRoutine is not null)
            StopRoutine(recoverRoutine);
        recoverRoutine = StartRoutine(Recover(time + scaleDuration));
    }

    private void StopFade()
    {
        StopRoutine(FadeRoutine);
        _isFading = false;
    }

    private IEnumerator FadeStepper(float rate)
    {
        _isFading = true;
        bool arrived;
        do
        {
            Scale = _scale + rate * _deltaTime;
            arrived = fadeRising ? _scale >= fadeTarget : _scale <= fadeTarget;
            yield return null;
        }
        while (!arrived);
        Scale = fadeTarget;
        _isFading = false;
        _willPause = false;
    }

    private IEnumerator Recover(float delay)
    {
        yield return null;
        while (true)
        {
            delay -= Time.UnscaledDeltaTime;
            if (delay < 0)
            {
                FadeTo(1, 0.3f);
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator UpdateDeltaTime()
    {
        while (true)
        {
            float now = Time.RealtimeSinceStartup;
            _deltaTime = now - lastRealTime;
            lastRealTime = now;
            yield return null;
        }
    }
}
