/*
 * Checks BinaryPatchUtility against outside tools, so that its patches and zip comments are
 * compared with what bsdiff, bspatch, bzip2, zip, unzip and Python make of them. Pair, Edited and
 * ZipPair supply old and new contents, Create and Apply wrap the two directions in memory, and
 * Crafted writes patches with chosen control values for the edge cases. The tools work on files,
 * so each test writes its data through Write into a temporary folder of its own. The tools have to
 * be installed where the tests run.
 */
using System.Text;
using QxPlugins.BsDiff;

namespace QxFrame.Tests;

/// <summary>Patches against Debian's bsdiff and bspatch 4.3, both ways, and the zip comment carried across a patch.</summary>
public sealed class BinaryPatchUtilityTest : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case its own folder
    /// and Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxpatch-" + Guid.NewGuid().ToString("N"));

    public BinaryPatchUtilityTest() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Returns the full path, so that a call can stand directly in a tool's argument list.
    /// </summary>
    private string Write(string name, byte[] data)
    {
        string path = PathOf(name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// The same size and seed always give the same bytes. The identical and prefix pairs and the
    /// zip's changed file rely on this when they ask for the data twice.
    /// </summary>
    private static byte[] Random(int size, int seed)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return data;
    }

    // Old bytes, then new bytes with edits, a cut and an insert, as an update would change a file.
    private static (byte[] Old, byte[] New) Edited(int size, int seed)
    {
        // For 1 MiB, 200 bytes are overwritten, 1000 are cut at 349525 and 4096 are put in at
        // 524288, so the new content has 1051672 bytes. The derived seeds keep the edits and the
        // insert different from the old bytes yet repeatable.
        byte[] old = Random(size, seed);
        var rng = new Random(seed + 1);
        var @new = new List<byte>(old);
        for (int i = 0; i < 200; i++)
            @new[rng.Next(@new.Count)] = (byte)rng.Next(256);
        @new.RemoveRange(size / 3, Math.Min(1000, size / 10));
        @new.InsertRange(size / 2, Random(4096, seed + 2));
        return (old, @new.ToArray());
    }

    // A zip package made by Debian's zip from a few files; the second version changes one file and adds one.
    private (byte[] Old, byte[] New) ZipPair()
    {
        string src = PathOf("src");
        Directory.CreateDirectory(src);
        File.WriteAllBytes(Path.Combine(src, "a.bin"), Random(200_000, 7));
        File.WriteAllText(Path.Combine(src, "b.txt"), string.Concat(Enumerable.Repeat("line of text\n", 5000)));
        // zip runs inside the temporary folder, so entries are stored under the relative path src.
        // The -X option leaves out extra file attributes.
        Tool.CheckIn(_dir, "zip", "-q", "-X", "-r", PathOf("old.zip"), "src");
        // The same seed brings back the first version of a.bin, in which a single byte is then
        // flipped.
        byte[] changed = Random(200_000, 7);
        changed[1000] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(src, "a.bin"), changed);
        File.WriteAllText(Path.Combine(src, "c.txt"), "new file");
        Tool.CheckIn(_dir, "zip", "-q", "-X", "-r", PathOf("new.zip"), "src");
        Directory.Delete(src, true);
        return (File.ReadAllBytes(PathOf("old.zip")), File.ReadAllBytes(PathOf("new.zip")));
    }

    /// <summary>
    /// In the prefix case the new content is the 1000 old bytes followed by 30000 others, so old
    /// and new share just their start.
    /// </summary>
    private (byte[] Old, byte[] New) Pair(string row) => row switch
    {
        "empty old" => ([], Random(10_000, 1)),
        "empty new" => (Random(10_000, 2), []),
        "identical" => (Random(50_000, 3), Random(50_000, 3)),
        "old shorter than new" => (Random(1_000, 4), [.. Random(1_000, 4), .. Random(30_000, 5)]),
        "1 MiB random" => Edited(1 << 20, 6),
        "zip package" => ZipPair(),
        _ => throw new ArgumentException(row),
    };

    private static byte[] Create(byte[] old, byte[] @new)
    {
        using var ms = new MemoryStream();
        BinaryPatchUtility.Create(old, @new, ms);
        // The stream must be left at its end, so that a caller who goes on writing does not
        // overwrite the patch.
        Assert.Equal(ms.Length, ms.Position);
        return ms.ToArray();
    }

    private static byte[] Apply(byte[] old, byte[] patch, bool copyZipComment = false)
    {
        using var input = new MemoryStream(old, writable: false);
        using var output = new MemoryStream();
        // The patch is passed as a factory: each call opens a separate stream, so the blocks can
        // be read side by side from different offsets.
        BinaryPatchUtility.Apply(input, () => new MemoryStream(patch, writable: false), output, copyZipComment);
        return output.ToArray();
    }

    [Theory]
    [InlineData("empty old")]
    [InlineData("empty new")]
    [InlineData("identical")]
    [InlineData("old shorter than new")]
    [InlineData("1 MiB random")]
    [InlineData("zip package")]
    public void PatchesGoBothWaysWithDebiansTools(string row)
    {
        var (old, @new) = Pair(row);
        string oldPath = Write("old.bin", old), newPath = Write("new.bin", @new);

        // Debian's patch, applied here. Debian's bsdiff maps both files into memory and cannot map an empty one.
        var debian = Tool.Run("bsdiff", [oldPath, newPath, PathOf("debian.patch")]);
        if (old.Length == 0 || @new.Length == 0)
        {
            // The failure must name mmap, so that another fault of the tool does not pass for this
            // known limit.
            Assert.True(debian.ExitCode != 0 && debian.Error.Contains("mmap", StringComparison.Ordinal), debian.Error);
        }
        else
        {
            Assert.True(debian.ExitCode == 0, debian.Error);
            Assert.Equal(@new, Apply(old, File.ReadAllBytes(PathOf("debian.patch"))));
            // The size comes from static state and not from an argument, so it is read right after
            // the Apply it belongs to.
            Assert.Equal(@new.Length, BinaryPatchUtility.GetCompositeSize());
        }

        // This patch, applied by Debian's bspatch and here.
        byte[] patch = Create(old, @new);
        Write("own.patch", patch);
        Tool.Check("bspatch", oldPath, PathOf("out.bin"), PathOf("own.patch"));
        Assert.Equal(@new, File.ReadAllBytes(PathOf("out.bin")));
        Assert.Equal(@new, Apply(old, patch));

        // Each block, cut out by the header's lengths, is a bzip2 stream of its own.
        Assert.Equal("BSDIFF40"u8.ToArray(), patch[..8]);
        // The 32-byte header holds the magic at 0, the control length at 8, the diff length at 16
        // and the new size at 24. With lengths 100 and 50 the blocks would be 32..132, 132..182
        // and 182 to the end; the extra block has no length of its own.
        long control = BinaryPatchUtility.ReadInt64(patch.AsSpan(8)), diff = BinaryPatchUtility.ReadInt64(patch.AsSpan(16));
        Assert.Equal(@new.Length, BinaryPatchUtility.ReadInt64(patch.AsSpan(24)));
        var blocks = new[] { patch[32..(int)(32 + control)], patch[(int)(32 + control)..(int)(32 + control + diff)], patch[(int)(32 + control + diff)..] };
        foreach (byte[] block in blocks)
        {
            var (code, _, error) = Tool.Run("bzip2", ["-d", "-c"], input: block);
            Assert.True(code == 0, "bzip2 -d refused a block: " + error);
        }
    }

    // A patch written by Python's bz2 module: control triples, diff and extra bytes as given, in bsdiff's integer form.
    private string Crafted(string name, long newSize, (long X, long Y, long Z)[] triples, byte[] diff, byte[] extra, string magic = "BSDIFF40")
    {
        string path = PathOf(name);
        // In each triple X is the number of diff bytes to add to old bytes, Y the number of extra
        // bytes to copy, and Z the move of the old position afterwards. The text becomes Python
        // tuples, which the script puts in a list.
        string list = string.Join(",", triples.Select(t => "(" + t.X + "," + t.Y + "," + t.Z + ")"));
        // The integers are a magnitude in little-endian order with the sign in the top bit of the
        // last byte, not two's complement: -3 is 03, six zero bytes, then 80.
        Tool.Python3("""
            import bz2, struct, sys
            def off(x):
                b = bytearray(struct.pack('<q', abs(x)))
                if x < 0: b[7] |= 0x80
                return bytes(b)
            path, magic, size, triples, diff, extra = sys.argv[1], sys.argv[2], int(sys.argv[3]), eval('[' + sys.argv[4] + ']'), bytes.fromhex(sys.argv[5]), bytes.fromhex(sys.argv[6])
            ctrl = bz2.compress(b''.join(off(x) + off(y) + off(z) for x, y, z in triples))
            d, e = bz2.compress(diff), bz2.compress(extra)
            open(path, 'wb').write(magic.encode() + off(len(ctrl)) + off(len(d)) + off(size) + ctrl + d + e)
            """, path, magic, newSize.ToString(), list, Convert.ToHexString(diff), Convert.ToHexString(extra));
        return path;
    }

    /// <summary>
    /// The old file is "ABCDEFGH", positions 0 to 7. A leading (0, 0, Z) only moves the old
    /// position before the next triple adds. From -3 the four bytes meet positions -3 to 0; from 6
    /// they meet "G", "H" and then two places outside; from 5 the six meet "F", "G", "H" and three
    /// outside. The last row adds 0 and 1 to "A" and "B", giving "A" and "C", then copies 9, 8, 7.
    /// </summary>
    public static TheoryData<string, long, (long, long, long)[], byte[], byte[]> OldPositions => new()
    {
        // Below the start: the first three bytes meet nothing, the fourth meets 'A'.
        { "before the start", 4, [(0, 0, -3), (4, 0, 0)], [1, 1, 1, 1], [] },
        // Past the end: nothing is added.
        { "past the end", 4, [(0, 0, 6), (4, 0, 0)], [1, 1, 1, 1], [] },
        // Running over the end: only the bytes inside count.
        { "over the end", 6, [(0, 0, 5), (6, 0, 0)], [0, 0, 0, 0, 0, 0], [] },
        { "with extra bytes", 5, [(2, 3, 1)], [0, 1], [9, 8, 7] },
    };

    [Theory]
    [MemberData(nameof(OldPositions))]
    public void OldPositionsOutsideTheFileAddNothingAsBspatchDoes(string row, long size, (long, long, long)[] triples, byte[] diff, byte[] extra)
    {
        Assert.NotEmpty(row);
        byte[] old = "ABCDEFGH"u8.ToArray();
        string oldPath = Write("old.bin", old);
        string patch = Crafted("crafted.patch", size, triples, diff, extra);
        Tool.Check("bspatch", oldPath, PathOf("debian.out"), patch);
        // What bspatch writes is the expected value, so the rows need no results of their own.
        byte[] expected = File.ReadAllBytes(PathOf("debian.out"));
        Assert.Equal(expected, Apply(old, File.ReadAllBytes(patch)));
        // One row is also pinned to fixed bytes: three times 0 + 1, then "A", 0x41, plus 1.
        if (row == "before the start")
            Assert.Equal(new byte[] { 1, 1, 1, 0x42 }, expected);
    }

    /// <summary>
    /// The new size is 4 in all rows. They give a negative diff count, a negative extra count, a
    /// wrong last digit in the magic, and a count of 9 that goes beyond the 4 bytes.
    /// </summary>
    [Theory]
    [InlineData(-1L, 0L, "BSDIFF40")]
    [InlineData(0L, -1L, "BSDIFF40")]
    [InlineData(2L, 0L, "BSDIFF41")]
    [InlineData(9L, 0L, "BSDIFF40")] // runs past the new file
    public void CorruptPatchesAreRefusedAsBspatchRefusesThem(long x, long y, string magic)
    {
        byte[] old = "ABCDEFGH"u8.ToArray();
        string oldPath = Write("old.bin", old);
        string patch = Crafted("bad.patch", 4, [(x, y, 0)], [1, 1, 1, 1], [1, 1], magic);
        var (code, output, error) = Tool.Run("bspatch", [oldPath, PathOf("debian.out"), patch]);
        Assert.NotEqual(0, code);
        // Both outputs are joined, because it does not matter which one carries the message.
        Assert.Contains("Corrupt patch", output + error);
        var e = Assert.Throws<InvalidDataException>(() => Apply(old, File.ReadAllBytes(patch)));
        Assert.Equal("Corrupt patch.", e.Message);
    }

    [Fact]
    public void APatchCutShortEndsInAnError()
    {
        var (old, @new) = Edited(100_000, 11);
        byte[] patch = Create(old, @new);
        // Forty bytes off the end leave the header whole, so the error comes only while a block is
        // being read. Twenty bytes are less than the 32-byte header, so that patch is refused at
        // once.
        Assert.ThrowsAny<IOException>(() => Apply(old, patch[..(patch.Length - 40)]));
        Assert.Equal("Corrupt patch.", Assert.Throws<InvalidDataException>(() => Apply(old, patch[..20])).Message);
    }

    [Fact]
    public void StreamsThatCannotDoTheirPartAreRefused()
    {
        var oneWay = new OneWayStream();
        Assert.Equal("Output stream must be seekable. (Parameter 'output')",
            Assert.Throws<ArgumentException>(() => BinaryPatchUtility.Create([1], [2], oneWay)).Message);
        Assert.Throws<ArgumentNullException>(() => BinaryPatchUtility.Create(null!, [2], new MemoryStream()));
        Assert.StartsWith("Patch stream must be seekable.",
            Assert.Throws<ArgumentException>(() => BinaryPatchUtility.Apply(new MemoryStream(), () => oneWay, new MemoryStream())).Message);
    }

    /// <summary>
    /// Works as a normal memory stream in every other way, so a refusal can only come from the
    /// CanSeek check.
    /// </summary>
    private sealed class OneWayStream : MemoryStream
    {
        public override bool CanSeek => false;
    }

    /// <summary>
    /// Plain letters take one byte each, so the length in characters is the length in bytes and the
    /// text can be found again in the output of unzip.
    /// </summary>
    private static byte[] CommentOf(int length) => Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26))));

    [Fact]
    public void AZipCommentIsCarriedFromTheOldPackageToThePatchedOne()
    {
        var (plainOld, plainNew) = ZipPair();
        // A length of 300 is more than one byte can hold, so both bytes of the zip's length field
        // are put to use.
        byte[] comment = CommentOf(300);
        // The installed package carries a comment written after its build (here by Python's zipfile).
        Write("installed.zip", plainOld);
        Tool.Python3("import sys, zipfile\nz = zipfile.ZipFile(sys.argv[1], 'a')\nz.comment = sys.argv[2].encode()\nz.close()",
            PathOf("installed.zip"), Encoding.ASCII.GetString(comment));
        byte[] installed = File.ReadAllBytes(PathOf("installed.zip"));
        Assert.Equal(comment, BinaryPatchUtility.GetComment(new MemoryStream(installed)));

        // The patch maker's rule: patch from the old package with its comment cut and its comment length set to 0.
        byte[] stripped = installed[..^comment.Length];
        // Without a comment the package ends with the two bytes of the comment length. Setting
        // them to 0 must restore the package exactly as it was built.
        stripped[^1] = stripped[^2] = 0;
        Assert.Equal(plainOld, stripped);
        string patch = PathOf("package.patch");
        Tool.Check("bsdiff", Write("stripped.zip", stripped), Write("new.zip", plainNew), patch);

        // The patch was made from the stripped package but is applied to the one with the comment,
        // which is longer and has another length field. The result must still come out right.
        using (var input = new FileStream(PathOf("installed.zip"), FileMode.Open, FileAccess.Read))
        using (var output = new FileStream(PathOf("patched.zip"), FileMode.Create, FileAccess.ReadWrite))
            BinaryPatchUtility.Apply(input, () => File.OpenRead(patch), output, copyZipComment: true);

        byte[] patched = File.ReadAllBytes(PathOf("patched.zip"));
        // The last two bytes of the new package are left out, as they now hold the length of the
        // comment that follows them.
        Assert.Equal(plainNew[..^2], patched[..(plainNew.Length - 2)]);
        Assert.Equal(comment, patched[plainNew.Length..]);
        Tool.Check("unzip", "-tq", PathOf("patched.zip"));
        Assert.Contains(Encoding.ASCII.GetString(comment), Tool.Check("unzip", "-z", PathOf("patched.zip")));
    }

    [Fact]
    public void CommentsAreReadReplacedAndCutToTheirEnd()
    {
        var (plain, _) = ZipPair();
        // A zip without a comment gives an empty array; null is kept for data that is no zip, as
        // the last two checks show.
        Assert.Equal([], BinaryPatchUtility.GetComment(new MemoryStream(plain)));

        using var zip = new MemoryStream();
        zip.Write(plain);
        BinaryPatchUtility.SetComment(zip, CommentOf(300));
        Assert.Equal(plain.Length + 300, zip.Length);
        // The second comment replaces the first and the stream is cut: the length is 10 over the
        // plain package, not 310 or 300.
        BinaryPatchUtility.SetComment(zip, CommentOf(10));
        Assert.Equal(plain.Length + 10, zip.Length);
        Assert.Equal(CommentOf(10), BinaryPatchUtility.GetComment(zip));
        File.WriteAllBytes(PathOf("commented.zip"), zip.ToArray());
        Assert.Contains(Encoding.ASCII.GetString(CommentOf(10)), Tool.Check("unzip", "-z", PathOf("commented.zip")));

        // The length field has 16 bits, so 65535 is the longest comment and this one is a byte too
        // long.
        BinaryPatchUtility.SetComment(zip, new byte[65536]); // refused: logged, nothing changed
        Assert.Equal(plain.Length + 10, zip.Length);
        Assert.Null(BinaryPatchUtility.GetComment(new MemoryStream(Random(5000, 9))));
        Assert.Null(BinaryPatchUtility.GetComment(new MemoryStream([1, 2, 3])));
    }

    [Fact]
    public void ResetCommentGivesThePatchedPackageTheInstalledOnesCommentAndMovesIt()
    {
        var (plainOld, plainNew) = ZipPair();
        byte[] comment = CommentOf(40);
        // The stream is disposed before ResetComment opens the same file by its path.
        using (var installed = new FileStream(Write("installed.zip", plainOld), FileMode.Open, FileAccess.ReadWrite))
            BinaryPatchUtility.SetComment(installed, comment);
        Write("uncommented.zip", plainNew);
        // The target already exists with other content, so the move has to replace it.
        Write("full.zip", [1, 2, 3]);

        BinaryPatchUtility.ResetComment(PathOf("installed.zip"), PathOf("uncommented.zip"), PathOf("full.zip"));

        Assert.False(File.Exists(PathOf("uncommented.zip")));
        // The length 40 fits in the low byte, which comes first; the high byte is 0, and the
        // comment follows.
        Assert.Equal([.. plainNew[..^2], (byte)comment.Length, 0, .. comment], File.ReadAllBytes(PathOf("full.zip")));
    }
}
