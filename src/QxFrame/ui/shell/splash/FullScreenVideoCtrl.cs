namespace QxFrame;

/// <summary>Stops of a full-screen video: this platform plays none, so each only logs that it is not supported.</summary>
public static class FullScreenVideoCtrl
{
    /// <summary>Logs that a delayed stop of the full-screen video is not supported.</summary>
    public static void DelayStopFullScreenVideoIfPlaying(float time) =>
        Diagnostic.Log("FullScreenVideoCtrl.DelayStopFullScreenVideoIfPlaying is not supported", true);

    /// <summary>Logs that stopping the full-screen video is not supported.</summary>
    public static void StopFullScreenVideoIfPlaying() =>
        Diagnostic.Log("FullScreenVideoCtrl.StopFullScreenVideoIfPlaying is not supported", true);
}
