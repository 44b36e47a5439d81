/*
 * Plays generated tones through a real engine window and checks which kind of output a voice holds
 * as its source starts, ends, seeks, loops, pauses and stops. The steps form one sequence on two
 * sources, so each depends on the state left by those before it. StepFrames advances by a fixed
 * Dt, which makes the expected times computable. Without a sound device only the choice of the
 * null back end is checked.
 */
using Engine.Audio;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Audio;

public class RaylibAudioTest
{
    private const float Dt = 1f / 30f;

    private static AudioClip Tone(string name, float seconds, int frequency, int channels)
    {
        // The cast drops a part frame: 0.25 s at 22050 Hz gives 5512 frames, not 5512.5.
        int frames = (int)(seconds * frequency);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * (c + 1) * i / frequency);
        AudioClip clip = AudioClip.Create(name, frames, channels, frequency);
        clip.SetData(data, 0);
        return clip;
    }

    [WindowFact]
    public void AWindowPlaysOnRaylibWhenADeviceExistsAndOnTheNullBackEndOtherwise()
    {
        string root = Path.Combine(Path.GetTempPath(), "qxtest-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the player is disposed before the finally block deletes
            // its data folder.
            using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Width = 320, Height = 200, DataRoot = root });
            IAudioBackend backend = AudioSystem.Current.Backend;
            if (!backend.HasDevice)
            {
                Assert.IsType<NullAudioBackend>(backend); // no sound device here: picked by itself
                return;
            }
            Assert.IsType<RaylibAudioBackend>(backend);

            var speaker = new SceneObject("speaker");
            AudioSource blip = speaker.AddComponent<AudioSource>();
            blip.Clip = Tone("blip", 0.25f, 22050, 1);
            AudioSource music = speaker.AddComponent<AudioSource>();
            music.Clip = Tone("music", 11f, 22050, 2);
            music.Loop = true;
            music.SpatialBlend = 1f;
            speaker.AddComponent<AudioListener>();

            blip.Play();
            music.Play();
            Assert.Equal("sound", ((RaylibVoice)blip.ClipVoice!).OutputKind);
            Assert.Equal("stream", ((RaylibVoice)music.ClipVoice!).OutputKind);
            // Ten frames last 0.333 s, longer than the 0.25 s clip, so blip ends by itself and
            // gives up its output.
            player.StepFrames(10, Dt);
            Assert.False(blip.IsPlaying);
            Assert.Equal("none", ((RaylibVoice)blip.ClipVoice!).OutputKind);

            blip.Time = 0.1f; // a start past 0 streams
            blip.Play();
            Assert.Equal("stream", ((RaylibVoice)blip.ClipVoice!).OutputKind);
            blip.PlayOneShot(blip.Clip, 0.5f);

            // Nine frames add 0.3 s: 10.9 + 0.3 = 11.2, which wraps in the 11 s clip to about 0.2.
            // Blip had 0.15 s left and its one-shot 0.25 s, so both are over by then.
            music.Time = 10.9f;
            player.StepFrames(9, Dt);
            Assert.True(music.IsPlaying);
            Assert.InRange(music.Time, 0.1f, 0.3f); // wrapped
            Assert.False(blip.IsPlaying);

            // At pitch 0 the source plays on without advancing. The pitch is raised only together
            // with the pause, so the equal time below is due to the pause alone.
            music.Pitch = 0f;
            player.StepFrames(2, Dt);
            float held = music.Time;
            music.Pitch = 1.5f;
            music.Pause();
            player.StepFrames(2, Dt);
            Assert.Equal(held, music.Time);
            music.UnPause();
            player.StepFrames(3, Dt);
            Assert.True(music.Time > held);
            music.Stop();
            Assert.Equal("none", ((RaylibVoice)music.ClipVoice!).OutputKind);
        }
        finally
        {
            Application.ResetPaths();
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }
}
