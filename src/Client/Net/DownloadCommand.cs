/*
 * Parses the command's options, then runs a headless player whose only work is one download. Run
 * puts the application, a minimal manager and a Starter on one object and enters the player's
 * loop. Starter waits there for the manager and then starts the service, whose callbacks print the
 * progress lines and end the loop through Application.Quit with 0 for success, 1 for a download
 * error and 2 for rejected arguments.
 */
using System.Collections;
using System.Globalization;
using Engine;
using QxFrame;

namespace Client.Net;

/// <summary>
/// "QxClient download": fetches one file with the fragment download service, headless, as the game would, and reports
/// its start, progress and end on standard output (one line each: "start", "progress DONE TOTAL SPEED", "end DONE
/// TOTAL", or "error TEXT"). An interrupted run resumes from the state file beside the target when started again.
/// </summary>
public static class DownloadCommand
{
    public const string Name = "download";

    public const string Usage =
        "usage: QxClient download --url URL --dest PATH [--size BYTES] [--threads N] [--crc HEX] [--interval SECONDS]\n"
        + "       PATH is under the storage root (relative to it, or a full path inside it)";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? url = null, dest = null;
        int size = 0, threads = 4;
        uint crc = 0;
        float interval = 1;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop index, so the value isn't read as an option next. At the end of
            // the list it gives null, which fails number parsing or leaves the URL or path missing
            // for the check after the loop.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            bool ok = true;
            switch (a)
            {
                case "--url": url = Next(); break;
                case "--dest": dest = Next(); break;
                // NumberStyles.None takes digits alone, so "-1", "+5" and " 8" are refused.
                case "--size": ok = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out size); break;
                case "--threads": ok = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out threads); break;
                // Hexadecimal digits without a "0x" prefix.
                case "--crc": ok = uint.TryParse(Next(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out crc); break;
                case "--interval":
                    ok = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out interval) && interval > 0;
                    break;
                case "-h":
                case "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    return Fail(errors, "unknown option: " + a);
            }
            if (!ok)
                return Fail(errors, a + " takes a number");
        }
        if (url is null || dest is null)
            return Fail(errors, "--url and --dest are needed");

        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Title = Application.ProductName });
        QxFrameUtilStandIn.Register();
        var app = new SceneObject("Application");
        app.AddComponent<QxApplication>();
        app.AddComponent<DownloadManager>();
        var service = new HttpDownloadService();
        void Say(string line)
        {
            // Flushed line by line, so a program reading through a pipe sees progress as it
            // happens.
            output.WriteLine(line);
            output.Flush();
        }
        service.errorCall = e =>
        {
            Say("error " + e);
            Application.Quit(1);
        };
        // Only stored here; it runs from Starter's Update after player.Run has begun.
        app.AddComponent<Starter>().Begin = () =>
        {
            try
            {
                service.startDownloadService(url, dest, size, threads,
                    (count, total, _) => Say("start " + count + " " + total),
                    (done, total, speed) => Say("progress " + done + " " + total + " " + speed),
                    (done, total, _) =>
                    {
                        Say("end " + done + " " + total);
                        Application.Quit(0);
                    },
                    null, interval, crc);
            }
            catch (ArgumentException e)
            {
                // Arguments the service rejects while starting end with 2, the same code as a
                // usage mistake.
                Say("error " + e.Message);
                Application.Quit(2);
            }
        };
        return player.Run();
    }

    // A download needs the manager's main-thread queue and timers, not the game's services: it is ready at once.
    private sealed class DownloadManager : SystemManager
    {
        public override IEnumerator InitSystem()
        {
            // Runs when the iterator is first advanced, not when InitSystem is called; Starter
            // polls this flag.
            systemReady = true;
            yield break;
        }
    }

    // Starts the download once the manager is up.
    private sealed class Starter : Behaviour
    {
        public Action? Begin;

        protected override void Update()
        {
            // With no manager yet, or one that isn't ready, it tries again at the next update.
            if (Begin is null || SystemManager.getInstance() is not { systemReady: true })
                return;
            Action begin = Begin;
            // Cleared before the call, so the download is started once even if the callback
            // throws.
            Begin = null;
            begin();
        }
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return 2;
    }
}
