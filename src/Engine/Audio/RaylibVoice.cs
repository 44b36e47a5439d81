using Engine.Content;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A voice on raylib's device. Its position is the engine's (see <see cref="AudioVoice"/>); the device follows it on a
/// sound alias (short clips played from the start) or on a stream fed from the clip (long clips, loops, starts past 0).
/// </summary>
internal sealed class RaylibVoice : AudioVoice
{
    private readonly RaylibAudioBackend _backend;
    private IOutput? _output;
    private bool _heldByPitch;

    public RaylibVoice(AudioClip clip, RaylibAudioBackend backend) : base(clip) => _backend = backend;

    /// <summary>What plays now: "sound", "stream" or "none" (for tests and the log).</summary>
    public string OutputKind => _output switch
    {
        SoundOutput => "sound",
        StreamOutput => "stream",
        _ => "none",
    };

    protected override void OnPlay(double fromSeconds) => Open(fromSeconds, start: true);

    protected override void OnPause() => _output?.Pause();

    protected override void OnResume()
    {
        if (_heldByPitch)
            return;
        _output?.Resume();
    }

    protected override void OnStop() => Close();

    protected override void OnEnded() => Close();

    protected override void OnSeek(double seconds) => Open(seconds, start: IsPlaying);

    // A stream that was fed with looping on is already past the loop point; anything else starts over where the clock is.
    protected override void OnWrapped(double seconds)
    {
        if (_output is StreamOutput { WrapsItself: true })
            return;
        Open(seconds, start: true);
    }

    protected override void OnOutputChanged()
    {
        bool hold = Pitch <= 0;
        if (hold != _heldByPitch)
        {
            _heldByPitch = hold;
            // The device cannot stand still or play backwards: it waits, then picks up where the clock is.
            if (hold)
                _output?.Pause();
            else if (IsPlaying || IsPaused)
                Open(Time, start: IsPlaying);
            if (hold)
                return;
        }
        _output?.Apply(Gain, Pan, Pitch);
    }

    public override void Update() => _output?.Feed(this);

    protected override void Release()
    {
        Close();
        _backend.Forget(this);
    }

    private void Open(double fromSeconds, bool start)
    {
        Close();
        if (_backend.IsClosed)
            return;
        bool stream = Length > RaylibAudioBackend.StreamAboveSeconds || Loop || fromSeconds > 0;
        _output = stream ? StreamOutput.Open(Clip, fromSeconds, this) : SoundOutput.Open(Clip, _backend);
        if (_output is null)
            return; // the device refused the clip: the clock still runs, silently
        _output.Apply(Gain, Pan, Pitch);
        if (start && !_heldByPitch)
            _output.Start();
    }

    private void Close()
    {
        _output?.Dispose();
        _output = null;
    }

    // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private interface IOutput : IDisposable
    {
        void Start();
        void Pause();

        /// <summary>Continues after a pause, or starts when never started.</summary>
        void Resume();

        void Apply(float gain, float pan, float pitch);
        void Feed(RaylibVoice voice);
    }

    private sealed class SoundOutput : IOutput
    {
        private readonly AudioClip _clip;
        private readonly RaylibAudioBackend _backend;
        private readonly Sound _alias;
        private bool _started;

        private SoundOutput(AudioClip clip, RaylibAudioBackend backend, Sound alias)
        {
            _clip = clip;
            _backend = backend;
            _alias = alias;
        }

        public static SoundOutput? Open(AudioClip clip, RaylibAudioBackend backend)
        {
            if (backend.AcquireSound(clip) is not { } shared)
                return null;
            return new SoundOutput(clip, backend, Raylib.LoadSoundAlias(shared));
        }

        public void Start()
        {
            _started = true;
            Raylib.PlaySound(_alias);
        }

        public void Pause() => Raylib.PauseSound(_alias);

        public void Resume()
        {
            if (_started)
                Raylib.ResumeSound(_alias);
            else
                Start();
        }

        public void Apply(float gain, float pan, float pitch)
        {
            Raylib.SetSoundVolume(_alias, gain);
            Raylib.SetSoundPan(_alias, DevicePan(pan));
            if (pitch > 0)
                Raylib.SetSoundPitch(_alias, pitch);
        }

        public void Feed(RaylibVoice voice) { }

        public void Dispose()
        {
            Raylib.StopSound(_alias);
            Raylib.UnloadSoundAlias(_alias);
            _backend.ReleaseSound(_clip);
        }
    }

    private sealed class StreamOutput : IOutput
    {
        // Every stream is filled on the main thread, one at a time.
        private static readonly float[] s_scratch = new float[RaylibAudioBackend.StreamBufferFrames * 2];

        private readonly AudioClip _clip;
        private readonly AudioStream _stream;
        private readonly int _channels;
        private long _nextFrame;
        private bool _fedToEnd;
        private bool _started;

        private StreamOutput(AudioClip clip, AudioStream stream, int channels, long firstFrame)
        {
            _clip = clip;
            _stream = stream;
            _channels = channels;
            _nextFrame = firstFrame;
        }

        /// <summary>True while every buffer handed over came from a looping clip (so the device is already past the loop point).</summary>
        public bool WrapsItself => !_fedToEnd;

        public static StreamOutput? Open(AudioClip clip, double fromSeconds, RaylibVoice voice)
        {
            int channels = clip.Channels == 1 ? 1 : 2;
            AudioStream stream = Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)channels);
            if (!Raylib.IsAudioStreamValid(stream))
                return null;
            long first = Math.Clamp((long)(fromSeconds * clip.Frequency), 0, clip.Samples);
            var output = new StreamOutput(clip, stream, channels, first);
            output.Feed(voice);
            return output;
        }

        public void Start()
        {
            _started = true;
            Raylib.PlayAudioStream(_stream);
        }

        public void Pause() => Raylib.PauseAudioStream(_stream);

        public void Resume()
        {
            if (_started)
                Raylib.ResumeAudioStream(_stream);
            else
                Start();
        }

        public void Apply(float gain, float pan, float pitch)
        {
            Raylib.SetAudioStreamVolume(_stream, gain);
            Raylib.SetAudioStreamPan(_stream, DevicePan(pan));
            if (pitch > 0)
                Raylib.SetAudioStreamPitch(_stream, pitch);
        }

        // Refills whichever of the stream's two buffers the device has played (both at the start).
        public void Feed(RaylibVoice voice)
        {
            for (int pass = 0; pass < 2 && !_fedToEnd && Raylib.IsAudioStreamProcessed(_stream); pass++)
                FillOne(voice.Loop);
        }

        private unsafe void FillOne(bool loop)
        {
            ReadOnlySpan<float> data = _clip.SampleData;
            int clipChannels = _clip.Channels;
            long total = _clip.Samples;
            int frames = 0;
            while (frames < RaylibAudioBackend.StreamBufferFrames)
            {
                if (_nextFrame >= total)
                {
                    if (!loop)
                    {
                        _fedToEnd = true;
                        break;
                    }
                    _nextFrame = 0;
                }
                int run = (int)Math.Min(RaylibAudioBackend.StreamBufferFrames - frames, total - _nextFrame);
                CopyFrames(data, clipChannels, _nextFrame, run, s_scratch.AsSpan(frames * _channels));
                frames += run;
                _nextFrame += run;
            }
            if (frames == 0)
                return;
            fixed (float* p = s_scratch)
                Raylib.UpdateAudioStream(_stream, p, frames); // a short last buffer is padded with silence
        }

        private void CopyFrames(ReadOnlySpan<float> data, int clipChannels, long firstFrame, int count, Span<float> target)
        {
            if (clipChannels == _channels)
            {
                data.Slice((int)(firstFrame * clipChannels), count * clipChannels).CopyTo(target);
                return;
            }
            // More than two channels: the first two (left and right) are what a stereo device plays.
            for (int i = 0; i < count; i++)
            {
                int src = (int)((firstFrame + i) * clipChannels);
                target[i * 2] = data[src];
                target[i * 2 + 1] = data[src + 1];
            }
        }

        public void Dispose()
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
    }
}
