/*
 * Turns the bytes of a WAV or Ogg Vorbis file into interleaved floats with a channel count and a
 * sample rate. TryDecode picks the decoder from the leading bytes, not from what the caller
 * claims. The WAV path walks the chunks to the sample data and converts it by encoding, while the
 * Ogg path drains an NVorbis reader. Bad input ends in a false return with an error text, and the
 * exceptions expected from damaged data are turned into that same result.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Engine.Content;

/// <summary>Sound decoded to interleaved float samples.</summary>
internal readonly record struct DecodedAudio(int Channels, int Frequency, float[] Samples);

/// <summary>WAV (PCM 8/16/24/32-bit, 32/64-bit float) and Ogg Vorbis decoding; safe on any thread.</summary>
internal static class AudioDecoder
{
    /// <summary>
    /// Upper limit on floats across all channels: 268,435,456 values, which take 1 GiB. It also
    /// keeps sample counts well inside the range of int.
    /// </summary>
    private const int MaxSamples = 1 << 28;

    /// <summary>
    /// Bytes 4 to 7 of a RIFF header hold a size, so they are skipped and the form name is compared
    /// at offset 8. Data too short for a signature gives Unknown instead of throwing.
    /// </summary>
    public static AudioType Detect(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioType.Wav;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return AudioType.OggVorbis;
        return AudioType.Unknown;
    }

    /// <summary>
    /// A type of Unknown means the caller makes no claim, so whatever is detected gets decoded. On
    /// success error is null; on failure audio is default and error says why.
    /// </summary>
    public static bool TryDecode(byte[]? data, AudioType type, out DecodedAudio audio, out string? error)
    {
        audio = default;
        if (data is null || data.Length == 0)
        {
            error = "no audio data";
            return false;
        }
        AudioType found = Detect(data);
        // Only a conflict between two known types is refused here. Unrecognised data passes on to
        // the switch, which gives it a clearer message.
        if (type != AudioType.Unknown && found != AudioType.Unknown && found != type)
        {
            error = "the data is " + found + ", not " + type;
            return false;
        }
        try
        {
            return found switch
            {
                AudioType.Wav => TryDecodeWav(data, out audio, out error),
                AudioType.OggVorbis => TryDecodeOgg(data, out audio, out error),
                _ => Fail("not a WAV or Ogg Vorbis file", out audio, out error),
            };
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException
                                       or InvalidOperationException or NotSupportedException or OverflowException)
        {
            return Fail("unreadable audio data (" + e.Message + ")", out audio, out error);
        }
    }

    private static bool Fail(string message, out DecodedAudio audio, out string? error)
    {
        audio = default;
        error = message;
        return false;
    }

    private static bool TryDecodeWav(byte[] data, out DecodedAudio audio, out string? error)
    {
        ReadOnlySpan<byte> span = data;
        // The first chunk header follows the 12 bytes of RIFF, size and WAVE that Detect has
        // already matched.
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // Each chunk starts with a 4-byte name and a 4-byte size, so fewer than 8 remaining bytes
        // cannot hold another one.
        while (pos + 8 <= span.Length)
        {
            ReadOnlySpan<byte> id = span.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at offset 16 of the chunk body. Both the stated size
                // and the bytes really present must cover them.
                if (size < 16 || body + 16 > span.Length)
                    return Fail("the WAV format chunk is cut short", out audio, out error);
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // Tag 0xFFFE only says that the real encoding is given further on. Replacing it
                // here lets TryConvertPcm deal with plain tags 1 and 3 alone.
                if (format == 0xFFFE && size >= 40 && body + 26 <= span.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2)); // extensible: the sub-format's tag
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    return Fail("the WAV data chunk comes before its format chunk", out audio, out error);
                // A data chunk that claims more than the file holds is cut to the bytes present,
                // so a truncated file still yields its remaining sound. Decoding ends with this
                // first data chunk.
                long available = Math.Min(size, (long)span.Length - body);
                return TryConvertPcm(span.Slice(body, (int)available), format, channels, rate, bits, out audio, out error);
            }
            // Chunks are padded to an even length: a body at 20 with size 15 puts the next header
            // at 36. The sum is a long because a size near 4 GiB would overflow an int.
            long next = (long)body + size + (size & 1);
            if (next > span.Length)
                break;
            pos = (int)next;
        }
        return Fail("the WAV file has no data chunk", out audio, out error);
    }

    private static bool TryConvertPcm(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits, out DecodedAudio audio, out string? error)
    {
        // The rate was read as a signed int, so a stored value above the int range arrives
        // negative and is refused here too.
        if (channels is < 1 or > 16 || rate is < 1 or > 768000)
            return Fail("the WAV file has " + channels + " channels at " + rate + " Hz", out audio, out error);
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            return Fail("unsupported WAV encoding (format " + format + ", " + bits + " bits)", out audio, out error);
        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / 4 =
        // 2 frames, and the last 2 bytes are ignored.
        int frames = pcm.Length / (bytesPerSample * channels);
        if (frames == 0)
            return Fail("the WAV file holds no samples", out audio, out error);
        if ((long)frames * channels > MaxSamples)
            return Fail("the WAV file is too long", out audio, out error);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Integer samples are divided by half their range, so the lowest value becomes -1.
            // 8-bit samples are unsigned with silence at 128: 0 gives -1 and 255 gives about
            // 0.992. The 24-bit case shifts up and back down by 8 to spread the sign bit, so FF FF
            // FF becomes -1 before the division. Float samples are kept as stored, without
            // clamping.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        audio = new DecodedAudio(channels, rate, samples);
        error = null;
        return true;
    }

    private static bool TryDecodeOgg(byte[] data, out DecodedAudio audio, out string? error)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels < 1 || rate < 1)
            return Fail("the Ogg stream has no audio", out audio, out error);
        // TotalSamples counts per channel, so it is multiplied up to size the list in advance. A
        // missing or excessive total only means starting small and growing, since the loop below
        // enforces the limit on what is really decoded.
        var samples = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples * channels < MaxSamples ? (int)(reader.TotalSamples * channels) : 4096);
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if (samples.Count + read > MaxSamples)
                return Fail("the Ogg stream is too long", out audio, out error);
            samples.AddRange(new ArraySegment<float>(buffer, 0, read));
        }
        if (samples.Count < channels)
            return Fail("the Ogg stream holds no samples", out audio, out error);
        // Trims to whole frames, so that consumers can step by channel count: 7 values in stereo
        // become 6.
        int usable = samples.Count - samples.Count % channels;
        audio = new DecodedAudio(channels, rate, samples.GetRange(0, usable).ToArray());
        error = null;
        return true;
    }
}
