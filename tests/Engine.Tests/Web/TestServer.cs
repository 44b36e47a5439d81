/*
 * Runs an HTTP server inside the test process that answers by path and records what it was sent. A
 * background thread accepts requests and passes them to the thread pool, where the body and
 * headers go into Received before the route's handler is looked up and run. Routes can be added
 * while the server runs, as On and the lookup take the same lock. A handler must close the
 * response itself, which Reply does.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 for the length of a test; each path answers with what its handler writes.</summary>
public sealed class TestServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keyed by the absolute path, without the query and case-sensitive; a second On for a path
    /// replaces its handler.
    /// </summary>
    private readonly Dictionary<string, Action<HttpListenerContext>> _routes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    public TestServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true, Name = "test http server" };
        _thread.Start();
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>Bodies received by paths, with their content types.</summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Body, string? ContentType, Dictionary<string, string> Headers)> Received = new();

    public TestServer On(string path, Action<HttpListenerContext> handler)
    {
        lock (_routes)
            _routes[path] = handler;
        return this;
    }

    public TestServer Text(string path, string text, int status = 200, string type = "text/plain; charset=utf-8") => On(path, c => Reply(c, status, Encoding.UTF8.GetBytes(text), type));

    public TestServer Bytes(string path, byte[] data, string type = "application/octet-stream") => On(path, c => Reply(c, 200, data, type));

    public static void Reply(HttpListenerContext c, int status, byte[] body, string type)
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        c.Response.ContentLength64 = body.Length;
        c.Response.OutputStream.Write(body);
        c.Response.Close();
    }

    /// <summary>A port nothing listens on (for refused connections).</summary>
    public static int FreePort()
    {
        // Port 0 makes the system choose an unused port; it is read back, then released without
        // being reserved.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private void Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Handlers run on the pool so that one that waits does not keep the next request from
            // being accepted.
            ThreadPool.QueueUserWorkItem(_ => Handle(context));
        }
    }

    private void Handle(HttpListenerContext c)
    {
        try
        {
            using var ms = new MemoryStream();
            // The body is drained here, so a handler finds the input stream at its end; a later
            // request to the same path overwrites the record.
            c.Request.InputStream.CopyTo(ms);
            var headers = c.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => c.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            Received[c.Request.Url!.AbsolutePath] = (ms.ToArray(), c.Request.ContentType, headers);
            Action<HttpListenerContext>? handler;
            lock (_routes)
                _routes.TryGetValue(c.Request.Url.AbsolutePath, out handler);
            if (handler is null)
                Reply(c, 404, "not here"u8.ToArray(), "text/plain");
            else
                handler(c);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client went away (an aborted or timed-out request)
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Cancelling alone does not wake a thread blocked in GetContext; closing the listener
        // makes that call throw, which ends Serve.
        _listener.Close();
        _thread.Join(2000);
    }
}
