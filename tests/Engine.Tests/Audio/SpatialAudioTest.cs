/*
 * Checks the gain and pan that position gives a sound, first as plain arithmetic and then as a
 * playing voice receives them. The theory calls SpatialMix.Compute directly with hand-worked
 * cases. The second test builds a listener and a speaker, steps the engine after each change and
 * reads the voice, since the new values are expected there only after a step.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Audio;

public class SpatialAudioTest : HeadlessTest
{
    /// <summary>
    /// Full positional gain is the minimum distance over the distance, with the distance held
    /// between 1 and 500, and the blend mixes that with plain stereo. At distance 2 and blend 0.5
    /// the gain is halfway between 1 and 0.5, so 0.75, and the pan is half of 1.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float> Cases => new()
    {
        // source, listener yaw (degrees), blend, expected gain, expected pan (-1 left, 1 right)
        { new Vector3(2, 0, 0), 0, 1, 0.5f, 1f },
        { new Vector3(-4, 0, 0), 0, 1, 0.25f, -1f },
        { new Vector3(0, 0, 0.5f), 0, 1, 1f, 0f },          // inside the minimum distance
        { new Vector3(0, 0, 1000), 0, 1, 1f / 500, 0f },    // held from the maximum distance on
        { new Vector3(2, 0, 0), 0, 0.5f, 0.75f, 0.5f },     // half positional
        { new Vector3(2, 0, 0), 0, 0, 1f, 0f },             // plain stereo
        { new Vector3(2, 0, 0), 180, 1, 0.5f, -1f },        // listener turned round
        { new Vector3(0, 0, -3), 90, 1, 1f / 3, 1f },       // facing +X, -Z is on the right
        { new Vector3(3, 0, 3), 0, 1, 1f / MathF.Sqrt(18), MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GainFallsWithDistanceAndPanFollowsTheSideInTheListenersAxes(Vector3 source, float yaw, float blend, float gain, float pan)
    {
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        (float g, float p) = SpatialMix.Compute(source, Vector3.Zero, facing, blend, 1f, 500f);
        Assert.Equal(gain, g, 5);
        Assert.Equal(pan, p, 5);
    }

    [Fact]
    public void TheDeviceHearsVolumeMuteAndPositionThroughTheListener()
    {
        var ears = new SceneObject("camera");
        ears.Transform.Position = new Vector3(10, 0, 0);
        AudioListener listener = ears.AddComponent<AudioListener>();
        var speaker = new SceneObject("speaker");
        speaker.Transform.Position = new Vector3(6, 0, 0);
        AudioSource s = speaker.AddComponent<AudioSource>();
        // 4000 samples at 1000 Hz last 4 s, so the clip can't end during the three steps of 0.125
        // s.
        s.Clip = AudioClip.Create("hum", 4000, 1, 1000);
        s.Volume = 0.5f;
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.Play();
        Step(1, 0.125f);
        AudioVoice voice = s.ClipVoice!;
        Assert.Equal(0.25f, voice.Gain, 5); // 0.5 × 2 / 4
        Assert.Equal(-1f, voice.Pan, 5);

        s.Mute = true;
        Step(1, 0.125f);
        Assert.Equal(0f, voice.Gain);
        Assert.True(s.IsPlaying);
        // Muting silences the voice but playback goes on: two steps of 0.125 s have passed.
        Assert.Equal(0.25f, s.Time);

        s.Mute = false;
        listener.Enabled = false; // no listener: heard as plain stereo
        Step(1, 0.125f);
        // Only the volume of 0.5 is left once distance no longer counts.
        Assert.Equal(0.5f, voice.Gain);
        Assert.Equal(0f, voice.Pan);
    }
}
