/*
 * Checks adapters that turn the screen's aspect ratio into a camera size, a position, a rotation
 * or a custom value, by interpolating between values authored for 4:3, 16:9 and 2:1. The tests set
 * the screen size first, author the adapter's fields through Authored, and then step so that the
 * adapter applies its result. The expected numbers follow from t = (aspect − 4/3) / (16/9 − 4/3),
 * which is 0 at 4:3 and 1 at 16:9.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using static QxFrame.Tests.ScreenScalingTest;

namespace QxFrame.Tests;

/// <summary>The typed screen adapters: the interpolation parameter by aspect ratio and what each member sets.</summary>
public class TypedScreenAdapterTest : FrameworkTest
{
    [Theory]
    // width, height, wide branch on, clamped, size (4:3 → 3, 16:9 → 5, 2:1 → 9)
    [InlineData(1024, 768, false, true, 3f)]
    [InlineData(1920, 1080, false, true, 5f)]
    [InlineData(2000, 1000, false, true, 5f)] // t = 1.5 clamped
    [InlineData(2000, 1000, false, false, 6f)] // 5 + 0.5 × (5 − 3)
    [InlineData(1920, 1080, true, true, 5f)] // exactly 16:9 takes the narrow branch
    [InlineData(2000, 1000, true, true, 9f)]
    [InlineData(1000, 2000, false, true, 3f)] // upright: t < 0 clamped to the 4:3 value
    [InlineData(1000, 2000, false, false, -0.75f)] // t = −1.875
    public void TheCameraSizeFollowsTheAspectRatio(int width, int height, bool wide, bool clamped, float size)
    {
        SetScreen(width, height);
        var so = new SceneObject("camera");
        Camera camera = so.AddComponent<Camera>();
        camera.Orthographic = true;
        // The camera's own object is passed in, because the assertion reads the size back from
        // this camera.
        Authored<ScreenAdapterCameraSize>(a =>
        {
            a.adapter2_1 = wide;
            a.clamped = clamped;
            (a.size_4_3, a.size_16_9, a.size_2_1) = (3, 5, 9);
        }, so);
        Step();
        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void PositionsInterpolatePerComponentAndRotationsAsRotations()
    {
        SetScreen(1400, 900); // 14:9, halfway between 4:3 and 16:9
        ScreenAdapterPositionFix position = Authored<ScreenAdapterPositionFix>(a =>
        {
            a.position_4_3 = new Vector3(0, 10, 0);
            a.position_16_9 = new Vector3(4, 20, -2);
        });
        // Only the 16:9 rotation is authored, so the expected 45° is halfway from the zero default
        // to 90°.
        ScreenAdapterRotationFix rotation = Authored<ScreenAdapterRotationFix>(a => a.rotation_16_9 = new Vector3(0, 90, 0));
        Step();
        Assert.Equal(new Vector3(2, 15, -1), position.Transform.LocalPosition, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(0, 45, 0), rotation.Transform.LocalEulerAngles, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void ACustomAdapterWithoutAccessorsChangesNothingAndWithThemSetsItsValue()
    {
        SetScreen(1920, 1080);
        Vector4 target = new(7, 7, 7, 7);
        ScreenAdapterCustomVec4 bare = Authored<ScreenAdapterCustomVec4>(a => a.value_16_9 = Vector4.One);
        ScreenAdapterCustomVec2 custom = Authored<ScreenAdapterCustomVec2>(a =>
        {
            a.value_4_3 = new Vector2(1, 1);
            a.value_16_9 = new Vector2(3, 5);
        });
        Vector2 value = new(-1, -1);
        // Getter and setter share the local variable, so the test sees directly what the adapter
        // writes.
        custom.SetCustomGetter(() => value);
        custom.SetCustomSetter(v => value = v);
        Step();
        // Without accessors the value stays zero, although t is 1 here and the 16:9 value is all
        // ones.
        Assert.Equal(Vector4.Zero, bare.Value);
        Assert.Equal(new Vector2(3, 5), value);

        custom.SetValueByDefault(); // the current value becomes all three
        Assert.Equal((value, value, value), (custom.MiniValue, custom.NormalValue, custom.LargeValue));
    }

    [Fact]
    public void TheSpecialAdapterSamplesItsClipAtHeightOverWidth()
    {
        SetScreen(1000, 2000);
        var clip = new AnimationClip("aspect");
        // The curve climbs from 0 to 8 over 4 s, or 2 per second; 2000 / 1000 gives the sample
        // time 2 s and so x = 4.
        clip.SetCurve("", typeof(Transform), "localPosition.x", Curve.Linear(0, 0, 4, 8));
        ScreenAdapterSpecial special = Authored<ScreenAdapterSpecial>(a => a.clip = clip);
        Step();
        Assert.Equal(4, special.Transform.LocalPosition.X, 3); // sampled at 2 s
    }
}
