/*
 * Measures a fragmented download against curl, both fetching one file from a local nginx. Setup
 * writes the file, keeps its checksum, starts the server, and only then creates the player and the
 * components the download service runs with. It calls both benchmark methods once and compares the
 * checksums of what they wrote. Curl runs as a separate process, while Fragments4 must step the
 * player's frames itself until a callback reports the end. Cleanup stops the server before
 * deleting the folder it works in.
 */
using System.Diagnostics;
using System.IO.Hashing;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Engine;
using QxFrame;

namespace Bench;

/// <summary>
/// A file of the given size from Debian's nginx on 127.0.0.1: the fragment download service with 4 threads (its state
/// file, progress ticks and the CRC check of the whole file included), beside curl fetching it whole into a file. The
/// set-up checks that both bring the file's bytes.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDownload
{
    /// <summary>
    /// Shifted left by 20 in Setup to get bytes: 8 becomes 8,388,608. The shift is done in int, so
    /// sizes must stay below 2048.
    /// </summary>
    [Params(8, 200)]
    public int SizeMiB;

    private string _dir = null!;
    private Process _nginx = null!;
    private int _port;
    private uint _crc;
    private EnginePlayer _player = null!;

    /// <summary>
    /// Built from _port on each use, so it is valid only once StartNginx has settled on a port.
    /// </summary>
    private string Url => "http://127.0.0.1:" + _port + "/file.bin";

    // The manager's main-thread queue and timers, without the game's services.
    private sealed class Manager : SystemManager
    {
        public override System.Collections.IEnumerator InitSystem()
        {
            // Ready at the routine's first step, with no frame waited for.
            systemReady = true;
            yield break;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "qxbench-download-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "www"));
        byte[] data = new byte[SizeMiB << 20];
        // The fixed seed gives the same bytes on each run of a given size.
        new Random(200).NextBytes(data);
        File.WriteAllBytes(Path.Combine(_dir, "www", "file.bin"), data);
        _crc = Crc32.HashToUInt32(data);
        StartNginx();

        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = Path.Combine(_dir, "data") });
        var app = new SceneObject("app");
        app.AddComponent<QxApplication>();
        app.AddComponent<Manager>();
        // Two frames run before the first download, so the components just added can start.
        _player.StepFrames(2, 1f / 30);

        Curl();
        if (FileUtils.getCRC(Path.Combine(_dir, "curl.bin")) != _crc)
            throw new InvalidOperationException("curl brought other bytes");
        Fragments4();
        if (FileUtils.getCRC(GameEnvironment.StoragePath + "bench/file.bin") != _crc)
            throw new InvalidOperationException("the download service brought other bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        if (!_nginx.HasExited)
            _nginx.Kill();
        // Waits until the process is really gone, since its log and pid files lie in the folder
        // deleted next.
        _nginx.WaitForExit();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var psi = new ProcessStartInfo("curl") { UseShellExecute = false };
        // With -f an HTTP error status becomes a non-zero exit code, which is caught below;
        // without it an error page could be saved as the file. Starting the process is part of the
        // measured time.
        foreach (string a in new[] { "-s", "-f", "-o", Path.Combine(_dir, "curl.bin"), Url })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("curl failed: " + p.ExitCode);
    }

    [Benchmark]
    public void Fragments4()
    {
        var service = new HttpDownloadService();
        string? error = null;
        bool ended = false;
        // Set before the start, so that an early failure is caught too.
        service.errorCall = e => error = e;
        service.startDownloadService(Url, "bench/file.bin", 0, 4, null, null, (_, _, _) => ended = true, null, 0.1f, _crc);
        while (!ended && error is null)
        {
            // Stepping frames keeps the manager's main-thread queue and timers going while the
            // transfer runs. The short sleep leaves the processor to other threads, and makes the
            // measured time a matter of whole loop turns.
            _player.StepFrame(1f / 30);
            Thread.Sleep(1);
        }
        if (error is not null)
            throw new InvalidOperationException("the download failed: " + error);
    }

    private void StartNginx()
    {
        for (int attempt = 0; ; attempt++)
        {
            // Port 0 lets the system pick a free port. The probe must release it before nginx can
            // bind it, and another process may take it in between, hence the retries with a new
            // port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            _port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            string conf = Path.Combine(_dir, "nginx.conf");
            // With two dollar signs, single braces are nginx's own and double ones insert values.
            // Without daemon and master process, the process started here is the server itself, so
            // HasExited and Kill act on it directly.
            File.WriteAllText(conf, $$"""
                daemon off;
                master_process off;
                worker_processes 1;
                error_log {{_dir}}/error.log;
                pid {{_dir}}/nginx.pid;
                events { worker_connections 256; }
                http {
                  access_log off;
                  client_body_temp_path {{_dir}}/body;
                  proxy_temp_path {{_dir}}/proxy;
                  fastcgi_temp_path {{_dir}}/fastcgi;
                  uwsgi_temp_path {{_dir}}/uwsgi;
                  scgi_temp_path {{_dir}}/scgi;
                  default_type application/octet-stream;
                  sendfile on;
                  server { listen 127.0.0.1:{{_port}}; root {{_dir}}/www; }
                }
                """);
            var psi = new ProcessStartInfo("/usr/sbin/nginx") { UseShellExecute = false };
            foreach (string a in new[] { "-c", conf, "-p", _dir + "/" })
                psi.ArgumentList.Add(a);
            _nginx = Process.Start(psi)!;
            var clock = Stopwatch.StartNew();
            // Tries to connect about every 20 ms for up to 10 seconds, and gives up at once if
            // nginx has exited, for example because the port was taken.
            while (clock.Elapsed.TotalSeconds < 10 && !_nginx.HasExited)
            {
                try
                {
                    using var client = new TcpClient();
                    client.Connect(IPAddress.Loopback, _port);
                    return;
                }
                catch (SocketException)
                {
                    Thread.Sleep(20);
                }
            }
            if (!_nginx.HasExited)
                _nginx.Kill();
            // Attempts count from 0, so the fourth failure throws.
            if (attempt >= 3)
                throw new InvalidOperationException("nginx did not start");
        }
    }
}
