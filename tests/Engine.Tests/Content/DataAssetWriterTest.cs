/*
 * Checks that DataAssetWriter saves data assets as JSON that the content tool can build and the
 * engine can load with the same values. RoundTrip takes an asset along that whole way: write,
 * build, open the bundle, load by name. Track supplies a field for each kind of value, and Holder
 * is a small asset for checking the exact text and the refusals. Floats are compared through the
 * Bits helpers where the exact bit pattern matters.
 */
using System.Numerics;
using System.Text;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>
/// A nested class stored by value inside its owner, both alone and in a list, with a list of its
/// own to test deeper nesting.
/// </summary>
[Serializable]
public sealed class Waypoint
{
    public string Label = "";
    public Vector3 At;
    public List<int> Marks = new();
}

public struct Span
{
    public float From;
    public float To;
}

/// <summary>A data asset with every kind of value the writer handles.</summary>
public sealed class Track : DataAsset
{
    public string Title = "";
    /// <summary>
    /// Starts as non-null, so a null after loading proves that null was written and read, and not
    /// just left out.
    /// </summary>
    public string? Missing = "set";
    public bool On;
    public int Count;
    public long Big;
    public ulong Huge;
    public char Letter;
    public float Weight;
    public double Precise;
    public decimal Money;
    public Sides Side;
    public Sides Both;
    public Sides Odd;
    public Vector2 Flat;
    public Vector3 Where;
    public Vector4 Quad;
    public Quaternion Turn;
    public Color Tint;
    public Color32 Paint;
    public Rect Area;
    public Span Window;
    public int[] Numbers = [];
    public List<float> Floats = new();
    public List<Vector3> Path = new();
    public List<Quaternion> Turns = new();
    public List<Waypoint> Waypoints = new();
    public Waypoint? First;
    public List<string>? Nothing = new();
    /// <summary>
    /// A private field is saved because of SerializeField, and the property below exists to let the
    /// test reach it. The next field is the opposite case: public, yet skipped because of
    /// NonSerialized.
    /// </summary>
    [SerializeField] private string _hidden = "";
    [NonSerialized] public int Transient = 7;

    public string Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }
}

/// <summary>
/// One object reference and one list: enough to show a null reference in the text, and to provoke
/// errors for a live reference and for a bad list element.
/// </summary>
public sealed class Holder : DataAsset
{
    public Texture2D? Picture;
    public List<float> Values = new();
}

public class DataAssetWriterTest : HeadlessTest
{
    /// <summary>
    /// Equality on floats treats -0 and 0 as the same, so a lost sign would pass unnoticed;
    /// comparing the raw bits shows it.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static int[] Bits(Vector3 v) => [Bits(v.X), Bits(v.Y), Bits(v.Z)];

    private static int[] Bits(Quaternion q) => [Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)];

    /// <summary>Writes the asset into a content folder, builds it with the content tool and loads it back from the bundle.</summary>
    private T RoundTrip<T>(T asset, string name = "Saved") where T : DataAsset
    {
        // A folder with a new name for each call keeps the sources and output of one round trip
        // apart from others under DataRoot.
        var fixture = new ContentFixture(Path.Combine(DataRoot, Guid.NewGuid().ToString("N")));
        // The fixture makes only its source folder, so the writer has to create records itself.
        // That folder's name is also the bundle's name below.
        DataAssetWriter.WriteFile(asset, Path.Combine(fixture.Source, "records", name + DataAssetWriter.FileSuffix));
        fixture.BuildOk();
        AssetBundle bundle = AssetBundle.LoadFromFile(fixture.BundlePath("records"))!;
        T loaded = bundle.LoadAsset<T>(name)!;
        Assert.NotNull(loaded);
        return loaded;
    }

    [Fact]
    public void EveryKindOfValueSurvivesWriteBuildAndLoadBitForBit()
    {
        // The fixed seed gives the same values on each run of a given runtime, so a failure can be
        // repeated.
        var random = new Random(5);
        Track t = DataAsset.CreateInstance<Track>();
        t.Title = "Tür \"7\" \\ 走";
        t.Missing = null;
        t.On = true;
        t.Count = int.MinValue;
        t.Big = long.MaxValue;
        t.Huge = ulong.MaxValue;
        t.Letter = '"';
        t.Weight = -0f;
        t.Precise = Math.PI / 3;
        t.Money = 12.345m;
        t.Side = Sides.Right;
        t.Both = Sides.Left | Sides.Right;
        // 8 matches no declared member of Sides, so it can survive only if the writer falls back
        // on something other than member names.
        t.Odd = (Sides)8;
        t.Flat = new Vector2(float.Epsilon, -float.MaxValue);
        t.Where = new Vector3(0.1f, 1e-30f, 3.4e38f);
        t.Quad = new Vector4(1, 2, 3, 4);
        // Must have unit length, because reading normalises other quaternions and the bits would
        // then differ.
        t.Turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        t.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        t.Paint = new Color32(1, 2, 254, 128);
        t.Area = new Rect(-1.5f, 2, 3.25f, 4);
        t.Window = new Span { From = 0.3f, To = 0.7f };
        t.Numbers = [1, -2, 3];
        t.Hidden = "kept";
        // Set to something other than the initial 7, so the check for 7 after loading shows that
        // the field was left out of the file.
        t.Transient = 99;
        // Random bit patterns reach the floats whose shortest text would narrow wrongly through a double.
        for (int i = 0; i < 20000; i++)
        {
            // Next() yields 31 random bits and never a negative number, so the sign bit is added
            // by the second draw. Infinities and NaN are dropped below, as the file cannot hold
            // them.
            float f = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            if (float.IsFinite(f))
                t.Floats.Add(f);
        }
        for (int i = 0; i < 300; i++)
        {
            t.Path.Add(new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 5, random.NextSingle() * 20 - 10));
            // Rotations made from angles have unit length only up to rounding, which tests that
            // reading leaves such small deviations alone.
            var q = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 7, random.NextSingle() * 7, random.NextSingle() * 7);
            t.Turns.Add(q);
        }
        t.Waypoints.Add(new Waypoint { Label = "a", At = new Vector3(1, 2, 3), Marks = [4, 5] });
        t.Waypoints.Add(new Waypoint());
        t.First = new Waypoint { Label = "first" };
        t.Nothing = null;

        Track back = RoundTrip(t);

        Assert.Equal(t.Title, back.Title);
        Assert.Null(back.Missing);
        Assert.True(back.On);
        Assert.Equal((int.MinValue, long.MaxValue, ulong.MaxValue, '"'), (back.Count, back.Big, back.Huge, back.Letter));
        Assert.Equal(Bits(-0f), Bits(back.Weight));
        Assert.Equal(BitConverter.DoubleToInt64Bits(t.Precise), BitConverter.DoubleToInt64Bits(back.Precise));
        Assert.Equal(12.345m, back.Money);
        Assert.Equal((Sides.Right, Sides.Left | Sides.Right, (Sides)8), (back.Side, back.Both, back.Odd));
        Assert.Equal([Bits(t.Flat.X), Bits(t.Flat.Y)], new[] { Bits(back.Flat.X), Bits(back.Flat.Y) });
        Assert.Equal(Bits(t.Where), Bits(back.Where));
        Assert.Equal(t.Quad, back.Quad);
        Assert.Equal(Bits(t.Turn), Bits(back.Turn));
        Assert.Equal(t.Tint, back.Tint);
        Assert.Equal(t.Paint, back.Paint);
        Assert.Equal(t.Area, back.Area);
        Assert.Equal((0.3f, 0.7f), (back.Window.From, back.Window.To));
        Assert.Equal(t.Numbers, back.Numbers);
        Assert.Equal("kept", back.Hidden);
        Assert.Equal(7, back.Transient);
        Assert.Equal(t.Floats.Select(Bits), back.Floats.Select(Bits));
        Assert.Equal(t.Path.SelectMany(Bits), back.Path.SelectMany(Bits));
        Assert.Equal(t.Turns.SelectMany(Bits), back.Turns.SelectMany(Bits));
        // The second waypoint was left at its defaults and must come back as an entry with an
        // empty label, not vanish or turn null.
        Assert.Equal(["a", ""], back.Waypoints.Select(w => w.Label));
        Assert.Equal(new Vector3(1, 2, 3), back.Waypoints[0].At);
        Assert.Equal([4, 5], back.Waypoints[0].Marks);
        Assert.Equal("first", back.First!.Label);
        Assert.Empty(back.Nothing!); // a null list reads back empty
    }

    [Fact]
    public void TheFileListsFieldsInDeclarationOrderOnePerLine()
    {
        Holder h = DataAsset.CreateInstance<Holder>();
        h.Values.AddRange([0.5f, -2f]);
        string text = Encoding.UTF8.GetString(DataAssetWriter.ToJson(h));
        // The whole text is fixed, down to the indent and the final line break. A null reference
        // is written out, a list stays on one line, and -2f appears without a fraction. The type
        // carries its assembly name, though files written by hand may omit it.
        Assert.Equal("{\n  \"type\": \"Engine.Tests.Content.Holder, Engine.Tests\",\n  \"fields\": {\n    \"Picture\": null,\n    \"Values\": [0.5,-2]\n  }\n}\n", text);
    }

    [Fact]
    public void QuaternionsOfUnitLengthReadAsWrittenAndOthersAreNormalised()
    {
        // Three cases: [0, 0, 0, 2] has length 2 and becomes the identity; the second is of unit
        // length within float precision and keeps its values; the third has length of about
        // 0.99999, which would fail the check to six decimals if it were not normalised.
        var fixture = new ContentFixture(DataRoot)
            .File("d/Rot.data.json", """{ "type": "Engine.Tests.Content.Track", "fields": { "Turn": [0, 0, 0, 2], "Turns": [[0, 0.70710677, 0, 0.70710677], [0.7071, 0, 0, 0.7071]] } }""");
        fixture.BuildOk();
        Track t = AssetBundle.LoadFromFile(fixture.BundlePath("d"))!.LoadAsset<Track>("Rot")!;
        Assert.Equal(Quaternion.Identity, t.Turn);
        Assert.Equal(new Quaternion(0, 0.70710677f, 0, 0.70710677f), t.Turns[0]);
        Assert.Equal(1f, t.Turns[1].Length(), 6);
    }

    [Fact]
    public void ValuesAFileCannotHoldAreRefusedWithTheFieldNamed()
    {
        Holder nan = DataAsset.CreateInstance<Holder>();
        // The bad value stands at index 1 behind a good one, so the message has to give the
        // element's index and not just the field.
        nan.Values.AddRange([1, float.NaN]);
        Assert.Contains("Values[1]", Assert.Throws<ArgumentException>(() => DataAssetWriter.ToJson(nan)).Message);

        Holder reference = DataAsset.CreateInstance<Holder>();
        // A null Picture is written without complaint in the test above; an object that exists
        // only in memory has no place in the file.
        reference.Picture = new Texture2D(1, 1) { Name = "pic" };
        Assert.Contains("Picture", Assert.Throws<ArgumentException>(() => DataAssetWriter.ToJson(reference)).Message);

        string wrong = Path.Combine(DataRoot, "Saved.json");
        // An empty Holder can be written, so it is the path that is refused, for lacking the
        // suffix RoundTrip adds. The refusal must come before a file is created.
        Assert.Throws<ArgumentException>(() => DataAssetWriter.WriteFile(DataAsset.CreateInstance<Holder>(), wrong));
        Assert.False(File.Exists(wrong));
    }
}
