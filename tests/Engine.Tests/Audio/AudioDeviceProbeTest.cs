/*
 * Builds a small imitation of a machine's sound set-up under a temporary folder and asks the probe
 * whether a device may be there. Each theory row adds one thing to an otherwise silent machine, so
 * a true result is owed to that thing alone. Paths and environment values are passed in through
 * Places, so the result does not hang on the sound hardware of the machine running the tests.
 */
using System.Net.Sockets;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioDeviceProbeTest : IDisposable
{
    /// <summary>
    /// Unix socket paths are limited to roughly a hundred bytes, so names below this folder have to
    /// stay short.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qxprobe-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the sockets open until the test is over.
    /// </summary>
    private readonly List<Socket> _sockets = new();

    public AudioDeviceProbeTest() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        foreach (Socket s in _sockets)
            s.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string At(string relative) => Path.Combine(_root, relative);

    // A listening socket, as a sound server leaves in the runtime folder.
    private void Listen(string relative)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(relative))!);
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(At(relative)));
        s.Listen();
        _sockets.Add(s);
    }

    /// <summary>
    /// The form of the text says what to create: a final "=" a listening socket, a final "/" a
    /// folder, "env:" a variable and no file, anything else an empty file.
    /// </summary>
    [Theory]
    [InlineData("", false)] // a container: no cards, no server, no configuration
    [InlineData("proc/asound/card0/", true)]
    [InlineData("proc/asound/version", false)] // ALSA is loaded but has no card
    [InlineData("run/pulse/native=", true)]
    [InlineData("run/pipewire-0=", true)]
    [InlineData("run/other=", false)]
    [InlineData("etc/asound.conf", true)]
    [InlineData("home/.asoundrc", true)]
    [InlineData("env:PULSE_SERVER", true)]
    [InlineData("env:ALSA_CONFIG_PATH", true)]
    public void FindsAWayToASoundDeviceOnlyWhereTheMachineHasOne(string present, bool expected)
    {
        // These folders exist in each row, so an empty one must not count as a device.
        Directory.CreateDirectory(At("proc/asound"));
        Directory.CreateDirectory(At("home"));
        Directory.CreateDirectory(At("run"));
        Directory.CreateDirectory(At("etc"));
        if (present.EndsWith('='))
            Listen(present.TrimEnd('='));
        else if (present.EndsWith('/'))
            Directory.CreateDirectory(At(present));
        else if (present.Length > 0 && !present.StartsWith("env:", StringComparison.Ordinal))
            File.WriteAllText(At(present), "");

        // The path given for ALSA_CONFIG_PATH is never created: having the variable set is enough
        // for a yes.
        var places = new AudioDeviceProbe.Places(At("proc/asound"), At("etc/asound.conf"), At("home"), At("run"),
            present == "env:PULSE_SERVER" ? "unix:/run/pulse" : null,
            present == "env:ALSA_CONFIG_PATH" ? At("alsa.conf") : null);
        Assert.Equal(expected, AudioDeviceProbe.MayHaveDevice(places));
    }

    [Fact]
    public void SilencingAlsaStillRunsTheOpeningAndHandsOnItsFailure()
    {
        bool ran = false;
        AudioDeviceProbe.WithAlsaQuiet(() => ran = true);
        Assert.True(ran);
        // The exception must come through with its own type, not wrapped, because Assert.Throws
        // matches exactly.
        Assert.Throws<InvalidOperationException>(() => AudioDeviceProbe.WithAlsaQuiet(() => throw new InvalidOperationException()));
    }
}
