using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace QxFrame.Tests;

/// <summary>Runs programs nobody here wrote (Debian's bsdiff, bspatch, bzip2, zip, openssl, python3) as peers of a test.</summary>
internal static class Tool
{
    public static string Python => File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";

    /// <summary>Runs to the end; fails the test when the program cannot start or overruns <paramref name="timeoutSeconds"/>.</summary>
    public static (int ExitCode, string Output, string Error) Run(string program, IEnumerable<string> args, int timeoutSeconds = 120,
        byte[]? input = null, string? workingDirectory = null, IDictionary<string, string>? env = null)
    {
        using Process p = Start(program, args, redirectInput: input is not null, env: env, workingDirectory: workingDirectory);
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
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs to the end; a non-zero exit fails the test with the program's error output.</summary>
    public static string Check(string program, params string[] args) => CheckIn(null, program, args);

    /// <summary><see cref="Check"/> in <paramref name="workingDirectory"/>.</summary>
    public static string CheckIn(string? workingDirectory, string program, params string[] args)
    {
        var (code, output, error) = Run(program, args, workingDirectory: workingDirectory);
        Assert.True(code == 0, program + " " + string.Join(' ', args) + " failed (" + code + "): " + error + output);
        return output;
    }

    /// <summary>Runs a python3 script given as text with its arguments; a non-zero exit fails the test.</summary>
    public static string Python3(string script, params string[] args) => Check(Python, ["-c", script, .. args]);

    public static Process Start(string program, IEnumerable<string> args, bool redirectInput = false, IDictionary<string, string>? env = null,
        string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
        };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["LC_ALL"] = "C.UTF-8";
        if (env is not null)
            foreach (var (k, v) in env)
                psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
    }

    /// <summary>A file of the repository.</summary>
    public static string RepoFile(params string[] parts)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return Path.Combine([d.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>A TCP port nobody listens on now (the system's pick, released again).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Waits until something accepts connections on the port.</summary>
    public static bool WaitForPort(int port, Process process, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    public static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}

/// <summary>
/// Debian's nginx on 127.0.0.1 with a configuration this test writes: one process, a free port, the files of
/// <see cref="Root"/>, and the extra server directives given (locations, redirects). Its access log records the status
/// and the body bytes sent of every request.
/// </summary>
internal sealed partial class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _prefix;

    public NginxServer(string root, string extraServerConfig = "")
    {
        Root = root;
        _prefix = Path.Combine(Path.GetTempPath(), "qxnginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_prefix);
        AccessLog = Path.Combine(_prefix, "access.log");
        for (int attempt = 0; ; attempt++)
        {
            Port = Tool.FreePort();
            string conf = Path.Combine(_prefix, "nginx.conf");
            File.WriteAllText(conf, $$"""
                daemon off;
                master_process off;
                worker_processes 1;
                error_log {{_prefix}}/error.log;
                pid {{_prefix}}/nginx.pid;
                events { worker_connections 512; }
                http {
                  log_format bytes '$status $body_bytes_sent $request_uri';
                  access_log {{AccessLog}} bytes;
                  client_body_temp_path {{_prefix}}/body;
                  proxy_temp_path {{_prefix}}/proxy;
                  fastcgi_temp_path {{_prefix}}/fastcgi;
                  uwsgi_temp_path {{_prefix}}/uwsgi;
                  scgi_temp_path {{_prefix}}/scgi;
                  default_type application/octet-stream;
                  types { text/plain txt ini; text/html html; }
                  sendfile on;
                  server {
                    listen 127.0.0.1:{{Port}};
                    root {{root}};
                    {{extraServerConfig}}
                  }
                }
                """);
            _process = Tool.Start("/usr/sbin/nginx", ["-c", conf, "-p", _prefix + "/"]);
            if (Tool.WaitForPort(Port, _process))
                return;
            string error = File.Exists(Path.Combine(_prefix, "error.log")) ? File.ReadAllText(Path.Combine(_prefix, "error.log")) : "";
            Tool.Stop(_process);
            if (attempt >= 3)
                throw new InvalidOperationException("nginx did not start: " + error);
        }
    }

    public string Root { get; }

    public int Port { get; private set; }

    public string AccessLog { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + "/" + path;

    /// <summary>(status, body bytes sent, request URI) of each request logged so far.</summary>
    public List<(int Status, long Bytes, string Uri)> Requests()
    {
        var list = new List<(int, long, string)>();
        if (!File.Exists(AccessLog))
            return list;
        using var fs = new FileStream(AccessLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        while (reader.ReadLine() is { } line)
        {
            string[] p = line.Split(' ', 3);
            if (p.Length == 3)
                list.Add((int.Parse(p[0], CultureInfo.InvariantCulture), long.Parse(p[1], CultureInfo.InvariantCulture), p[2]));
        }
        return list;
    }

    /// <summary>
    /// The number of requests logged once the log stops growing: nginx writes a request's line after the client may
    /// already have its answer.
    /// </summary>
    public int SettledCount()
    {
        int count = -1;
        for (int quiet = 0; quiet < 3;)
        {
            Thread.Sleep(100);
            int now = Requests().Count;
            quiet = now == count ? quiet + 1 : 0;
            count = now;
        }
        return count;
    }

    public void Dispose()
    {
        Tool.Stop(_process);
        try
        {
            Directory.Delete(_prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Python's own file server on 127.0.0.1, on a port the system picks, serving one folder. It answers every GET whole (200), ranges or not.</summary>
internal sealed partial class PythonFileServer : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _log = new();

    public PythonFileServer(string folder)
    {
        _process = Tool.Start(Tool.Python, ["-u", "-m", "http.server", "0", "--bind", "127.0.0.1", "--directory", folder]);
        _process.ErrorDataReceived += (_, e) => // request lines; read so the pipe never fills
        {
            if (e.Data is { } text)
                lock (_log)
                    _log.Add(text);
        };
        _process.BeginErrorReadLine();
        Task<string?> line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } text || PortPattern().Match(text) is not { Success: true } m)
        {
            Dispose();
            throw new InvalidOperationException("the python file server did not say its port");
        }
        Port = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + "/" + path;

    /// <summary>The server's log lines so far (one per request it answered).</summary>
    public string[] LogLines()
    {
        lock (_log)
            return _log.ToArray();
    }

    [GeneratedRegex(@"port (\d+)")]
    private static partial Regex PortPattern();

    public void Dispose() => Tool.Stop(_process);
}

/// <summary>A python3 server written by the test (Python's http.server module); the script prints its port first.</summary>
internal sealed class PythonScriptServer : IDisposable
{
    private readonly Process _process;
    private readonly string _script;

    public PythonScriptServer(string script)
    {
        _script = Path.Combine(Path.GetTempPath(), "qxpeer-" + Guid.NewGuid().ToString("N") + ".py");
        File.WriteAllText(_script, script);
        _process = Tool.Start(Tool.Python, ["-u", _script]);
        Task<string?> line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, CultureInfo.InvariantCulture, out int port))
        {
            Dispose();
            throw new InvalidOperationException("the python peer did not start");
        }
        Port = port;
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + "/" + path;

    public void Dispose()
    {
        Tool.Stop(_process);
        File.Delete(_script);
    }
}

/// <summary>"openssl s_server" on 127.0.0.1 with a self-signed certificate made for the test: a TLS peer nobody trusts.</summary>
internal sealed class SelfSignedTlsServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    public SelfSignedTlsServer()
    {
        _folder = Path.Combine(Path.GetTempPath(), "qxtls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string key = Path.Combine(_folder, "key.pem"), cert = Path.Combine(_folder, "cert.pem");
        Tool.Check("openssl", "req", "-x509", "-newkey", "rsa:2048", "-nodes", "-keyout", key, "-out", cert, "-days", "1",
            "-subj", "/CN=127.0.0.1", "-addext", "subjectAltName=IP:127.0.0.1");
        Port = Tool.FreePort();
        _process = Tool.Start("openssl", ["s_server", "-accept", "127.0.0.1:" + Port, "-cert", cert, "-key", key, "-www", "-quiet"]);
        if (!Tool.WaitForPort(Port, _process))
        {
            Dispose();
            throw new InvalidOperationException("openssl s_server did not start");
        }
    }

    public int Port { get; }

    public string Url(string path) => "https://127.0.0.1:" + Port + "/" + path;

    public void Dispose()
    {
        Tool.Stop(_process);
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// A python3 server of a folder on 127.0.0.1 that answers ranges (206) and sends the bodies of the gated files (every
/// file, or the one named) only as far as the test lets it: such a body waits at the gate for more. <see cref="Hold"/>
/// drops the bodies that wait (those of a killed client).
/// </summary>
internal sealed class GatedFileServer : IDisposable
{
    private const string Script = """
        import http.server, os, re, sys, threading, urllib.parse
        root = os.path.realpath(sys.argv[1])
        gated = sys.argv[2] if len(sys.argv) > 2 else None
        gate = threading.Condition()
        state = {'allowed': 0, 'open': False, 'sent': 0, 'generation': 0, 'asked': 0}

        class Handler(http.server.BaseHTTPRequestHandler):
            def log_message(self, *args):
                pass

            def do_GET(self):
                name = urllib.parse.unquote(urllib.parse.urlsplit(self.path).path).lstrip('/')
                path = os.path.realpath(os.path.join(root, name))
                if not path.startswith(root + os.sep) or not os.path.isfile(path):
                    self.send_error(404)
                    return
                size = os.path.getsize(path)
                held = gated is None or name == gated
                start, end = 0, size - 1
                m = re.fullmatch(r'bytes=(\d+)-(\d*)', self.headers.get('Range', ''))
                if m:
                    start = int(m.group(1))
                    if m.group(2):
                        end = min(int(m.group(2)), end)
                    self.send_response(206)
                    self.send_header('Content-Range', 'bytes %d-%d/%d' % (start, end, size))
                else:
                    self.send_response(200)
                self.send_header('Content-Type', 'application/octet-stream')
                self.send_header('Content-Length', str(end + 1 - start))
                self.send_header('Accept-Ranges', 'bytes')
                self.end_headers()
                with gate:
                    generation = state['generation']
                    if held:
                        state['asked'] += 1
                        gate.notify_all()
                at = start
                f = open(path, 'rb')
                f.seek(start)
                try:
                    while at <= end:
                        if not held:
                            self.wfile.write(f.read(end + 1 - at))
                            break
                        with gate:
                            while not state['open'] and state['allowed'] <= 0 and state['generation'] == generation:
                                gate.wait()
                            if state['generation'] != generation:
                                return
                            n = min(65536, end + 1 - at)
                            if not state['open']:
                                n = min(n, state['allowed'])
                                state['allowed'] -= n
                            state['sent'] += n
                        self.wfile.write(f.read(n))
                        at += n
                except (BrokenPipeError, ConnectionResetError):
                    pass
                finally:
                    f.close()

        server = http.server.ThreadingHTTPServer(('127.0.0.1', 0), Handler)
        server.daemon_threads = True
        print(server.server_address[1], flush=True)
        threading.Thread(target=server.serve_forever, daemon=True).start()
        for line in sys.stdin:
            word = line.split()
            with gate:
                if word[0] == 'let':
                    state['allowed'] += int(word[1])
                elif word[0] == 'open':
                    state['open'] = True
                elif word[0] == 'hold':
                    state['allowed'], state['open'] = 0, False
                    state['generation'] += 1
                elif word[0] == 'asked':
                    gate.wait_for(lambda: state['asked'] >= int(word[1]), 120)
                gate.notify_all()
                print('sent', state['sent'], flush=True)
        """;

    private readonly Process _process;
    private readonly string _script;

    /// <param name="folder">The files served.</param>
    /// <param name="gated">The path (relative to <paramref name="folder"/>, with "/") of the one file held at the gate; none holds every file.</param>
    public GatedFileServer(string folder, string? gated = null)
    {
        _script = Path.Combine(Path.GetTempPath(), "qxgate-" + Guid.NewGuid().ToString("N") + ".py");
        File.WriteAllText(_script, Script);
        _process = Tool.Start(Tool.Python, gated is null ? ["-u", _script, folder] : ["-u", _script, folder, gated], redirectInput: true);
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        string? line = _process.StandardOutput.ReadLine();
        if (!int.TryParse(line, CultureInfo.InvariantCulture, out int port))
        {
            Dispose();
            throw new InvalidOperationException("the gated server did not start: " + line);
        }
        Port = port;
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + "/" + path;

    /// <summary>Lets <paramref name="bytes"/> more body bytes through, shared by every body.</summary>
    public void Let(int bytes) => Say("let " + bytes.ToString(CultureInfo.InvariantCulture));

    /// <summary>Lets every byte through from now on.</summary>
    public void Open() => Say("open");

    /// <summary>Closes the gate and drops the bodies waiting at it.</summary>
    public void Hold() => Say("hold");

    /// <summary>Body bytes let through so far.</summary>
    public long Sent() => Say("sent");

    /// <summary>Waits (two minutes at most) until the gated files were asked for <paramref name="requests"/> times in all.</summary>
    public void AwaitRequests(int requests) => Say("asked " + requests.ToString(CultureInfo.InvariantCulture));

    private long Say(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        string? answer = _process.StandardOutput.ReadLine();
        if (answer is null || !answer.StartsWith("sent ", StringComparison.Ordinal))
            throw new InvalidOperationException("the gated server did not answer '" + command + "': " + answer);
        return long.Parse(answer[5..], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        Tool.Stop(_process);
        File.Delete(_script);
    }
}
