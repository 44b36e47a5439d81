/*
 * Sets two ways of loading or copying content against doing the same work by hand. Setup writes
 * images and JSON templates into a temporary folder, has ContentBuilder turn each subfolder into a
 * bundle, then keeps the path of one bundle and the loaded template and sprite of the other in
 * fields. The benchmark methods read those fields, so they depend on Setup having run to its end.
 * Setup also calls the methods and helpers that are compared, and throws if their counts or
 * descriptions differ. Cleanup disposes the player and removes the folder.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Content;
using Engine.Content.Build;
using StbImageSharp;

namespace Bench;

/// <summary>A component of the benchmark templates.</summary>
public sealed class BenchPart : Behaviour
{
    /// <summary>
    /// The templates written in Setup name these fields and the type "Bench.BenchPart, Bench" in
    /// strings, so a rename here must be made there too.
    /// </summary>
    public int Value;
    public Sprite? Icon;
    /// <summary>
    /// Points at a part on an object higher up: child B refers to its item's part, a cell to its
    /// row's part. This makes loading and copying resolve references inside the tree.
    /// </summary>
    public BenchPart? Next;
}

/// <summary>
/// Two pairs. Opening a bundle of 200 small textures and 200 small templates and loading everything in it, beside
/// reading and decoding the same source files directly (the floor). Copying a 500-object template, beside building the
/// same tree in code (the floor); each is destroyed again and followed by one empty frame, in which the destroyed
/// objects leave the world's lists. The set-up checks that both sides of each pair give the same assets or trees.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkContent
{
    private const int Count = 200, TreeSize = 500;
    /// <summary>
    /// _root is a fresh folder per run, holding the sources in "src" (_source) and the built
    /// bundles in "out"; _bundle is the path of the built "items" bundle.
    /// </summary>
    private string _root = null!, _source = null!, _bundle = null!;
    private string[] _files = null!;
    private EnginePlayer _player = null!;
    /// <summary>
    /// The loaded template that is copied, itself never destroyed by the benchmarks. BuildTree uses
    /// _sprite from the same bundle, so both trees show the same icon name.
    /// </summary>
    private SceneObject _big = null!;
    private Sprite _sprite = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        _root = Path.Combine(Path.GetTempPath(), "qxbench-" + Guid.NewGuid().ToString("N"));
        _source = Path.Combine(_root, "src");
        string items = Path.Combine(_source, "items");
        Directory.CreateDirectory(items);
        var t = new Texture2D(32, 32);
        for (int i = 0; i < Count; i++)
        {
            // The texture is reused, so image i carries the red pixels of images 0 to i. For i =
            // 40 the new pixel is at (8, 1).
            t.SetPixel(i % 32, i / 32, Color.Red);
            File.WriteAllBytes(Path.Combine(items, "icon" + i + ".png"), t.EncodeToPng());
            // Each item has exactly two children, A and B, which is what
            // ReadAndDecodeTheSourceFiles checks. B's part refers to the root's part through the
            // id "p".
            File.WriteAllText(Path.Combine(items, "Item" + i + ".template.json"), "{ \"name\": \"Item" + i + "\", \"components\": [ { \"type\": \"Bench.BenchPart, Bench\", \"id\": \"p\", \"fields\": { \"Value\": " + i
                + ", \"Icon\": { \"asset\": \"icon" + i + "\" } } } ], \"children\": [ { \"name\": \"A\" }, { \"name\": \"B\", \"components\": [ { \"type\": \"Bench.BenchPart, Bench\", \"fields\": { \"Next\": { \"ref\": \"p\" } } } ] } ] }");
        }
        // One template of 500 objects: 50 rows of 10 children, each with a part pointing at its row.
        var sb = new StringBuilder("{ \"name\": \"Big\", \"children\": [");
        for (int r = 0; r < 50; r++)
        {
            sb.Append(r > 0 ? "," : "").Append("{ \"name\": \"row").Append(r).Append("\", \"id\": \"row").Append(r)
              .Append("\", \"components\": [ { \"type\": \"Bench.BenchPart, Bench\", \"fields\": { \"Icon\": { \"asset\": \"icon0\" } } } ], \"children\": [");
            // Nine cells per row give 1 + 50 + 50 * 9 = 501 objects with the root, the number
            // checked below. Names, positions, values and references must stay in step with
            // BuildTree.
            for (int c = 0; c < 9; c++)
                sb.Append(c > 0 ? "," : "").Append("{ \"name\": \"cell").Append(c).Append("\", \"position\": [").Append(c).Append(", 0, 0], \"components\": [ { \"type\": \"Bench.BenchPart, Bench\", \"fields\": { \"Value\": ")
                  .Append(c).Append(", \"Next\": { \"ref\": \"row").Append(r).Append("\" } } } ] }");
            sb.Append("] }");
        }
        sb.Append("] }");
        string big = Path.Combine(_source, "big");
        Directory.CreateDirectory(big);
        File.WriteAllText(Path.Combine(big, "Big.template.json"), sb.ToString());
        // The big template asks for "icon0", so its folder gets its own copy and the sprite can be
        // loaded from the big bundle.
        File.Copy(Path.Combine(items, "icon0.png"), Path.Combine(big, "icon0.png"));

        ContentBuildResult result = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _source, OutputFolder = Path.Combine(_root, "out") });
        if (!result.Succeeded)
            throw new InvalidOperationException(string.Join("\n", result.Errors));
        _bundle = result.Bundles.Single(b => b.Name == "items").Path;
        _files = Directory.GetFiles(items).Order(StringComparer.Ordinal).ToArray();
        // This bundle is left loaded, because _big and _sprite serve the template benchmarks for
        // the whole run.
        AssetBundle bigBundle = AssetBundle.LoadFromFile(result.Bundles.Single(b => b.Name == "big").Path)!;
        _big = bigBundle.LoadAsset<SceneObject>("Big")!;
        _sprite = bigBundle.LoadAsset<Sprite>("icon0")!;
        if (CountObjects(_big) != 501)
            throw new InvalidOperationException("the big template has " + CountObjects(_big) + " objects");

        // Both sides should count 400: 200 images and 200 templates. _files and _bundle must be
        // set before these calls.
        int read = ReadAndDecodeTheSourceFiles(), loaded = OpenTheBundleAndLoadEverything();
        if (read != loaded)
            throw new InvalidOperationException("the source files give " + read + " assets and the bundle " + loaded);
        SceneObject copy = EngineObject.Instantiate(_big), built = BuildTree();
        string copied = Describe(copy), inCode = Describe(built);
        if (copied != inCode)
            throw new InvalidOperationException("the copy and the tree built in code differ:\n" + copied + "\n" + inCode);
        // Both trees are destroyed and a frame is run, so that the measurements don't start with a
        // thousand extra objects in the world.
        EngineObject.DestroyImmediate(copy);
        EngineObject.DestroyImmediate(built);
        _player.StepFrame();
    }

    /// <summary>
    /// Counts the object itself plus its subtrees, so a leaf gives 1, a row 1 + 9 = 10 and the big
    /// template 1 + 50 * 10 = 501.
    /// </summary>
    private static int CountObjects(SceneObject so) =>
        1 + Enumerable.Range(0, so.Transform.ChildCount).Sum(i => CountObjects(so.Transform.GetChild(i).SceneObject));

    // Names, positions and parts below the root, with each part's reference by the name of the object it points at.
    private static string Describe(SceneObject root)
    {
        var sb = new StringBuilder();
        void Walk(Transform t, int depth)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                Transform c = t.GetChild(i);
                BenchPart? part = c.SceneObject.GetComponent<BenchPart>();
                // A missing part, icon or reference appends nothing, so it shows up as a
                // difference in the text. "outside" marks a reference that leaves the tree, as
                // when a copied cell still points at the template's row instead of the copy's.
                sb.Append(depth).Append(' ').Append(c.SceneObject.Name).Append(' ').Append(c.LocalPosition.ToString())
                  .Append(' ').Append(part?.Value).Append(' ').Append(part?.Icon?.Name).Append(' ').Append(part?.Next?.SceneObject.Name)
                  .Append(part?.Next is { } next && !next.Transform.IsChildOf(root.Transform) ? " outside" : "").Append('\n');
                Walk(c, depth + 1);
            }
        }
        Walk(root.Transform, 0);
        return sb.ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        // Takes the sources and the built bundles with it, so nothing may use _bundle or _files
        // afterwards.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>The number of images and templates decoded.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Bundle")]
    public int ReadAndDecodeTheSourceFiles()
    {
        int n = 0;
        foreach (string file in _files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (file.EndsWith(".png", StringComparison.Ordinal))
            {
                // Only an image decoded to the expected width counts, so a bad decode lowers the
                // total and fails the comparison in Setup.
                if (ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Width == 32)
                    n++;
            }
            else
            {
                using JsonDocument doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.GetProperty("children").GetArrayLength() == 2)
                    n++;
            }
        }
        return n;
    }

    /// <summary>The number of textures and templates loaded.</summary>
    [Benchmark, BenchmarkCategory("Bundle")]
    public int OpenTheBundleAndLoadEverything()
    {
        AssetBundle bundle = AssetBundle.LoadFromFile(_bundle)!;
        // Counts textures and templates only; other assets in the bundle, such as sprites, would
        // have no source file to match.
        int n = bundle.LoadAllAssets().Count(a => a is Texture2D or SceneObject);
        // Unloading is part of the measured work and lets the next call open and load the bundle
        // afresh.
        bundle.Unload(true);
        return n;
    }

    [Benchmark, BenchmarkCategory("Template")]
    public int InstantiateAFiveHundredObjectTemplate()
    {
        SceneObject copy = EngineObject.Instantiate(_big);
        // Gives 50, the rows directly below the root, read before the copy is destroyed.
        int n = copy.Transform.ChildCount;
        EngineObject.DestroyImmediate(copy);
        _player.StepFrame(); // destroyed objects leave the world's lists at the end of a frame
        return n;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Template")]
    public int BuildTheSameTreeInCode()
    {
        SceneObject root = BuildTree();
        int n = root.Transform.ChildCount;
        EngineObject.DestroyImmediate(root);
        _player.StepFrame();
        return n;
    }

    /// <summary>
    /// Builds in code what Setup writes as the big template. Setup compares the two through
    /// Describe, so a change to one needs the same change in the other.
    /// </summary>
    private SceneObject BuildTree()
    {
        var root = new SceneObject("Big");
        for (int r = 0; r < 50; r++)
        {
            var row = new SceneObject("row" + r);
            row.Transform.SetParent(root.Transform, false);
            BenchPart rowPart = row.AddComponent<BenchPart>();
            rowPart.Icon = _sprite;
            for (int c = 0; c < 9; c++)
            {
                var cell = new SceneObject("cell" + c);
                cell.Transform.SetParent(row.Transform, false);
                cell.Transform.LocalPosition = new System.Numerics.Vector3(c, 0, 0);
                BenchPart part = cell.AddComponent<BenchPart>();
                part.Value = c;
                // Every cell refers to the part of its own row, as "ref": "row" + r does in the
                // template.
                part.Next = rowPart;
            }
        }
        return root;
    }
}
