namespace Engine;

/// <summary>The kind of device the player runs on.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
    WebGLPlayer = 17,
}

/// <summary>Texture formats a device may or may not support.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGB565 = 7,
    R8 = 63,
    DXT1 = 10,
    DXT5 = 12,
    RGBAHalf = 17,
    RGBAFloat = 20,
    ETC_RGB4 = 34,
    ETC2_RGBA8 = 47,
    ASTC_4x4 = 48,
    ASTC_6x6 = 50,
}
