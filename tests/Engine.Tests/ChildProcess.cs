using System.Diagnostics;
using System.Reflection;

namespace Engine.Tests;

/// <summary>
/// Runs a static test method in a child process (this test assembly started again), so a case that can end the
/// process fails one test instead of ending the test run.
/// </summary>
internal static class ChildProcess
{
    private const string Flag = "--child";

    /// <summary>The assembly's entry point: a child runs the named method; success is exit code 0.</summary>
    public static int Main(string[] args)
    {
        if (args.Length is not (3 or 4) || args[0] != Flag)
            return 2;
        try
        {
            Type type = typeof(ChildProcess).Assembly.GetType(args[1], throwOnError: true)!;
            MethodInfo method = type.GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                                ?? throw new MissingMethodException(args[1], args[2]);
            method.Invoke(null, args.Length == 4 ? [args[3]] : null);
            Console.Out.Flush();
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> (a static method without captures) in a child process and fails the test when
    /// the child fails, dies or overruns <paramref name="timeoutSeconds"/>; the child's output is in the message.
    /// </summary>
    public static void AssertPasses(Action body, int timeoutSeconds = 120) => Run(body, null, timeoutSeconds);

    /// <summary>Runs <paramref name="body"/> with <paramref name="argument"/> as <see cref="AssertPasses(Action, int)"/> does.</summary>
    public static void AssertPasses(Action<string> body, string argument, int timeoutSeconds = 120) => Run(body, argument, timeoutSeconds);

    private static void Run(Delegate body, string? argument, int timeoutSeconds)
    {
        MethodInfo m = body.Method;
        if (!m.IsStatic || body.Target is not null)
            throw new ArgumentException("A child process runs a static method only.", nameof(body));
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string assembly = typeof(ChildProcess).Assembly.Location;
        string[] arguments = ["exec", assembly, Flag, m.DeclaringType!.FullName!, m.Name];
        using Process p = ExternalTool.Start(dotnet, argument is null ? arguments : [.. arguments, argument]);
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the child process did not finish within " + timeoutSeconds + " s");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, m.Name + " failed in a child process (exit code " + p.ExitCode + "):\n"
                                     + output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }
}
