/*
 * Exercises the asset types through their public calls: textures, sprites, materials, hashes,
 * audio clips, meshes and the memory sizes reported for them. Each test stands alone and compares
 * results with values worked out by hand or with an independent tool or library. The audio tests
 * need python3, oggenc and oggdec on the machine, and they write their files under DataRoot.
 */
using System.Numerics;
using Engine.Content;
using StbImageSharp;
using Tests.Shared;

namespace Engine.Tests.Content;

public class AssetTypesTest : HeadlessTest
{
    [Fact]
    public void TexturePixelsRoundTripThroughPngWithTheBottomRowFirst()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);   // lower left
        t.SetPixel(2, 1, Color.Blue);  // upper right
        t.SetPixel(9, 9, Color.Green); // outside: ignored
        int before = t.UpdateCount;
        t.Apply();
        Assert.Equal(before + 1, t.UpdateCount);

        ImageResult png = ImageResult.FromMemory(t.EncodeToPng(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (png.Width, png.Height));
        // A row takes 3 × 4 = 12 bytes, so offset 12 is the first pixel of the second, lower row,
        // and offset 8 below is the last pixel of the top row.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, png.Data[12..16]); // files list the top row first
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, png.Data[8..12]);

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPng()));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        // JPEG loses detail, so only the size is compared, not the pixels.
        Assert.True(back.LoadImage(t.EncodeToJpg(90)));
        Assert.Equal((3, 2), (back.Width, back.Height));
        using var log = new LogCapture();
        // A failed load returns false and leaves the texture at the size it had.
        Assert.False(back.LoadImage([1, 2, 3]));
        Assert.Equal((3, 2), (back.Width, back.Height));
    }

    /// <summary>
    /// Mirror runs forwards and then backwards over 0 1 2 3 3 2 1 0, so x = 5 reads column 2.
    /// Repeat takes 5 modulo 4 = 1, and -1 wraps to column 3.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, 5, 3)]
    [InlineData(TextureWrapMode.Repeat, 5, 1)]
    [InlineData(TextureWrapMode.Mirror, 5, 2)]
    [InlineData(TextureWrapMode.Clamp, -1, 0)]
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    public void ReadsOutsideTheTextureFollowTheWrapMode(TextureWrapMode mode, int x, int expectedX)
    {
        var t = new Texture2D(4, 1) { WrapMode = mode };
        // Red holds the column number as a byte, so the value read back names the column it came
        // from.
        for (int i = 0; i < 4; i++)
            t.SetPixel(i, 0, new Color(i / 255f, 0, 0));
        Assert.Equal(expectedX, t.GetPixel32(x, 0).R);
    }

    [Fact]
    public void BlocksOfPixelsAndRawData()
    {
        var t = new Texture2D(4, 4);
        t.SetPixels(1, 1, 2, 2, [Color.Red, Color.Green, Color.Blue, Color.White]);
        Color[] block = t.GetPixels(1, 1, 2, 2);
        // The block reads back in the order it was written, so index 2 is the third colour given.
        Assert.Equal(Color.Blue, block[2]);
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        byte[] raw = t.GetRawTextureData();
        // 4 × 4 pixels at 4 bytes each. Changing this array must not touch the texture until it is
        // loaded back.
        Assert.Equal(64, raw.Length);
        raw[0] = 9;
        Assert.Equal(0, t.GetPixel32(0, 0).R); // a copy
        t.LoadRawTextureData(raw);
        Assert.Equal(9, t.GetPixel32(0, 0).R);
        // Columns 3 and 4 are asked for, but the last one is 3: a block that overhangs the edge
        // throws and is not cut to fit.
        Assert.Throws<ArgumentException>(() => t.GetPixels(3, 3, 2, 2));
        Assert.True(t.Reinitialize(2, 8));
        Assert.Equal((2, 8), (t.Width, t.Height));
    }

    [Fact]
    public void SpritesStayInsideTheirTexture()
    {
        var t = new Texture2D(10, 20);
        Sprite s = Sprite.Create(t, new Rect(5, 10, 5, 10), new Vector2(0.5f, 0), 50);
        // Size is pixels over pixels per unit: 5 / 50 = 0.1 and 10 / 50 = 0.2. The UV corners
        // divide by the texture size instead: (5/10, 10/20) and (10/10, 20/20).
        Assert.Equal(new Vector2(0.1f, 0.2f), s.Size);
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.One), s.Uv);
        // 5 + 6 = 11 is one pixel past the width of 10. The rectangle above ends exactly on the
        // edge and is allowed.
        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(5, 10, 6, 10), Vector2.Zero));
    }

    [Fact]
    public void MaterialsFallBackToTheirShadersQueueAndCopyTheirValues()
    {
        var shader = new Shader("Test/Queue", renderQueue: Shader.QueueTransparent);
        Assert.Same(shader, Shader.Find("Test/Queue"));
        var m = new Material(shader);
        // A raw queue of -1 means that the material sets none of its own, so the shader's 3000 is
        // used.
        Assert.Equal((-1, 3000), (m.RawRenderQueue, m.RenderQueue));
        m.RenderQueue = 2100;
        Assert.Equal(2100, m.RenderQueue);
        // A negative queue removes the override and brings the shader's value back.
        m.RenderQueue = -5;
        Assert.Equal(3000, m.RenderQueue);
        m.SetColor("_Tint", new Color(1, 0.5f, 0, 1));
        m.SetFloat("_Power", 2);
        var tex = new Texture2D(1, 1);
        m.MainTexture = tex;
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), m.GetVector("_Tint"));
        Assert.Equal(Color.White, m.GetColor("_Missing"));
        // The copy points to the same texture object but holds its own table of values, so the
        // change to its _Power below leaves the source at 2.
        Material copy = EngineObject.Instantiate(m);
        Assert.Equal("Test/Queue(Clone)", copy.Name);
        Assert.Equal((2f, tex), (copy.GetFloat("_Power"), copy.MainTexture));
        copy.SetFloat("_Power", 3);
        Assert.Equal(2f, m.GetFloat("_Power"));
        Assert.True(new ShaderVariantCollection([shader]).ShaderCount == 1);
    }

    [Fact]
    public void HashesParseFromThirtyTwoHexDigits()
    {
        Hash128 h = Hash128.Parse("00112233445566778899AABBCCDDEEFF");
        Assert.Equal("00112233445566778899aabbccddeeff", h.ToString());
        Assert.True(h.IsValid);
        Assert.Equal(h, Hash128.Parse(h.ToString()));
        Assert.False(Hash128.Parse("xyz").IsValid);
        // With 31 digits, one too few, parsing is refused and the string is not padded.
        Assert.False(Hash128.TryParse("00112233445566778899AABBCCDDEEF", out _));
    }

    [Theory]
    [InlineData(1, 8000)]
    [InlineData(2, 16000)]
    [InlineData(3, 22050)]
    [InlineData(4, 44100)]
    public void WavFilesFromPythonDecode(int sampleWidth, int rate)
    {
        string path = Path.Combine(DataRoot, "t.wav");
        // The script writes 100 stereo frames of a sine, at amplitude 0.5 on the left and -0.25 on
        // the right. Samples one byte wide are unsigned around 128, while wider ones are signed
        // and little-endian, as WAV requires.
        ContentFixture.Run("python3", "-c", """
            import math, struct, sys, wave
            width, rate = int(sys.argv[2]), int(sys.argv[3])
            w = wave.open(sys.argv[1], 'wb'); w.setnchannels(2); w.setsampwidth(width); w.setframerate(rate)
            frames = bytearray()
            for i in range(100):
                for ch in (0.5, -0.25):
                    v = ch * math.sin(i / 10)
                    if width == 1: frames += bytes([int(128 + v * 127)])
                    else:
                        n = int(v * (2 ** (8 * width - 1) - 1))
                        frames += n.to_bytes(width, 'little', signed=True)
            w.writeframes(bytes(frames)); w.close()
            """, path, sampleWidth.ToString(), rate.ToString());
        Assert.True(AudioDecoder.TryDecode(File.ReadAllBytes(path), AudioType.Wav, out DecodedAudio audio, out string? error), error);
        AudioClip clip = AudioClip.FromDecoded("t", audio);
        Assert.Equal((2, rate, 100), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(100f / rate, clip.Length, 6);
        var data = new float[2];
        // Two floats hold one stereo frame. Frame 50 was written from sin(50 / 10), hence the
        // sin(5) below.
        clip.GetData(data, 50);
        // One step of an 8-bit sample is about 0.008, and the script also truncates, so that width
        // needs a wider margin.
        float tolerance = sampleWidth == 1 ? 0.02f : 0.001f;
        Assert.Equal(0.5f * MathF.Sin(5), data[0], tolerance);
        Assert.Equal(-0.25f * MathF.Sin(5), data[1], tolerance);
    }

    [Fact]
    public void OggFilesDecodeLikeTheReferenceDecoder()
    {
        string wav = Path.Combine(DataRoot, "in.wav"), ogg = Path.Combine(DataRoot, "t.ogg"), back = Path.Combine(DataRoot, "back.wav");
        ContentFixture.Run("python3", "-c", """
            import math, struct, sys, wave
            w = wave.open(sys.argv[1], 'wb'); w.setnchannels(1); w.setsampwidth(2); w.setframerate(22050)
            w.writeframes(b''.join(struct.pack('<h', int(12000 * math.sin(2 * math.pi * 330 * i / 22050))) for i in range(11025))); w.close()
            """, wav);
        ContentFixture.Run("oggenc", "-Q", "-o", ogg, wav);
        ContentFixture.Run("oggdec", "-Q", "-o", back, ogg);
        // With the type unknown the decoder has to recognise Ogg from the data. The last assertion
        // names the wrong type for the same bytes and must fail.
        Assert.True(AudioDecoder.TryDecode(File.ReadAllBytes(ogg), AudioType.Unknown, out DecodedAudio mine, out string? error), error);
        Assert.True(AudioDecoder.TryDecode(File.ReadAllBytes(back), AudioType.Wav, out DecodedAudio reference, out _));
        Assert.Equal((1, 22050), (mine.Channels, mine.Frequency));
        // Zip stops at the end of the shorter sequence, so without this check missing samples
        // would go unnoticed below.
        Assert.Equal(reference.Samples.Length, mine.Samples.Length);
        double worst = mine.Samples.Zip(reference.Samples, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst < 0.01, "largest difference " + worst);
        Assert.False(AudioDecoder.TryDecode(File.ReadAllBytes(ogg), AudioType.Wav, out _, out _));
    }

    [Fact]
    public void ObjMeshesReadAsTriangles()
    {
        byte[] obj = System.Text.Encoding.UTF8.GetBytes("# quad\nv 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nf 1/1 2/2 3/3 4/4\n");
        MeshData data = ObjMeshReader.Read(obj, "quad.obj");
        var mesh = new Mesh { Vertices = data.Vertices, Uv = data.Uv };
        mesh.Triangles = data.Triangles;
        // OBJ counts from 1 and the mesh from 0. The quad 1 2 3 4 becomes a fan around its first
        // corner: 0 1 2 and 0 2 3.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        // The face names vertices that the file doesn't define.
        Assert.Throws<ContentException>(() => ObjMeshReader.Read("f 1 2 3\n"u8.ToArray(), "bad.obj"));

        // Renderers upload a mesh again only when its update count moved: every per-vertex array counts.
        int before = mesh.UpdateCount;
        mesh.Uv = [new(1, 1), new(0, 1), new(0, 0), new(1, 0)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.Colors = [Color.Red, Color.Red, Color.Red, Color.Red];
        Assert.Equal(before + 3, mesh.UpdateCount);
    }

    [Fact]
    public void MemorySizesCountTheDataHeld()
    {
        // Each asset counts 64 bytes plus its data: 16 pixels of 4 bytes give 128 in all, and 100
        // frames of 2 channels in 4-byte floats give 864.
        Assert.Equal(64 + 4 * 4 * 4, Profiler.GetRuntimeMemorySizeLong(new Texture2D(4, 4)));
        Assert.Equal(64 + 100 * 2 * 4, Profiler.GetRuntimeMemorySizeLong(AudioClip.Create("c", 100, 2, 8000)));
        Assert.Equal(0, Profiler.GetRuntimeMemorySizeLong(null));
        var root = new SceneObject("r");
        new SceneObject("c").Transform.SetParent(root.Transform);
        root.AddComponent<Part>();
        // The child is counted with its parent: two objects, and three components made up of a
        // transform on each and the added Part.
        Assert.Equal(2 * Profiler.SceneObjectCost + 3 * Profiler.ComponentCost, Profiler.GetRuntimeMemorySizeLong(root));
    }
}
