namespace Engine.Tweens;

/// <summary>
/// A change over time, computed from elapsed time: after <see cref="Delay"/> seconds it runs <see cref="Loops"/> passes
/// of <see cref="Duration"/> seconds each, so its state at any elapsed time is known exactly (see <see cref="Goto"/>).
/// Tweens are made by <see cref="Tweening"/> and the <c>Tween…</c> extension methods, set up with the <c>Set…</c> and
/// <c>On…</c> extensions, and advanced once per frame, after updates and routines, by scaled or unscaled frame time.
/// </summary>
/// <remarks>
/// <para>A tween made inside a frame (in an update, say) starts counting in the next frame; one made between frames
/// counts the next frame whole. The start value is read when the delay has passed, so tweens placed one after another
/// in a <see cref="Sequence"/> start where the previous one ended.</para>
/// <para>Ending: a tween that runs to its end is <see cref="IsComplete"/> and calls its complete callback; one stopped
/// early by <see cref="Kill"/> (or because its engine-object target was destroyed) is <see cref="IsKilled"/> and calls
/// its kill callback. Exactly one of the two happens, once. Callback exceptions are logged and the frame goes on.</para>
/// <para>Main thread only.</para>
/// </remarks>
public abstract class Tween
{
    private bool _started;

    private protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
        TweenSystem.Current.Add(this);
    }

    #region Settings

    /// <summary>What the tween animates, for <see cref="Tweening.Kill"/>; tweens of an engine object die with it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the first pass starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of passes; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>The easing of each pass (out-quad unless set). A sequence runs its own timeline linearly.</summary>
    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>A keyframe curve used instead of <see cref="Ease"/> when set.</summary>
    public Curve? EaseCurve { get; internal set; }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Advances with unscaled frame time (runs at time scale 0).</summary>
    public bool UsesUnscaledTime { get; internal set; }

    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    #endregion

    #region State

    /// <summary>Seconds since the tween began, delay included.</summary>
    public float Elapsed { get; private protected set; }

    /// <summary>Delay plus all passes; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>The delay is over and the start value was taken.</summary>
    public bool IsStarted => _started;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Part of a <see cref="Sequence"/>, which drives it.</summary>
    public bool IsNested => Parent is not null;

    internal Sequence? Parent;

    /// <summary>The frame in which the tween was made before the tween pass; it does not advance in that pass.</summary>
    internal int HoldFrame = -1;

    #endregion

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (an endless tween to the end of its
    /// current pass) and ends complete; without, it stays where it is and ends killed. Nothing happens to a tween that
    /// has already ended. A tween inside a sequence is only taken out of it (no callback).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (Parent is not null)
        {
            IsKilled = true;
            return;
        }
        if (!complete)
        {
            IsKilled = true;
            OnKilled();
            Invoke(KillCallback);
            return;
        }
        if (Loops >= 0)
        {
            Render(TotalDuration);
        }
        else
        {
            StartIfNeeded();
            bool backward = LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;
            ApplyAt(backward ? 0f : Duration, CompletedLoops, true);
            Invoke(UpdateCallback);
        }
        if (IsActive)
            Finish();
    }

    /// <summary>Jumps to its end and completes: <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>
    /// Moves to <paramref name="elapsed"/> seconds (delay included) and applies the value there, at once; reaching the end
    /// completes the tween. Frames then go on from there. Does nothing once the tween has ended; a tween inside a sequence
    /// is moved by moving the sequence.
    /// </summary>
    public void Goto(float elapsed)
    {
        if (Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence moves with its sequence.");
        if (!IsActive)
            return;
        if (Render(MathF.Max(0f, elapsed)) && IsActive)
            Finish();
    }

    /// <summary>One frame of the tween pass.</summary>
    internal void Step(float deltaTime)
    {
        if (Render(Elapsed + deltaTime) && IsActive)
            Finish();
    }

    /// <summary>Target destroyed: ends killed.</summary>
    internal void KillBecauseTargetIsGone() => Kill();

    /// <summary>
    /// Applies the state at <paramref name="elapsed"/> without ending the tween; true when that is the end of the last pass.
    /// Before the delay has first passed nothing is applied.
    /// </summary>
    internal bool Render(float elapsed)
    {
        Elapsed = elapsed;
        if (!_started)
        {
            if (elapsed < Delay)
                return false;
            StartIfNeeded();
        }
        float local = MathF.Max(0f, elapsed - Delay);
        int loops = Loops;
        bool end;
        int cycle;
        float within;
        if (loops >= 0 && local >= Duration * loops)
        {
            end = true;
            cycle = Math.Max(loops - 1, 0);
            within = Duration;
        }
        else if (Duration <= 0f)
        {
            end = false;
            cycle = 0;
            within = 0f;
        }
        else
        {
            end = false;
            cycle = (int)MathF.Floor(local / Duration);
            within = local - cycle * Duration;
        }
        CompletedLoops = end ? loops : cycle;
        bool backward = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        ApplyAt(backward ? Duration - within : within, cycle, end);
        Invoke(UpdateCallback);
        return end;
    }

    /// <summary>Puts the tween back to its start, for a sequence that restarts.</summary>
    internal virtual void Rewind()
    {
        if (_started)
            Render(0f);
        Elapsed = 0f;
    }

    /// <summary>Takes the start value (once, when the delay has passed).</summary>
    private protected abstract void Startup();

    /// <summary>Applies the value at <paramref name="position"/> seconds into the pass numbered <paramref name="cycle"/>.</summary>
    private protected abstract void ApplyAt(float position, int cycle, bool atEnd);

    /// <summary>Called once when the tween is killed, before its kill callback.</summary>
    private protected virtual void OnKilled() { }

    private void StartIfNeeded()
    {
        if (_started)
            return;
        _started = true;
        Startup();
    }

    private void Finish()
    {
        IsComplete = true;
        Invoke(CompleteCallback);
    }

    internal static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Marks a nested tween ended together with its sequence.</summary>
    internal void EndWithParent() => IsKilled = true;
}
