/*
 * Tests time-driven components by stepping frames of a chosen length and looking at the scene
 * object afterwards. The effect timers follow game time, so setting Time.TimeScale to zero holds
 * them, while the camera shake goes on in a paused game. The look-at camera has no timer and is
 * checked after one frame against worked-out offsets. The times in each test add up across its
 * steps, so changing one step shifts what the later assertions mean.
 */
using System.Numerics;
using Engine;
using QxPlugins;

namespace QxFrame.Tests;

public class EffectAndCameraTest : FrameworkTest
{
    // Frames of a tenth of a second.
    private void Seconds(float s) => Step((int)MathF.Round(s * 10), 0.1f);

    [Fact]
    public void AnEffectIsDestroyedAfterItsLifeTimeOfGameTimeOrAtOnceWhenDeactivated()
    {
        var fx = new SceneObject("fx");
        fx.AddComponent<FXLifeTime>()!.lifeTime = 1;
        Step(1, 0.1f);
        Time.TimeScale = 0;
        Seconds(3);
        Assert.False(fx.IsDestroyed); // a paused game holds the timer
        Time.TimeScale = 1;
        // Counted game time is now 0.1 + 0.8 = 0.9 s, just under the life time of 1; the paused 3
        // s add nothing. The next 0.3 s bring it to 1.2 s.
        Seconds(0.8f);
        Assert.False(fx.IsDestroyed);
        Seconds(0.3f);
        Assert.True(fx.IsDestroyed);

        var early = new SceneObject("early");
        early.AddComponent<FXLifeTime>();
        Step();
        early.SetActive(false);
        // A frame passes before the check, so the destruction may complete later than the
        // SetActive call that causes it.
        Step();
        Assert.True(early.IsDestroyed);

        // Without auto-destroy only the deactivation destroys.
        var kept = new SceneObject("kept");
        FXLifeTime keep = kept.AddComponent<FXLifeTime>()!;
        keep.autoDestory = false;
        keep.lifeTime = 0.1f;
        // Ten times the life time, so a timer that still ran would have destroyed the object.
        Seconds(1);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void AutoDeactivationRunsAFreshTimerOnEachActivation()
    {
        var fx = new SceneObject("pooled");
        fx.SetActive(false); // as a template sets it up: the time is in place before the first activation
        fx.AddComponent<AutoDeactive>()!.timeLength = 1;
        fx.SetActive(true);
        Seconds(1.1f);
        Assert.False(fx.ActiveSelf);

        fx.SetActive(true);
        Seconds(0.5f);
        fx.SetActive(false);
        fx.SetActive(true); // the first timer ended with the deactivation
        // If the first timer had survived, it would stand at 0.5 + 0.8 = 1.3 s and have switched
        // the object off. The fresh one stands at 0.8 s, and the 0.3 s after the pause take it to
        // 1.1 s.
        Seconds(0.8f);
        Assert.True(fx.ActiveSelf);
        Time.TimeScale = 0;
        Seconds(2);
        Assert.True(fx.ActiveSelf);
        Time.TimeScale = 1;
        Seconds(0.3f);
        Assert.False(fx.ActiveSelf);
        Assert.False(fx.IsDestroyed);
    }

    /// <summary>
    /// The radius is the farthest the camera may stray from its start position at that amplitude.
    /// </summary>
    [Theory]
    [InlineData(ShakeAmplitude.Slight, 0.1f)]
    [InlineData(ShakeAmplitude.High, 0.3f)]
    public void ACameraShakeJittersInRealTimeAndReturnsToItsStartPose(ShakeAmplitude amplitude, float radius)
    {
        var cam = new SceneObject("camera");
        var start = new Vector3(1, 2, -10);
        cam.Transform.LocalPosition = start;
        cam.Transform.LocalRotation = Rotation.Euler(10, 20, 0);
        Quaternion rotation = cam.Transform.LocalRotation;
        CameraShake shake = cam.AddComponent<CameraShake>()!;
        Step();
        // The component switches itself off when it has nothing to do, so Enabled doubles as the
        // sign that a shake is running.
        Assert.False(shake.Enabled); // idle: nothing to shake

        Time.TimeScale = 0; // a paused game still shakes
        shake.SetShake(amplitude);
        bool moved = false;
        // At most 20 frames of 0.02 s, so the shake has to end by itself within 0.4 s; otherwise
        // the Enabled check below fails.
        for (int i = 0; i < 20 && shake.Enabled; i++)
        {
            Step(1, 0.02f);
            float away = Vector3.Distance(cam.Transform.LocalPosition, start);
            Assert.True(away <= radius + 1e-5f, "off by " + away);
            // Without this flag a camera that stayed still would pass the radius check in each
            // frame.
            moved |= away > 0;
        }
        Assert.True(moved);
        Assert.False(shake.Enabled);
        Assert.Equal(start, cam.Transform.LocalPosition);
        Assert.Equal(rotation, cam.Transform.LocalRotation);

        // A written budget lasts that many seconds; disabling midway puts the camera back as well.
        shake.Shake = 2;
        // Uses 0.5 s of the 2 s budget, so the shake is still running when it is disabled.
        Step(5, 0.1f);
        Assert.True(shake.Enabled);
        shake.Enabled = false;
        // No frame is stepped in between: the position must be restored by the disabling itself.
        Assert.Equal(start, cam.Transform.LocalPosition);
    }

    [Fact]
    public void ACameraShakeOfAnotherTargetRestsWhereThatTargetWas()
    {
        var rig = new SceneObject("rig");
        CameraShake shake = rig.AddComponent<CameraShake>()!;
        var target = new SceneObject("target");
        target.Transform.LocalPosition = new Vector3(0, 5, 0);
        shake.SetTarget(target.Transform);
        shake.Shake = 0.3f;
        // 10 frames of 0.05 s make 0.5 s, past the budget of 0.3 s, so the target is checked at
        // rest.
        Step(10, 0.05f);
        Assert.Equal(new Vector3(0, 5, 0), target.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, rig.Transform.LocalPosition);
    }

    /// <summary>
    /// The offsets are the camera's place relative to the target at distance 10. With angleX 30 the
    /// height is 10 · sin 30° = 5 and the depth -10 · cos 30° = -8.660254; with angleY 90 the whole
    /// distance lies along negative X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { 0f, 0f, -10f })]
    [InlineData(90f, 0f, new[] { -10f, 0f, 0f })]
    [InlineData(0f, 30f, new[] { 0f, 5f, -8.660254f })]
    public void TheLookAtCameraOrbitsItsTargetAndFacesIt(float angleY, float angleX, float[] offset)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3, 1, 2);
        var cam = new SceneObject("camera");
        CameraLookAt look = cam.AddComponent<CameraLookAt>()!;
        look.LookAt = target.Transform;
        look._distance = 10;
        look._angleY = angleY;
        look._angleX = angleX;
        Step();
        Vector3 expected = target.Transform.Position + new Vector3(offset[0], offset[1], offset[2]);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-4f, "at " + cam.Transform.Position);
        Vector3 towards = Vector3.Normalize(target.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Distance(towards, cam.Transform.Forward) < 1e-4f, "facing " + cam.Transform.Forward);

        look.LookAt = null; // without a target nothing moves
        cam.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }
}
