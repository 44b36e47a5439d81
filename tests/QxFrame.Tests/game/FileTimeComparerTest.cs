/*
 * Checks both sort directions of the file time comparer on real files and a folder whose times are
 * set by hand, including a pair with equal times.
 */
using Tests.Shared;

namespace QxFrame.Tests.game;

public class FileTimeComparerTest : HeadlessTest
{
    [Fact]
    public void ComparesNewestFirstOrOldestFirstAndEqualTimesAsZero()
    {
        var t = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        var entries = new List<FileSystemInfo>();
        foreach (var (name, minutes) in new[] { ("b", 2), ("a", 1), ("c", 3), ("twin", 1) })
        {
            string path = Path.Combine(DataRoot, name);
            File.WriteAllText(path, name);
            // Creation and write times are set alike, so the expected order holds whichever of the
            // two is compared.
            File.SetCreationTimeUtc(path, t.AddMinutes(minutes));
            File.SetLastWriteTimeUtc(path, t.AddMinutes(minutes));
            entries.Add(new FileInfo(path));
        }
        var folder = new DirectoryInfo(Path.Combine(DataRoot, "d"));
        folder.Create();
        Directory.SetCreationTimeUtc(folder.FullName, t.AddMinutes(4));
        Directory.SetLastWriteTimeUtc(folder.FullName, t.AddMinutes(4));
        // Drops any state the object has cached, so the times just set through the path are the
        // ones read.
        folder.Refresh();
        entries.Add(folder);

        var comparer = new FileTimeComparer();
        List<string> newest = entries.OrderBy(e => e, comparer).Select(e => e.Name).ToList();
        Assert.Equal(["d", "c", "b"], newest[..3]);
        // The tied pair is put in name order before comparing, since the comparer gives no order
        // between them and List.Sort is not stable.
        Assert.Equal(["a", "twin"], newest[3..].Order());
        entries.Sort(comparer.CompareAscend);
        Assert.Equal(["c", "d"], entries[^2..].Select(e => e.Name));
        Assert.Equal(["a", "twin"], entries[..2].Select(e => e.Name).Order());

        FileSystemInfo a = entries.Single(e => e.Name == "a"), twin = entries.Single(e => e.Name == "twin");
        Assert.Equal((0, 0), (comparer.Compare(a, twin), comparer.CompareAscend(twin, a)));
        // The file is three minutes older than the folder, so it sorts after it newest first and
        // before it oldest first.
        Assert.Equal((1, -1), (comparer.Compare(a, folder), comparer.CompareAscend(a, folder)));
    }
}
