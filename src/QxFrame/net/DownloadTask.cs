namespace QxFrame;

/// <summary>
/// The work of one download thread: it takes free fragments of the plan one after another and downloads each, until
/// none is left or the plan is closed. Three failed attempts in a row report a network error to the exception listener.
/// </summary>
public class DownloadTask : ITask
{
    private readonly string fileURL;
    private readonly string savePath;
    private readonly FlagmentManager flagmentManager;
    private readonly TaskListener? taskListener;
    private readonly ExceptionListener? exceptionListener;

    /// <summary>Failed attempts in a row after which the listener is told.</summary>
    public int maxRetryTimes = 2;

    public DownloadTask(string fileURL, string savePath, FlagmentManager flagmentManager, TaskListener? taskListener, ExceptionListener? exceptionListener)
    {
        this.fileURL = fileURL;
        this.savePath = savePath;
        this.flagmentManager = flagmentManager;
        this.taskListener = taskListener;
        this.exceptionListener = exceptionListener;
    }

    public void run()
    {
        taskListener?.notifyTaskStart(this);
        int failures = 0;
        while (true)
        {
            if (flagmentManager.Exit)
                break;
            long started = Environment.TickCount64;
            DownFlagment? flagment = flagmentManager.fetchNextFlagment();
            if (flagment is null)
            {
                Diagnostic.Log("task over, ready exit!", true);
                break;
            }
            taskListener?.notifyFlagmentStart(flagment);
            Diagnostic.Log("start a flagment task", true);
            int before = flagment.getDownloadCount();
            bool ok;
            try
            {
                ok = new HttpDownloader().startDownloadFile(fileURL, savePath, flagment, flagmentManager, exceptionListener);
            }
            // The thread's own boundary: a failure is one failed attempt.
            catch (Exception e)
            {
                Diagnostic.Error("[ERROR]startDownloadFile " + e, true);
                ok = false;
            }
            flagmentManager.releaseFlagment(flagment);
            if (ok)
            {
                taskListener?.notifyFlagmentEnd(flagment);
                failures = 0;
                continue;
            }
            // An attempt that got bytes before it failed is progress (a link that drops now and then still gets there).
            failures = flagment.getDownloadCount() > before ? 1 : failures + 1;
            if (failures > maxRetryTimes && exceptionListener is not null)
            {
                exceptionListener.notifyDownloadError(0, 0, "Network exception, please try again!");
                continue;
            }
            Thread.Sleep(Environment.TickCount64 - started < 2000 ? 1000 : 100);
        }
        taskListener?.notifyTaskEnd(this);
    }
}
