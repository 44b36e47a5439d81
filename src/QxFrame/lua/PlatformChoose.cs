namespace QxLua.Util;

/// <summary>
/// Which platform the program was built for; the answers are fixed by the build, not asked at run time. This build is
/// the Linux desktop: every <c>Is…</c> answer is false, <see cref="WhichPlatform"/> is "Linux" and
/// <see cref="CurrentPlatform"/> is <see cref="Platform.Linux"/>.
/// </summary>
/// <remarks>Not in the registration list: scripts reach it through reflection registration.</remarks>
public class PlatformChoose
{
    public static bool IsAndroidPlatform() => false;

    public static bool IsIOSPlatform() => false;

    public static bool IsWinPlatform() => false;

    public static bool IsEditorPlatform() => false;

    public static string WhichPlatform() => "Linux";

    public static Platform CurrentPlatform() => Platform.Linux;
}
