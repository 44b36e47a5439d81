namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks: <see cref="Append"/> places a tween after everything so far, <see cref="Join"/>
/// beside the last one placed, <see cref="Insert"/> at a time; intervals and callbacks likewise. The sequence drives its
/// tweens (they leave the tween pass) and runs its own timeline linearly, with its own delay, loops and callbacks.
/// </summary>
/// <remarks>
/// A sequence is built before it starts: adding to one whose delay has passed is an error, and so is adding a tween
/// that is already running, ended, or in another sequence. Set a tween up before placing it: its length counts as it is
/// when placed. An endless tween placed in a sequence plays one pass.
/// Callbacks on the timeline, and the complete callbacks of its tweens, run when play passes them forward; a restarting
/// loop rewinds the tweens (last placed first) and plays them again. Killing the sequence ends its tweens silently.
/// </remarks>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public float Total;
        public float LastLocal = -1f;
        public bool AtEnd;
    }

    private readonly List<Item> _items = new();
    private float _lastPlacedStart;
    private float _lastPosition = -1f;
    private int _lastCycle = -1;

    // Passes skipped within one step beyond this are not replayed one by one.
    private const int MaxReplayedPasses = 16;

    internal Sequence() : base(0f) => Ease = Ease.Linear;

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _items.Count;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the last tween or callback placed.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0f, time), tween);

    /// <summary>Lengthens the timeline by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureBuildable();
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Places a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Places a callback at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuildable();
        time = MathF.Max(0f, time);
        Add(new Item { Start = time, Callback = callback });
        _lastPlacedStart = time;
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private Sequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuildable();
        if (tween == this)
            throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        if (tween.IsNested)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (!tween.IsActive || tween.IsStarted || tween.Elapsed > 0f)
            throw new ArgumentException("Only tweens that have not begun can join a sequence.", nameof(tween));
        if (tween.Loops < 0)
            tween.Loops = 1;
        tween.Parent = this;
        Add(new Item { Start = start, Tween = tween, Total = tween.TotalDuration });
        _lastPlacedStart = start;
        Duration = MathF.Max(Duration, start + tween.TotalDuration);
        return this;
    }

    private void Add(Item item)
    {
        // Kept in start order; equal starts keep the order they were placed in.
        int at = _items.FindLastIndex(i => i.Start <= item.Start);
        _items.Insert(at + 1, item);
    }

    private void EnsureBuildable()
    {
        if (IsStarted || !IsActive)
            throw new InvalidOperationException("A sequence cannot change once it has begun or ended.");
        if (IsNested)
            throw new InvalidOperationException("A sequence inside another cannot change.");
    }

    private protected override void Startup() { }

    private protected override void ApplyAt(float position, int cycle, bool atEnd)
    {
        if (_lastCycle < 0)
            _lastCycle = cycle;
        if (cycle != _lastCycle)
        {
            if (LoopType == LoopType.Restart)
            {
                RenderItems(_lastPosition, Duration);
                int skipped = Math.Min(cycle - _lastCycle - 1, MaxReplayedPasses);
                for (int k = 0; k < skipped && IsActive; k++)
                {
                    RewindItems();
                    RenderItems(-1f, Duration);
                }
                RewindItems();
                _lastPosition = -1f;
            }
            else
            {
                // Yoyo: finish the previous pass at its turning point, then run the new pass from there.
                int passes = Math.Min(cycle - _lastCycle, MaxReplayedPasses);
                for (int k = 0; k < passes && IsActive; k++)
                {
                    bool backward = ((_lastCycle + k) & 1) == 1;
                    float turn = backward ? 0f : Duration;
                    RenderItems(_lastPosition, turn);
                    _lastPosition = turn;
                }
            }
            _lastCycle = cycle;
        }
        if (IsActive)
            RenderItems(_lastPosition, position);
        _lastPosition = position;
    }

    /// <summary>Moves the timeline from <paramref name="from"/> to <paramref name="to"/> (-1: before anything).</summary>
    private void RenderItems(float from, float to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _items.Count && IsActive; i++)
            {
                Item item = _items[i];
                if (item.Callback is not null)
                {
                    if (item.Start > from && item.Start <= to)
                        Invoke(item.Callback);
                    continue;
                }
                Tween tween = item.Tween!;
                if (item.Start > to || tween.IsKilled)
                    continue;
                float local = MathF.Min(to - item.Start, item.Total);
                if (local == item.LastLocal)
                    continue;
                item.LastLocal = local;
                bool end = tween.Render(local);
                if (end && !item.AtEnd)
                {
                    item.AtEnd = true;
                    Invoke(tween.CompleteCallback);
                }
                else if (!end)
                {
                    item.AtEnd = false;
                }
            }
            return;
        }
        for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
        {
            Item item = _items[i];
            Tween? tween = item.Tween;
            if (tween is null || tween.IsKilled || item.LastLocal < 0f)
                continue;
            float local = EngineMath.Clamp(to - item.Start, 0f, item.Total);
            if (local == item.LastLocal)
                continue;
            item.LastLocal = local;
            item.AtEnd = tween.Render(local);
        }
    }

    private void RewindItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            Item item = _items[i];
            if (item.Tween is { IsKilled: false } tween && item.LastLocal >= 0f)
            {
                tween.Rewind();
                item.LastLocal = 0f;
            }
            item.AtEnd = false;
        }
    }

    // Rewinding only resets: callbacks at time 0 run when play reaches the sequence again.
    internal override void Rewind()
    {
        RewindItems();
        _lastPosition = -1f;
        _lastCycle = -1;
        Elapsed = 0f;
    }

    private protected override void OnKilled()
    {
        foreach (Item item in _items)
            item.Tween?.EndWithParent();
    }
}
