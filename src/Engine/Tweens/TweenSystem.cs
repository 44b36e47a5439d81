/*
 * Keeps the list of tweens and steps them in AfterUpdate; the Tween constructor registers each new
 * one through Add. Ended tweens, and those since placed in a sequence, stay listed until a
 * clean-up, so each loop filters them out. Kill and KillAll may be called from callbacks while a
 * pass is running, and the clean-up then waits for the pass to finish.
 */
namespace Engine.Tweens;

/// <summary>The tween pass: advances every running top-level tween once per frame, after updates, routines and animations.</summary>
internal sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    private int _lastPassFrame;
    private bool _inPass;

    /// <summary>
    /// One frame back, so a tween made in the current frame counts as made before its pass.
    /// </summary>
    private TweenSystem() => _lastPassFrame = Time.FrameCount - 1;

    public static TweenSystem Current => EngineWorld.Current.GetService(() => new TweenSystem());

    public int Order => 200;

    public void Add(Tween tween)
    {
        // Made inside a frame before this pass: the frame's time passed before the tween existed.
        tween.HoldFrame = Time.FrameCount > _lastPassFrame ? Time.FrameCount : -1;
        _tweens.Add(tween);
    }

    public void AfterUpdate()
    {
        int frame = Time.FrameCount;
        // Set before the early return and before any callback, since Add compares against it.
        _lastPassFrame = frame;
        if (_tweens.Count == 0)
            return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        _inPass = true;
        try
        {
            int count = _tweens.Count; // tweens made by callbacks wait for the next pass
            for (int i = 0; i < count; i++)
            {
                Tween t = _tweens[i];
                // Checked at each turn, because a callback of an earlier tween may have ended this
                // one or put it in a sequence.
                if (!t.IsActive || t.IsNested || t.HoldFrame == frame)
                    continue;
                try
                {
                    if (t.Target is EngineObject target && target.IsDestroyed)
                        t.KillBecauseTargetIsGone();
                    else
                        t.Step(t.UsesUnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    // Ending the tween keeps it from throwing again every frame.
                    t.Kill();
                }
            }
        }
        finally
        {
            _inPass = false;
        }
        _tweens.RemoveAll(static t => !t.IsActive || t.IsNested);
    }

    /// <summary>Ends the running top-level tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        int killed = 0;
        // Walks a copy, because callbacks run by Kill may make tweens and so change the list.
        foreach (Tween t in Snapshot())
        {
            if (t.IsActive && !t.IsNested && Equals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        Compact();
        return killed;
    }

    public int KillAll(bool complete)
    {
        int killed = 0;
        foreach (Tween t in Snapshot())
        {
            if (t.IsActive && !t.IsNested)
            {
                t.Kill(complete);
                killed++;
            }
        }
        Compact();
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (Tween t in _tweens)
            if (t.IsActive && !t.IsNested && Equals(t.Target, target))
                return true;
        return false;
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
                if (t.IsActive && !t.IsNested)
                    n++;
            return n;
        }
    }

    private Tween[] Snapshot() => _tweens.ToArray();

    private void Compact()
    {
        // Removing entries during a pass would shift the indices AfterUpdate is walking and leave
        // its count too high; the pass cleans up itself at its end.
        if (!_inPass)
            _tweens.RemoveAll(static t => !t.IsActive || t.IsNested);
    }

    /// <summary>
    /// Drops the tweens without killing them, so no kill callbacks run.
    /// </summary>
    public void Shutdown() => _tweens.Clear();
}
