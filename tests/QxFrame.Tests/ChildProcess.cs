using System.Diagnostics;

namespace QxFrame.Tests;

/// <summary>
/// Runs a public static method of this test assembly, taking <c>string[]</c>, in a process of its own: for cases that end
/// the process (an unhandled exception, a return from Main with work still pending), which a test must watch from outside.
/// </summary>
public static class ChildProcess
{
    /// <summary>"--child Class.Method args…" runs that method; anything else does nothing (the test host never calls this).</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "--child")
            return 0;
        string[] name = args[1].Split('.');
        Type type = typeof(ChildProcess).Assembly.GetTypes().Single(t => t.Name == name[0]);
        var body = type.GetMethod(name[1])!.CreateDelegate<Action<string[]>>();
        body(args[2..]);
        return 0;
    }

    /// <summary>Runs <paramref name="method"/> ("Class.Method") with <paramref name="args"/>; its exit code and what it wrote.</summary>
    public static (int ExitCode, string Output) Run(string method, params string[] args) => Run(TimeSpan.FromSeconds(60), method, args);

    /// <summary>Runs <paramref name="method"/> as <see cref="Run(string, string[])"/> does, given <paramref name="timeout"/> to end.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, string method, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["exec", typeof(ChildProcess).Assembly.Location, "--child", method, .. args])
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(method + " did not end");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }
}
