using Engine;
using Engine.Audio;
using Engine.Content;

namespace QxFrame.Tests;

/// <summary>Sounds for the audio tests: silent clips in memory and tone files for bundles.</summary>
internal static class AudioTestKit
{
    public const int Rate = 8000;

    /// <summary>A silent mono clip of <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)MathF.Round(seconds * Rate), 1, Rate);

    /// <summary>Writes a 16-bit mono WAV of a 440 Hz tone as <paramref name="folder"/>/<paramref name="name"/>.wav.</summary>
    public static void WriteWav(string folder, string name, float seconds)
    {
        Directory.CreateDirectory(folder);
        int frames = (int)MathF.Round(seconds * Rate);
        using var w = new BinaryWriter(File.Create(Path.Combine(folder, name + ".wav")));
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
            w.Write((short)(8000 * MathF.Sin(2 * MathF.PI * 440 * i / Rate)));
    }

    /// <summary>The audio sources on <paramref name="obj"/>, destroyed ones left out.</summary>
    public static AudioSource[] Sources(SceneObject obj) => obj.GetComponents<AudioSource>().Where(s => !s.IsDestroyed).ToArray();
}
