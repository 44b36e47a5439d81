using System.Globalization;
using Engine;

namespace QxFrame;

/// <summary>
/// On the P key, packs every coin under its object into a <see cref="CoinData"/> record, takes the coins away and
/// rebuilds them from the records with the coin template <see cref="o"/>.
/// </summary>
public class CoinpusherPlayback : QxBehaviour
{
    /// <summary>The coin template used to rebuild coins.</summary>
    public SceneObject? o;

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(KeyCode.P))
            Replay();
    }

    /// <summary>Packs the coins under this object, destroys them (at the end of the frame) and rebuilds them from the records.</summary>
    public List<CoinData> Replay()
    {
        Engine.Log.Info("按键P按下");
        SceneObject template = o ?? throw new InvalidOperationException("no coin template");
        var records = new List<CoinData>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform coin = Transform.GetChild(i);
            System.Numerics.Vector3 p = coin.LocalPosition, e = coin.LocalEulerAngles;
            Engine.Log.Info("回放 p:" + EngineMath.Format(p) + " r:" + EngineMath.Format(e));
            int x = CoinData.Scaled(p.X), y = CoinData.Scaled(p.Y), z = CoinData.Scaled(p.Z), rx = CoinData.ScaledAngle(e.X), rz = CoinData.ScaledAngle(e.Z);
            var record = new CoinData(CoinData.PackPosition(x, y, z), CoinData.PackTilt(rx, rz));
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "回放{0} d:{1} rd：{2} ---- {3}:{4}:{5}:{6}:{7}", i, record.d, record.r, x, y, z, rx, rz));
            records.Add(record);
        }
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(Transform.GetChild(i).SceneObject);
        for (int i = 0; i < records.Count; i++)
        {
            CoinData record = records[i];
            SceneObject coin = EngineObject.Instantiate(template, Transform);
            coin.Transform.LocalPosition = record.LocalPosition;
            var (x, y, z) = record.PositionFields;
            var (rx, rz) = record.TiltFields;
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "回放{0} ---{1}:{2}------- {3}:{4}:{5}:{6}:{7}",
                i, EngineMath.Format(record.LocalPosition), EngineMath.Format(record.LocalEulerAngles), x, y, z, rx, rz));
            coin.Transform.LocalEulerAngles = record.LocalEulerAngles;
        }
        return records;
    }
}
