using Engine;
using Engine.Lua;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>
/// The Lua calls of one per-frame hook (every Lua behaviour's <c>Update</c>, <c>LateUpdate</c> or <c>FixedUpdate</c>)
/// made in one crossing: a Lua loop walks the behaviours in the engine's order (their notifiers' creation order) and
/// calls each one's function, so a frame costs Lua's own calls rather than a call from the host each.
/// </summary>
/// <remarks>
/// <para>A notifier joins the batch in its place when it starts. The batch runs when the engine calls the first notifier
/// of the pass (so the Lua calls of a pass run together, where the first of them would run); the later notifiers only
/// check whether their call was covered. Each behaviour's entry is switched on and off as its notifier is enabled,
/// disabled or destroyed, its binder enabled or disabled, and its instance made or torn down, so a behaviour switched
/// off by an earlier one's call in the same pass is skipped, and one switched on ahead of the walk is called, as the
/// engine would do. A behaviour switched on after the walk went past it runs alone when the engine calls its notifier.
/// A failing call is reported as a failing hook is (its Lua message and traceback on the engine's log) and the walk
/// goes on behind it.</para>
/// <para>Main thread only.</para>
/// </remarks>
internal sealed class LuaFrameBatch : FrameBatch
{
    private const string RunnerSource = """
        local xpcall, type, tostring, traceback = xpcall, type, tostring, debug.traceback
        local fns, selves, errors = {}, {}, {}
        local at, trace = 0, false
        local function handler(e)
          if type(e) ~= "string" then e = tostring(e) end
          trace = traceback("", 2)
          return e
        end
        local function walk(from, count)
          for i = from, count do
            local s = selves[i]
            if s then
              at = i
              fns[i](s)
            end
          end
        end
        local function walkdt(from, count, dt)
          for i = from, count do
            local s = selves[i]
            if s then
              at = i
              fns[i](s, dt)
            end
          end
        end
        -- The failures of the pass go into errors as (place, message, traceback); the count is returned.
        local function run(count, dt)
          local w = dt and walkdt or walk
          local failed, from = 0, 1
          at = 0
          while from <= count do
            local ok, e = xpcall(w, handler, from, count, dt)
            if ok then break end
            errors[failed * 3 + 1] = at
            errors[failed * 3 + 2] = e
            errors[failed * 3 + 3] = trace
            failed = failed + 1
            from = at + 1
          end
          at = count + 1
          return failed
        end
        local function position() return at end
        return run, position, fns, selves, errors
        """;

    private static readonly LuaFrameBatch[] s_batches =
        [new(FrameHookKind.Update), new(FrameHookKind.LateUpdate), new(FrameHookKind.FixedUpdate)];

    private readonly FrameHookKind _kind;
    private readonly LuaClassFunc _func;
    private readonly List<Entry> _entries = new();
    private int _dead;
    private LuaState? _state;
    private EnginePlayer? _player;
    private LuaFunction? _run, _position;
    private LuaTable? _fns, _selves, _errors;
    private long _pass = long.MinValue;
    private bool _running;

    private struct Entry
    {
        public FrameNotifier Notifier;
        public LuaBehaviourProxy Proxy;
        public LuaFunction? Fn;
        public LuaTable? Self; // set while the call runs
    }

    private LuaFrameBatch(FrameHookKind kind)
    {
        _kind = kind;
        _func = kind switch
        {
            FrameHookKind.Update => LuaClassFunc.Update,
            FrameHookKind.LateUpdate => LuaClassFunc.LateUpdate,
            _ => LuaClassFunc.FixedUpdate,
        };
    }

    public static LuaFrameBatch Of(FrameHookKind kind) => s_batches[(int)kind];

    #region The engine's calls

    /// <summary>The engine called the hook of <paramref name="notifier"/>, which is not in the batch (it had no instance when it started).</summary>
    public void OnHook(FrameNotifier notifier, LuaBehaviourProxy proxy)
    {
        long pass = PassKey();
        // A new engine counts its frames from the start again: its first pass may carry the last engine's number.
        if (pass != _pass || !ReferenceEquals(EnginePlayer.Current, _player))
            BeginPass(pass);
        // It runs alone, and joins when it can.
        Join(notifier, proxy);
        notifier.CallAlone(proxy);
    }

    // The engine's call of a notifier in the batch: the first of a pass runs the batch; one switched on behind the walk
    // runs alone.
    internal override void OnHook(FrameNotifier notifier)
    {
        long pass = PassKey();
        // A new engine counts its frames from the start again: its first pass may carry the last engine's number.
        if (pass != _pass || !ReferenceEquals(EnginePlayer.Current, _player))
            BeginPass(pass);
        if (notifier.LatePass == pass)
        {
            notifier.LatePass = long.MinValue;
            if ((uint)notifier.BatchSlot < (uint)_entries.Count)
                notifier.CallAlone(_entries[notifier.BatchSlot].Proxy);
        }
    }

    internal override void OnHookStateChanged(FrameNotifier notifier) => Refresh(notifier);

    /// <summary>The notifier started: it joins the batch in its place, and runs in the next pass.</summary>
    public void OnStarted(FrameNotifier notifier, LuaBehaviourProxy proxy)
    {
        if (!ReferenceEquals(EnginePlayer.Current, _player))
        {
            Reset(null);
            _player = EnginePlayer.Current;
            // A new engine counts its frames from the start again: the last engine's pass number would match one of its.
            _pass = long.MinValue;
        }
        if (notifier.BatchSlot < 0)
            Join(notifier, proxy);
    }

    private long PassKey() => _kind == FrameHookKind.FixedUpdate
        ? BitConverter.DoubleToInt64Bits(Time.ElapsedAsDouble)
        : Time.FrameCount;

    private void BeginPass(long pass)
    {
        if (!ReferenceEquals(EnginePlayer.Current, _player))
        {
            // A new engine: the behaviours of the last one are gone with it.
            Reset(null);
            _player = EnginePlayer.Current;
        }
        _pass = pass;
        if (_state is null || _state.IsClosed || _run is null)
            return;
        if (_dead > 16 && _dead * 2 > _entries.Count)
            Compact();
        if (_entries.Count - _dead == 0)
            return;
        Run();
    }

    private void Run()
    {
        int failed;
        _running = true;
        try
        {
            failed = _kind == FrameHookKind.LateUpdate
                ? _run!.Func<int, float, int>(_entries.Count, Time.DeltaTime)
                : _run!.Func<int, object?, int>(_entries.Count, null);
        }
        finally
        {
            _running = false;
        }
        for (int i = 0; i < failed; i++)
        {
            string message = _errors![i * 3 + 2] as string ?? "unknown Lua error";
            string? trace = (_errors[i * 3 + 3] as string)?.TrimStart('\n');
            Log.Exception(new LuaException(message, trace));
        }
    }

    #endregion

    #region Keeping the entries in step

    /// <summary>Re-reads whether the notifier's call runs, and switches its entry on or off.</summary>
    public void Refresh(FrameNotifier notifier)
    {
        int slot = notifier.BatchSlot;
        if (slot < 0 || slot >= _entries.Count || !ReferenceEquals(_entries[slot].Notifier, notifier))
            return;
        Entry e = _entries[slot];
        bool destroyed = notifier.HookGone;
        (LuaFunction? fn, LuaTable? self) = destroyed ? (null, null) : Target(notifier, e.Proxy);
        if (self is not null && !ReferenceEquals(self.State, _state))
            (fn, self) = (null, null); // made in another state: not this batch's to call
        if (!ReferenceEquals(fn, e.Fn) && fn is not null)
        {
            _fns!.RawSet(slot + 1, fn);
            e.Fn = fn;
        }
        if (!ReferenceEquals(self, e.Self))
        {
            _selves!.RawSet(slot + 1, self ?? (object)false);
            if (self is not null && _pass == PassKey() && !AheadOfWalk(slot))
                notifier.LatePass = _pass; // the engine calls it later in this pass: it runs alone then
            e.Self = self;
        }
        if (destroyed)
        {
            e.Fn = null;
            notifier.BatchSlot = -1;
            notifier.Batch = null;
            notifier.BatchedBy = null;
            _dead++;
        }
        _entries[slot] = e;
        if (destroyed)
            _entries[slot] = default;
    }

    // Whether the running walk has yet to reach the slot (the batch ran already this pass when not running).
    private bool AheadOfWalk(int slot) => _running && _position!.Func<int>() < slot + 1;

    private (LuaFunction? Fn, LuaTable? Self) Target(FrameNotifier notifier, LuaBehaviourProxy proxy)
    {
        if (!notifier.HookRuns || !ReferenceEquals(notifier.binder, proxy.binder) || !proxy.binder.Enabled)
            return (null, null);
        return proxy.FrameTarget(_func);
    }

    private void Join(FrameNotifier notifier, LuaBehaviourProxy proxy)
    {
        LuaState? state = proxy.CurrentInstance?.State;
        if (state is null)
            return;
        if (!ReferenceEquals(state, _state) || _run is null)
            Reset(state);
        var entry = new Entry { Notifier = notifier, Proxy = proxy };
        int at = _entries.Count;
        if (at > 0 && _entries[at - 1].Notifier is { } last && last.MadeOrder > notifier.MadeOrder)
        {
            // Made before behaviours already in the batch (its object was activated later): its place is among them.
            at = 0;
            while (at < _entries.Count && (_entries[at].Notifier is null || _entries[at].Notifier.MadeOrder < notifier.MadeOrder))
                at++;
            _entries.Insert(at, entry);
            Rewrite(at);
        }
        else
        {
            _entries.Add(entry);
        }
        notifier.BatchSlot = at;
        notifier.Batch = this;
        notifier.BatchedBy = proxy;
        proxy.JoinedBatch(notifier);
        Refresh(notifier);
        notifier.LatePass = long.MinValue; // this pass's call is the one its caller makes now
    }

    // Drops the destroyed entries; slots change, so the Lua side is written again from the first that moved.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Notifier is null)
                continue;
            _entries[kept++] = _entries[i];
        }
        int old = _entries.Count;
        _entries.RemoveRange(kept, old - kept);
        _dead = 0;
        Rewrite(0, old);
    }

    private void Rewrite(int from, int oldCount = -1)
    {
        for (int i = from; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Notifier is not null)
                e.Notifier.BatchSlot = i;
            _fns!.RawSet(i + 1, e.Fn);
            _selves!.RawSet(i + 1, e.Self ?? (object)false);
        }
        for (int i = _entries.Count; i < oldCount; i++)
        {
            _fns!.RawSet(i + 1, null);
            _selves!.RawSet(i + 1, null);
        }
    }

    /// <summary>Empties the batch; with a state, makes its Lua side there.</summary>
    private void Reset(LuaState? state)
    {
        foreach (Entry e in _entries)
        {
            if (e.Notifier is not null)
            {
                e.Notifier.BatchSlot = -1;
                e.Notifier.Batch = null;
                e.Notifier.BatchedBy = null;
            }
        }
        _entries.Clear();
        _dead = 0;
        if (_state is { IsClosed: false })
        {
            _run?.Dispose();
            _position?.Dispose();
            _fns?.Dispose();
            _selves?.Dispose();
            _errors?.Dispose();
        }
        _run = _position = null;
        _fns = _selves = _errors = null;
        _state = state;
        if (state is null)
            return;
        object?[] parts = state.DoString(RunnerSource, "=frame batch");
        _run = (LuaFunction)parts[0]!;
        _position = (LuaFunction)parts[1]!;
        _fns = (LuaTable)parts[2]!;
        _selves = (LuaTable)parts[3]!;
        _errors = (LuaTable)parts[4]!;
    }

    #endregion
}
