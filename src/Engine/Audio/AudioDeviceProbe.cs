using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Looks for a way to a sound device before raylib opens one: without any, opening the device only fills the terminal
/// with the sound library's errors. While the device opens, ALSA's own error lines are silenced; the caller reports the
/// outcome in one line.
/// </summary>
internal static class AudioDeviceProbe
{
    /// <summary>Where this machine's facts are read.</summary>
    internal readonly record struct Places(string ProcAsound, string EtcAsoundConf, string? Home, string? RuntimeDir,
        string? PulseServer, string? AlsaConfigPath);

    internal static Places ThisMachine => new(
        "/proc/asound", "/etc/asound.conf",
        Environment.GetEnvironmentVariable("HOME"),
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        Environment.GetEnvironmentVariable("PULSE_SERVER"),
        Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"));

    /// <summary>
    /// True when a sound server's socket, an ALSA sound card or an ALSA configuration of the user's or the system's
    /// (which may define devices of its own, such as a null device) is there.
    /// </summary>
    public static bool MayHaveDevice(in Places at)
    {
        if (!string.IsNullOrEmpty(at.PulseServer) || !string.IsNullOrEmpty(at.AlsaConfigPath))
            return true;
        if (!string.IsNullOrEmpty(at.RuntimeDir)
            && (Exists(Path.Combine(at.RuntimeDir, "pulse", "native")) || Exists(Path.Combine(at.RuntimeDir, "pipewire-0"))))
            return true;
        if (File.Exists(at.EtcAsoundConf) || (!string.IsNullOrEmpty(at.Home) && File.Exists(Path.Combine(at.Home, ".asoundrc"))))
            return true;
        try
        {
            return Directory.Exists(at.ProcAsound) && Directory.EnumerateDirectories(at.ProcAsound, "card*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: let the library try
        }
    }

    // Sockets are neither files nor folders to File.Exists.
    private static bool Exists(string path)
    {
        try
        {
            return (File.GetAttributes(path) & FileAttributes.Directory) == 0 || Directory.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Runs <paramref name="open"/> with ALSA's error lines dropped, where ALSA is there to be told.</summary>
    public static unsafe void WithAlsaQuiet(Action open)
    {
        bool silenced = false;
        try
        {
            silenced = snd_lib_error_set_handler(&Quiet) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing of it to silence.
        }
        try
        {
            open();
        }
        finally
        {
            if (silenced)
                snd_lib_error_set_handler(null); // back to ALSA's own printing, for whatever opens it later
        }
    }

    // The handler is variadic in C; the arguments past the format are left where the caller put them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Quiet(byte* file, int line, byte* function, int err, byte* format) { }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
