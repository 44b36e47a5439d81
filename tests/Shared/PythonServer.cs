using System.Diagnostics;

namespace Tests.Shared;

/// <summary>
/// A python3 server started from a script (Debian's interpreter, with the python3-* packages the tests rely on); the
/// script's first line on standard output is the port it listens on.
/// </summary>
public sealed class PythonServer : IDisposable
{
    private readonly Process _process;
    private readonly string _script;

    public PythonServer(string script, params string[] args)
    {
        _script = Path.Combine(Path.GetTempPath(), "qxpeer-" + Guid.NewGuid().ToString("N") + ".py");
        File.WriteAllText(_script, script);
        var psi = new ProcessStartInfo(Interpreter)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-u");
        psi.ArgumentList.Add(_script);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["LC_ALL"] = "C.UTF-8";
        _process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + Interpreter);
        Task<string?> line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is null || !int.TryParse(line.Result, out int port))
        {
            string err = _process.HasExited ? _process.StandardError.ReadToEnd() : "(no port in time)";
            Dispose();
            throw new InvalidOperationException("python peer did not start: " + err);
        }
        Port = port;
    }

    /// <summary>Debian's interpreter.</summary>
    public static string Interpreter => File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";

    public int Port { get; }

    /// <summary>Lines the server wrote to standard output after its port, and its error output (read once it has ended).</summary>
    public string StopAndReadOutput()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10000);
        return _process.StandardOutput.ReadToEnd() + _process.StandardError.ReadToEnd();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        File.Delete(_script);
    }
}
