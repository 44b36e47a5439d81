using Engine.Content;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound through raylib's audio device. Short clips play on sound aliases that share one decoded buffer per clip; long
/// clips, looping playbacks and playbacks that start past the beginning play on streams this back end fills itself, so
/// loop points and seeks are exact. Panning and distance come in as gain and pan per voice.
/// </summary>
/// <remarks>
/// raylib's sounds have no loop flag, no seek and a single voice each; the voices here add those. A clip's shared buffer
/// is freed once no voice has used it for a while, or as soon as the clip is destroyed.
/// </remarks>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream instead of being held whole on the device.</summary>
    public const double StreamAboveSeconds = 10;

    /// <summary>Frames in each of a stream's two buffers (about 0.09 s at 44.1 kHz): a frame may run that late unheard.</summary>
    public const int StreamBufferFrames = 4096;

    private const double KeepIdleSoundSeconds = 30;

    private readonly Dictionary<AudioClip, SharedSound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RaylibVoice> _voices = new();
    private readonly List<AudioClip> _sweep = new();

    private RaylibAudioBackend() { }

    /// <summary>
    /// Opens the default sound device; null when the machine shows no way to one, when raylib reports none, or when
    /// raylib cannot be loaded. Only the last is logged here: the caller says in one line that there is no sound.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (!AudioDeviceProbe.MayHaveDevice(AudioDeviceProbe.ThisMachine))
            return null;
        try
        {
            bool ready = false;
            AudioDeviceProbe.WithAlsaQuiet(() =>
            {
                // raylib's own warning about a failed device would come beside the caller's line.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try
                {
                    Raylib.InitAudioDevice();
                    ready = Raylib.IsAudioDeviceReady();
                }
                finally
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the window's level
                }
            });
            if (!ready)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Audio: raylib could not be loaded (" + e.Message + ")");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioBackend();
    }

    public string Name => "raylib";

    public bool HasDevice => !IsClosed;

    internal bool IsClosed { get; private set; }

    public AudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new RaylibVoice(clip, this);
        _voices.Add(voice);
        return voice;
    }

    public void EndFrame()
    {
        if (_sounds.Count == 0)
            return;
        double now = Now;
        foreach ((AudioClip clip, SharedSound s) in _sounds)
        {
            if (s.Users == 0 && (clip.IsDestroyed || now - s.IdleSince > KeepIdleSoundSeconds))
                _sweep.Add(clip);
        }
        foreach (AudioClip clip in _sweep)
        {
            Raylib.UnloadSound(_sounds[clip].Sound);
            _sounds.Remove(clip);
        }
        _sweep.Clear();
    }

    /// <summary>Stops every voice, frees every buffer and closes the device.</summary>
    public void Dispose()
    {
        if (IsClosed)
            return;
        foreach (RaylibVoice v in _voices.ToArray())
            v.Dispose();
        _voices.Clear();
        foreach (SharedSound s in _sounds.Values)
            Raylib.UnloadSound(s.Sound);
        _sounds.Clear();
        IsClosed = true;
        Raylib.CloseAudioDevice();
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    /// <summary>The clip's decoded buffer on the device, loaded on first use; null when the device refused it.</summary>
    internal unsafe Sound? AcquireSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out SharedSound? shared))
        {
            Sound sound;
            fixed (float* data = clip.SampleData)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples, // frames, as raylib counts them
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // converts into a buffer of its own
            }
            if (!Raylib.IsSoundValid(sound))
                return null;
            shared = new SharedSound(sound);
            _sounds[clip] = shared;
        }
        shared.Users++;
        return shared.Sound;
    }

    internal void ReleaseSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out SharedSound? shared))
            return;
        shared.Users--;
        shared.IdleSince = Now;
    }

    private static double Now => Environment.TickCount64 / 1000.0;

    private sealed class SharedSound(Sound sound)
    {
        public readonly Sound Sound = sound;
        public int Users;
        public double IdleSince;
    }
}
