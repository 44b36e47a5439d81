using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The world's audio: picks the back end, and once per frame after late updates moves every enabled
/// <see cref="AudioSource"/> on by the frame's real (unscaled) time and hands the device its gain and pan.
/// </summary>
/// <remarks>
/// Headless players, and windows where raylib finds no sound device, get the <see cref="NullAudioBackend"/>: sources keep
/// time and end exactly as with sound. Audio does not stop when the window loses focus.
/// </remarks>
internal sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private AudioSource[] _snapshot = [];
    private bool _dirty;

    private AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        LastPassFrame = Time.FrameCount - 1;
    }

    public static AudioSystem Current => EngineWorld.Current.GetService(Create);

    public IAudioBackend Backend { get; }

    /// <summary>After animations, video and tweens, so volumes they drive are heard in the same frame.</summary>
    public int Order => 300;

    /// <summary>Frame count of the last pass.</summary>
    public int LastPassFrame { get; private set; }

    /// <summary>
    /// The frame in which a playback started or moved now must not advance: one started inside a frame before the pass
    /// begins at its start position in this frame and advances from the next; after the pass or between frames, -1.
    /// </summary>
    public int HoldFrameForStartNow => Time.FrameCount > LastPassFrame ? Time.FrameCount : -1;

    /// <summary>The listener positional sources are heard by: the first enabled one, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (AudioListener l in _listeners)
                if (l.IsActiveAndEnabled)
                    return l;
            return null;
        }
    }

    private static AudioSystem Create()
    {
        bool headless = EnginePlayer.Current?.IsHeadless ?? true;
        IAudioBackend? device = headless ? null : RaylibAudioBackend.TryCreate();
        if (!headless && device is null)
            Log.Info("Audio: no sound device; sounds play silently.");
        return new AudioSystem(device ?? new NullAudioBackend());
    }

    public void Add(AudioSource source)
    {
        if (_sources.Contains(source))
            return;
        _sources.Add(source);
        _dirty = true;
    }

    public void Remove(AudioSource source)
    {
        if (_sources.Remove(source))
            _dirty = true;
    }

    public void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    public void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    public void AfterLateUpdate()
    {
        LastPassFrame = Time.FrameCount;
        if (_dirty)
        {
            _snapshot = _sources.ToArray();
            _dirty = false;
        }
        if (_snapshot.Length > 0)
        {
            Ears ears = Listener is { } l ? new Ears(l.Transform.Position, l.Transform.Rotation, true) : default;
            double dt = Time.UnscaledDeltaTime;
            foreach (AudioSource source in _snapshot)
            {
                try
                {
                    source.Tick(dt, ears);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        Backend.EndFrame();
    }

    public void Shutdown()
    {
        _sources.Clear();
        _listeners.Clear();
        _snapshot = [];
    }

    public void Dispose() => Backend.Dispose();
}

/// <summary>Where positional sound is heard from this frame; <see cref="Present"/> false without a listener.</summary>
internal readonly record struct Ears(Vector3 Position, Quaternion Rotation, bool Present);
