/*
 * Checks how CCOrbitCamera moves the eye of a node's camera on a sphere round the camera's centre.
 * WithCamera builds a node with a known eye, an orbit runs on it, and Eye reads the result back.
 * The orbit is started on its node before it is updated or asked for its spherical position, since
 * both work on that node's camera.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class CameraTest : ActionTest
{
    /// <summary>
    /// The orbit counts its radius in units of this length, so an eye at 2 * Z on the axis reads as
    /// radius 2.
    /// </summary>
    private static readonly float Z = CCCamera.GetZEye();

    private static CCNode WithCamera(float ex, float ey, float ez)
    {
        var camera = new CCCamera();
        camera.SetEyeXyz(ex, ey, ez);
        return new CCNode { Camera = camera };
    }

    private static (float X, float Y, float Z) Eye(CCNode node)
    {
        node.Camera!.GetEyeXyz(out float x, out float y, out float z);
        return (x, y, z);
    }

    [Fact]
    public void AnOrbitWithoutDeltasKeepsTheEyeOnItsPlaceOfTheSphere()
    {
        CCNode node = WithCamera(0, 0, Z);
        var orbit = new CCOrbitCamera(1f, 1f, 0f, 90f, 0f, 0f, 0f);
        Drive(orbit, node, 0f, 0.5f);

        (float x, float y, float z) = Eye(node);
        // Radius 1, zenith 90 and azimuth 0 give sin 90 * cos 0 = 1 unit along x and cos 90 = 0
        // units along z.
        Assert.Equal(Z, x, 1e-12f);
        Assert.Equal(0f, y, 1e-12f);
        Assert.Equal(0f, z, 1e-12f);
        Assert.True(node.Camera!.Dirty);
    }

    [Fact]
    public void AFullTurnOfAzimuthTakesTheEyeOnceRoundTheCentre()
    {
        CCNode node = WithCamera(0, 0, Z);
        node.Camera!.SetCenterXyz(1, 2, 3);
        var orbit = new CCOrbitCamera(1f, 10f, 0f, 90f, 0f, 0f, 360f);
        orbit.StartWithTarget(node);
        var angles = new List<double>();
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.75f })
        {
            orbit.Update(t);
            (float x, float y, _) = Eye(node);
            // The centre (1, 2) is subtracted to measure the angle round it. Atan2 answers within
            // -180 to 180, so 270 degrees reads as -90.
            angles.Add(Math.Round(Math.Atan2(y - 2, x - 1) * 180 / Math.PI));
        }
        Assert.Equal(new double[] { 0, 90, 180, -90 }, angles);
    }

    [Fact]
    public void NaNStartValuesAreTakenFromTheCamera()
    {
        CCNode node = WithCamera(0, 0, 5 * Z);
        // NaN has the radius and both angles read from the camera at the start; with zero deltas
        // the eye must then stay put.
        var orbit = new CCOrbitCamera(1f, float.NaN, 0f, float.NaN, 0f, float.NaN, 0f);
        Drive(orbit, node, 0f, 1f);

        (float x, float y, float z) = Eye(node);
        Assert.Equal(0f, x, 1e-12f);
        Assert.Equal(0f, y, 1e-12f);
        Assert.Equal(5 * Z, z, 1e-12f);
    }

    [Fact]
    public void TheSphericalPositionGuardsAgainstAnEyeAboveOrAtTheCentre()
    {
        var orbit = new CCOrbitCamera(1f, 1, 0, 0, 0, 0, 0);
        orbit.StartWithTarget(WithCamera(0, 0, 2 * Z));
        orbit.SphericalRadius(out float r, out float zenith, out float azimuth);
        Assert.Equal((2f, 0f, 0f), (r, zenith, azimuth));

        // Eye and centre coincide, so an unguarded 0 / 0 would give NaN.
        orbit.StartWithTarget(WithCamera(0, 0, 0));
        orbit.SphericalRadius(out _, out zenith, out _);
        Assert.Equal((float)(Math.PI / 2), zenith, 1e-6f);
    }

    [Fact]
    public void TheReverseOfACameraActionPlaysACopyBackwards()
    {
        CCNode node = WithCamera(0, 0, Z);
        var orbit = new CCOrbitCamera(1f, 1f, 0f, 90f, 0f, 0f, 90f);
        var back = Assert.IsType<CCReverseTime>(orbit.Reverse());
        Drive(back, node, 0f, 1f);
        (float x, float y, _) = Eye(node);
        Assert.Equal(Z, x, 1e-12f); // ends where the orbit starts
        Assert.Equal(0f, y, 1e-12f);
        Assert.Null(orbit.Target); // the orbit itself never ran
        Assert.Throws<NullReferenceException>(() => orbit.StartWithTarget(new CCNode()));
        Assert.IsType<CCOrbitCamera>(orbit.Copy());
    }
}
