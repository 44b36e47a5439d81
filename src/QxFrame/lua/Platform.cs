namespace QxLua.Util;

/// <summary>The platforms a build can be made for. Scripts compare the numbers, so members keep their values.</summary>
public enum Platform
{
    Android = 0,
    IOS = 1,
    Win32 = 2,
    Editor = 3,

    /// <summary>The Linux desktop build.</summary>
    Linux = 4,
}
