using System.Numerics;
using Engine;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// Keeps the coin pusher's tap band on the table as the camera and the window draw it: a tap anywhere across the table,
/// wall to wall, drops its coin on the matching point of the drop line, whatever the window's size.
/// </summary>
public sealed class CoinTapBand : Behaviour
{
    public CoinPusher? Pusher;

    /// <summary>Half the table's inner width and the height of its floor, in the table's (world) units.</summary>
    public float HalfWidth = 0.8f, FloorY = 0.2f;

    protected override void LateUpdate()
    {
        if (Pusher is not { Cameara: { } camera } pusher || !camera.Enabled)
            return;
        // The drop line runs from +x (spawnLeftX) to -x (spawnRightX): the walls on those sides bound the band.
        float depth = pusher.spawnDepth;
        pusher.tapLeftX = camera.WorldToScreenPoint(new Vector3(HalfWidth, FloorY, depth)).X;
        pusher.tapRightX = camera.WorldToScreenPoint(new Vector3(-HalfWidth, FloorY, depth)).X;
    }
}
