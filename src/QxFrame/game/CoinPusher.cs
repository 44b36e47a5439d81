using System.Numerics;
using Engine;
using Engine.Physics;

namespace QxFrame;

/// <summary>
/// A physical coin-pusher table: a board that slides back and forth while <see cref="isPush"/> is on, and a coin
/// dropped for each tap, at a point of the drop line that follows the tap's screen x.
/// </summary>
/// <remarks>
/// Taps <see cref="tapLeftX"/> to <see cref="tapRightX"/> pixels from the left (210 to 510 unless the game moves the
/// band to where its table is drawn) map linearly onto the line from <see cref="spawnLeftX"/> to
/// <see cref="spawnRightX"/>; taps further out drop at its ends. Taps less than 0.1 seconds of pushing time after the
/// last drop drop nothing. With the defaults the board goes forth and back in 800 physics steps.
/// </remarks>
public class CoinPusher : QxBehaviour
{
    private static readonly Vector3 BoardBack = new(0, 0.45f, -1.547f);
    private static readonly Vector3 BoardFront = new(0, 0.45f, -0.453f);

    public float Gravity = -10;

    /// <summary>The coin that a tap drops.</summary>
    public SceneObject? CoinPusherLoad;

    /// <summary>The pusher board, with a rigid body.</summary>
    public SceneObject? PushObj;

    /// <summary>Not used by the behaviour.</summary>
    public Engine.Rendering.Camera? Cameara;

    /// <summary>Parent of dropped coins.</summary>
    public Transform? parent;

    /// <summary>The board moves and time advances only while this is on.</summary>
    public bool isPush = true;

    /// <summary>The screen x (pixels from the left) of taps that drop at <see cref="spawnLeftX"/>; 210.</summary>
    public float tapLeftX = 210;

    /// <summary>The screen x of taps that drop at <see cref="spawnRightX"/>; 510.</summary>
    public float tapRightX = 510;

    public float spawnLeftX = 0.4f;
    public float spawnRightX = -0.4f;
    public float spawnHeight = 5;
    public float spawnDepth = 0;

    /// <summary>Speed factor of the board.</summary>
    public float moveSpeed = 0.25f;

    /// <summary>Phase of the board's motion.</summary>
    public float pushPhase;

    /// <summary>Phase above which the phase may restart.</summary>
    public float pushPhaseLimit = 10;

    /// <summary>Pushing time, seconds.</summary>
    public float pushTime;

    /// <summary><see cref="pushTime"/> of the last drop.</summary>
    public float lastDropTime;

    protected override void Start()
    {
        base.Start();
        Physics.Gravity = new Vector3(0, Gravity, 0);
        Time.TimeScale = 1.2f;
    }

    protected override void FixedUpdate()
    {
        if (Input.GetMouseButtonDown(0) && pushTime - lastDropTime >= 0.1f)
        {
            lastDropTime = pushTime;
            Drop(Input.MousePosition.X);
        }
        if (!isPush)
            return;
        pushTime += Time.FixedDeltaTime;
        Rigidbody? board = EngineObject.IsAlive(PushObj) ? PushObj!.GetComponent<Rigidbody>() : null;
        float t = EngineMath.Clamp01(EngineMath.PingPong(pushPhase * moveSpeed, 1));
        board?.MovePosition(Vector3.Lerp(BoardBack, BoardFront, t));
        pushPhase += 0.01f;
        if (board is not null && EngineMath.Approximately(board.Position, BoardBack) && pushPhase > pushPhaseLimit)
            pushPhase = 0;
    }

    /// <summary>Where a tap at screen x <paramref name="screenX"/> (pixels from the left) drops its coin.</summary>
    public Vector3 DropPosition(float screenX)
    {
        float span = tapRightX - tapLeftX;
        float t = span == 0 ? 0 : EngineMath.Clamp01((screenX - tapLeftX) / span);
        return new Vector3(spawnLeftX - t * (spawnLeftX - spawnRightX), spawnHeight, spawnDepth);
    }

    private void Drop(float screenX)
    {
        QxFrame.Log.Debug("鼠标点击：" + EngineMath.Format(Physics.Gravity));
        if (CoinPusherLoad is null)
            return;
        SceneObject coin = EngineObject.Instantiate(CoinPusherLoad, DropPosition(screenX), Quaternion.Identity, parent);
        Rigidbody? body = coin.GetComponent<Rigidbody>();
        QxFrame.Log.Debug("刚体速度：" + EngineMath.Format(body?.Velocity ?? Vector3.Zero));
    }
}
