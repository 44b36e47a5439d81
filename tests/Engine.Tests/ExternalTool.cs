using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Runs programs nobody here wrote (Debian's zip, bzip2, python3 with its packages) as peers of a test.</summary>
internal static class ExternalTool
{
    /// <summary>Debian's interpreter, which has the python3-* packages the tests rely on.</summary>
    public static string Python => File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";

    /// <summary>Runs to the end; fails the test when the program cannot start or overruns <paramref name="timeoutSeconds"/>.</summary>
    public static (int ExitCode, string Output, string Error) Run(string program, IEnumerable<string> args,
        string? workingDirectory = null, byte[]? input = null, int timeoutSeconds = 60)
    {
        using Process p = Start(program, args, workingDirectory, redirectInput: input is not null);
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            p.StandardInput.BaseStream.Write(input);
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail(program + " did not finish within " + timeoutSeconds + " s");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs to the end and returns standard output as bytes; a non-zero exit fails the test.</summary>
    public static byte[] RunBytes(string program, IEnumerable<string> args, byte[]? input = null, int timeoutSeconds = 60)
    {
        using Process p = Start(program, args, null, redirectInput: input is not null);
        var output = new MemoryStream();
        Task copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            p.StandardInput.BaseStream.Write(input);
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail(program + " did not finish within " + timeoutSeconds + " s");
        }
        copy.Wait();
        Assert.True(p.ExitCode == 0, program + " failed: " + error.Result);
        return output.ToArray();
    }

    public static Process Start(string program, IEnumerable<string> args, string? workingDirectory = null, bool redirectInput = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["LC_ALL"] = "C.UTF-8";
        return Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
    }
}
