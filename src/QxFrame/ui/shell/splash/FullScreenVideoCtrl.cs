namespace QxFrame;

/// <summary>Stops of a full-screen video: this platform plays none, so each only logs that it is not supported.</summary>
public static class FullScreenVideoCtrl
{
    /// <summary>Logs that a delayed stop of the full-screen video is not supported.</summary>
    public static void DelayStopFullScreenVideoIfPlaying(float time) =>
        Log.Info("FullScreenVideoCtrl.DelayStopFullScreenVideoIfPlaying is not supported");

    /// <summary>Logs that stopping the full-screen video is not supported.</summary>
    public static void StopFullScreenVideoIfPlaying() =>
        Log.Info("FullScreenVideoCtrl.StopFullScreenVideoIfPlaying is not supported");
}
