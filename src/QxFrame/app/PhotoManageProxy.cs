using Engine.Java;
using QxFrame;

namespace QxCommon;

/// <summary>
/// Starts the platform's photo picker and hands the path of the picked image to the caller's callback. The platform's
/// report comes back through <see cref="getPhotoPathEntry"/> or <see cref="handlePhotoPathError"/>. Main thread only.
/// </summary>
public class PhotoManageProxy
{
    private Action<string>? photoCallback;

    /// <summary>Where <see cref="getPhotoPathEntry"/> hands the path; set by either start call.</summary>
    public Action<string>? funcHandlePhotoCallBack;

    public PhotoManageProxy(Action<string>? t) => photoCallback = t;

    /// <summary>
    /// Asks the current activity to start the picker ("startPhotoActivity" with the storage root). A failure is logged
    /// and goes no further.
    /// </summary>
    public void startGetPhotoFromAndroid()
    {
        funcHandlePhotoCallBack = handleImagePath;
        try
        {
            Diagnostic.Log("PhotoManageProxy startGetPhotoFromAndroid", true);
            using var player = new JavaClass(JavaBridge.PlayerClassName);
            JavaObject? activity = player.GetStatic<JavaObject>("currentActivity");
            activity?.Call("startPhotoActivity", QxFrameConfig.Instance.AppStoragePath());
        }
        catch (Exception e)
        {
            Diagnostic.Log("PhotoManageProxy startGetPhotoFromAndroid error::" + e, true);
        }
    }

    /// <summary>Only routes the answer; the iPhone's picker is started elsewhere.</summary>
    public void startGetPhotoFromIOS() => funcHandlePhotoCallBack = handleImagePath;

    /// <summary>The picked path arrives: logged, then handed on when a start call has routed it.</summary>
    public void getPhotoPathEntry(string imagePath)
    {
        Diagnostic.Log("PhotoManageProxy getPhotoPathEntry:" + imagePath, true);
        funcHandlePhotoCallBack?.Invoke(imagePath);
    }

    public void handleImagePath(string fileName)
    {
        if (photoCallback is null)
        {
            Diagnostic.Log("PhotoManageProxy handleImagePath：funcTable is null", true);
            return;
        }
        photoCallback(fileName);
    }

    public void handlePhotoPathError(string error) => Diagnostic.Log("PhotoManageProxy handlePhotoPathError:" + error, true);

    /// <summary>Drops the caller's callback; a later path is only logged.</summary>
    public void clearGetPhotoCallBack() => photoCallback = null;
}
