/*
 * Copies the test's output folder into a temporary app folder, builds the demo's content there and
 * runs the client from it for 90 frames as a child process. The run is judged from outside, by its
 * exit code and by what it wrote to its two output streams. The copy, the sound configuration and
 * the XDG folders lie under one temporary folder, which goes when the test ends.
 */
using System.Diagnostics;
using Tests.Shared;

namespace Client.Tests.Demo;

public class DemoAudioTest
{
    [WindowFact]
    public void TheClientPlaysItsSoundsOnTheRaylibBackEndWithoutErrorLines()
    {
        string home = Path.Combine(Path.GetTempPath(), "qxaudio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            // The program with the demo's bundles beside it, as it ships (the test's own folder has none).
            string app = Path.Combine(home, "app");
            Directory.CreateDirectory(app);
            // Only the files at the top level are copied; the runtimes subfolder is linked
            // instead, and the recursive delete at the end removes the link, not its target.
            foreach (string file in Directory.GetFiles(AppContext.BaseDirectory))
                File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
            Directory.CreateSymbolicLink(Path.Combine(app, "runtimes"), Path.Combine(AppContext.BaseDirectory, "runtimes"));
            DemoBuild.Run(app);
            // The build has to come first: File.Copy does not create the StreamingAssets folder,
            // and it throws if a file of that name is already there.
            foreach (string ini in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), "*.ini"))
                File.Copy(ini, Path.Combine(app, "StreamingAssets", Path.GetFileName(ini)));

            // A null sound device: raylib opens it and plays as fast as it is fed.
            string alsa = Path.Combine(home, "asound.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\n");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["ALSA_CONFIG_PATH"] = alsa;
            psi.Environment["XDG_DATA_HOME"] = home;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            foreach (string a in new[] { Path.Combine(app, "QxClient.dll"), "--frames", "90" })
                psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            // Both streams are drained while the client runs. If the wait came first, a full pipe
            // would block the client until the time limit.
            Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the client did not exit");
            string text = output.Result + errors.Result;
            Assert.True(p.ExitCode == 0, text);
            Assert.Contains("[Info] Demo music: music", text);
            Assert.DoesNotContain("no sound device", text); // raylib found the null device
            // Only the start of a line counts, so a message that merely mentions such a tag
            // further on is no failure.
            string[] bad = text.Split('\n').Where(l => l.StartsWith("[Error]") || l.StartsWith("[Exception]") || l.StartsWith("[Assert]")).ToArray();
            Assert.True(bad.Length == 0, text);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
