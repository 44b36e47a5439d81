namespace Engine.Animation;

/// <summary>Time arithmetic shared by the players of clips: wrapping, and events passed between two play times.</summary>
internal static class ClipPlayback
{
    // A frame that spans more passes than this fires the events of the last ones only.
    private const int MaxPassesPerStep = 64;

    public static WrapMode Resolve(WrapMode own, AnimationClip? clip)
    {
        if (own != WrapMode.Default)
            return own;
        return clip is null || clip.WrapMode == WrapMode.Default ? WrapMode.Once : clip.WrapMode;
    }

    public static bool Repeats(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The clip time shown at play time <paramref name="t"/> (seconds since the start of play).</summary>
    public static float SampleTime(float t, float length, WrapMode mode)
    {
        if (length <= 0f)
            return 0f;
        return mode switch
        {
            WrapMode.Loop => EngineMath.Repeat(t, length),
            WrapMode.PingPong => EngineMath.PingPong(t, length),
            _ => EngineMath.Clamp(t, 0f, length),
        };
    }

    /// <summary>
    /// Fires, in play order, the events whose play time lies in (<paramref name="from"/>, <paramref name="to"/>]
    /// (or [from, to] when <paramref name="includeFrom"/>). Repeating modes place each pass's events after the previous
    /// pass; ping-pong passes that run backward meet their events in reverse. Stops when
    /// <paramref name="stillPlaying"/> turns false (a handler stopped or restarted the playback).
    /// </summary>
    /// <remarks><paramref name="unreceived"/> hears the names of events that no behaviour received.</remarks>
    public static void FireEvents(AnimationClip clip, SceneObject obj, float from, float to, bool includeFrom, WrapMode mode,
        Func<bool> stillPlaying, Action<string>? unreceived)
    {
        List<AnimationEvent> events = clip.SortedEvents();
        if (events.Count == 0 || to < from || (to == from && !includeFrom))
            return;
        float length = clip.Length;
        bool repeats = Repeats(mode) && length > 0f;
        int firstPass = 0, lastPass = 0;
        if (repeats)
        {
            firstPass = Math.Max(0, (int)MathF.Floor(from / length));
            lastPass = (int)MathF.Floor(to / length);
            firstPass = Math.Max(firstPass, lastPass - MaxPassesPerStep);
        }
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            bool backward = mode == WrapMode.PingPong && (pass & 1) == 1;
            for (int k = 0; k < events.Count; k++)
            {
                AnimationEvent e = backward ? events[events.Count - 1 - k] : events[k];
                float at = !repeats ? e.Time : pass * length + (backward ? length - e.Time : e.Time);
                if (at > to || at < from || (at == from && !includeFrom))
                    continue;
                if (!AnimationEventDispatch.Deliver(obj, e))
                    unreceived?.Invoke(e.FunctionName);
                if (obj.IsDestroyed || !stillPlaying())
                    return;
            }
        }
    }
}
