using System.Security.Cryptography;
using QxFrame;

namespace Client.Net;

/// <summary>
/// "QxClient sign-update": lists every file of an update folder with its SHA-256 in "update.manifest" and signs the list
/// with an ECDSA P-256 private key into "update.manifest.sig" (the client accepts it with the configured public key).
/// </summary>
public static class SignUpdateCommand
{
    public const string Name = "sign-update";

    public const string Usage = "usage: QxClient sign-update --folder DIR --key PRIVATE_KEY_PEM";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? folder = null, key = null;
        for (int i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--folder": folder = Next(); break;
                case "--key": key = Next(); break;
                case "-h":
                case "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    return Fail(errors, "unknown option: " + args[i]);
            }
        }
        if (folder is null || key is null)
            return Fail(errors, "--folder and --key are needed");
        try
        {
            string manifest = UpdateManifest.WriteSigned(folder, File.ReadAllText(key));
            output.WriteLine("sign-update: " + manifest + " and its signature");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            errors.WriteLine("sign-update: " + e.Message);
            return 1;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return 2;
    }
}
