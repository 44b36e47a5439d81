/*
 * Builds bundle files from a source folder in four stages that share one ordinally sorted set of
 * SourceBundle objects. Scan groups the files into bundles, Import decodes each asset and fills in
 * what later stages need, CheckReferences resolves references between assets and notes the bundles
 * they reach, and Write zips the results and clears out stale files. The stages run in that order
 * and report source faults into a shared ContentBuildResult; an error in one stage keeps the next
 * from starting, so Write only sees sources that passed. Sorted names, a fixed entry time and a
 * stable file order keep the output the same from run to run.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Content.Build;

/// <summary>
/// The content tool: turns a folder of sources into bundle files under "AssetBundles/&lt;platform folder&gt;/" with the
/// manifest bundle (named after the platform folder) and "AssetDatabase.manifest" beside them.
/// </summary>
/// <remarks>
/// Every folder that directly holds asset files becomes one bundle named after its path below the source folder, in
/// lower case ("ui/icons"); a scene file "Name.scene.json" becomes the bundle "scene/" + the name in lower case, wherever
/// it lies. Files directly in the source folder, bundles whose file would be another bundle's folder, unreadable images
/// and sounds, unknown component or data types, and references to assets the build does not make are errors: then
/// nothing is written. Bundle files are deterministic (fixed entry times and order), so an unchanged source gives an
/// unchanged file and CRC. "AssetDatabase.manifest": line 1 "ResourceVersion=" and the version, line 2 "Platform=" and
/// the platform folder, then per bundle a line "name|CRC|hash|size" (CRC unsigned decimal, hash 32 hex digits, size in
/// bytes) and a line of "asset,memory size" entries joined by "|".
/// </remarks>
public static class ContentBuilder
{
    /// <summary>The platform folder of the Linux desktop.</summary>
    public const string DefaultPlatformFolder = "Linux";

    public const string BundleFolderName = "AssetBundles";
    public const string DatabaseFileName = "AssetDatabase.manifest";

    /// <summary>
    /// Stamped on every zip entry in place of the current time, which would change the CRC and hash
    /// of each bundle on each build. It is the earliest date the zip format can hold.
    /// </summary>
    private static readonly DateTimeOffset s_entryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// One source file on its way through the build. Scan sets the required members and Settings;
    /// Import sets Prepared, MemorySize, SpriteNames and DataType, so those four mean nothing
    /// before Import has finished.
    /// </summary>
    internal sealed class SourceAsset
    {
        public required string Name;
        public required AssetKind Kind;
        public required string File;
        /// <summary>
        /// Path inside the bundle's zip: the asset folder plus the bare file name, without the
        /// source sub-folders.
        /// </summary>
        public required string Entry;
        public JsonElement? Settings;
        /// <summary>
        /// The decoded content, whose run-time type depends on the kind (PreparedImage, byte[],
        /// DecodedAudio, MeshData, ObjectTreeFile, PreparedData or JsonElement). MemorySize and
        /// References switch on that type, so a new kind of content needs a look at both.
        /// </summary>
        public object? Prepared;
        public int MemorySize;
        /// <summary>
        /// Names of the sprites cut from an image; stays empty for other kinds. The resolver
        /// searches it for references to a single sprite.
        /// </summary>
        public string[] SpriteNames = [];
        public Type? DataType;
    }

    internal sealed class SourceBundle
    {
        public required string Name;
        public readonly List<SourceAsset> Assets = new();
        /// <summary>
        /// Names of the bundles this one refers to directly, without itself. CheckReferences fills
        /// it, and its ordinal order goes straight into the index and the manifest.
        /// </summary>
        public readonly SortedSet<string> Dependencies = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Source faults come back in the result's Errors instead of as exceptions, and several can be
    /// collected in one run. A null argument throws, and so does a failure to write the output.
    /// </summary>
    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var result = new ContentBuildResult();
        string source = Path.GetFullPath(options.SourceFolder);
        if (!Directory.Exists(source))
        {
            result.Errors.Add("The content folder '" + source + "' does not exist.");
            return result;
        }
        // The name serves both as a folder and as the manifest bundle's file inside that folder,
        // so it has to be a single path part.
        if (!BundleFormat.IsSafeEntryName(options.PlatformFolder) || options.PlatformFolder.Contains('/'))
        {
            result.Errors.Add("'" + options.PlatformFolder + "' is not a usable platform folder name.");
            return result;
        }

        // Import and CheckReferences are separate passes because a reference may point to a bundle
        // later in the order: each asset must have its sprite names and data type before the first
        // reference is checked.
        SortedDictionary<string, SourceBundle> bundles = Scan(source, options.PlatformFolder, result);
        if (result.Succeeded)
            Import(bundles, result);
        if (result.Succeeded)
            CheckReferences(bundles, result);
        if (!result.Succeeded)
            return result;
        Write(bundles, options, result);
        return result;
    }

    #region Scanning

    /// <summary>
    /// Sorts the files into bundles by name and path alone; of the contents, only image settings
    /// are read. A faulty file is reported and skipped so that the scan can go on to find further
    /// faults.
    /// </summary>
    private static SortedDictionary<string, SourceBundle> Scan(string root, string platform, ContentBuildResult result)
    {
        var bundles = new SortedDictionary<string, SourceBundle>(StringComparer.Ordinal);
        // The file system gives no fixed order. Sorting here fixes the order of assets within a
        // bundle, and with it the bundle's bytes; of two clashing files, the later one is
        // reported.
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            string[] parts = rel.Split('/');
            if (parts.Any(p => p.StartsWith('.')))
                continue; // hidden files and folders
            string fileName = parts[^1];
            if (fileName.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                continue; // notes about the content
            // A settings file is no asset of its own: it is read together with its image further
            // down. Here it only earns a warning when no image of the same base name lies beside
            // it.
            if (fileName.EndsWith(AssetKinds.ImageSettingsSuffix, StringComparison.OrdinalIgnoreCase))
            {
                string image = fileName[..^AssetKinds.ImageSettingsSuffix.Length];
                string dir = Path.GetDirectoryName(file)!;
                if (!new[] { ".png", ".jpg", ".jpeg" }.Any(ext => File.Exists(Path.Combine(dir, image + ext))))
                    result.Warnings.Add(rel + ": import settings for no image; ignored.");
                continue;
            }
            if (AssetKinds.Classify(fileName) is not { } c)
            {
                result.Warnings.Add(rel + ": not a kind of asset the tool knows; skipped.");
                continue;
            }
            // Skipped without a warning, because Write generates the manifest itself.
            if (c.Kind == AssetKind.Manifest)
                continue;
            // "UI/Icons/ok.png" has the parts "UI", "Icons" and "ok.png" and goes into "ui/icons";
            // a scene named "Forest" goes into "scene/forest" from any folder, even the source
            // root, which is why scenes are tested before the depth. Lower-casing puts folders
            // that differ only in case into one bundle.
            string bundleName;
            if (c.Kind == AssetKind.Scene)
                bundleName = "scene/" + c.Name.ToLowerInvariant();
            else if (parts.Length < 2)
            {
                result.Errors.Add(rel + ": assets go into folders below the content folder; the folder's path names the bundle.");
                continue;
            }
            else
                bundleName = string.Join('/', parts[..^1]).ToLowerInvariant();
            if (!BundleFormat.IsSafeBundleName(bundleName) || bundleName.Contains(' '))
            {
                result.Errors.Add(rel + ": '" + bundleName + "' cannot be a bundle name (no blanks, empty or dot parts).");
                continue;
            }
            // Bundle names are in lower case by now, so an exact comparison would let "linux" pass
            // beside the platform folder "Linux".
            if (string.Equals(bundleName, platform, StringComparison.OrdinalIgnoreCase))
            {
                result.Errors.Add(rel + ": the bundle name '" + bundleName + "' is the platform folder's, which the manifest bundle carries.");
                continue;
            }
            if (!bundles.TryGetValue(bundleName, out SourceBundle? bundle))
                bundles[bundleName] = bundle = new SourceBundle { Name = bundleName };
            // Names need only be unique per kind: a reference carries the type it wants, which
            // tells an image from a sound of the same name. Two scenes of the same name in
            // different folders meet here, since both land in one "scene/" bundle.
            if (bundle.Assets.Any(a => a.Name == c.Name && a.Kind == c.Kind))
            {
                result.Errors.Add(rel + ": the bundle '" + bundleName + "' already has a " + AssetKinds.IndexName(c.Kind) + " named '" + c.Name + "'.");
                continue;
            }
            var asset = new SourceAsset { Name = c.Name, Kind = c.Kind, File = file, Entry = BundleFormat.AssetFolder + fileName };
            // Comma and bar separate the fields of "AssetDatabase.manifest", so a name holding
            // either would break its lines apart.
            if (!BundleFormat.IsSafeEntryName(asset.Entry) || c.Name.Contains(',') || c.Name.Contains('|'))
            {
                result.Errors.Add(rel + ": the file name cannot name an asset (no ':', '\\', ',' or '|').");
                continue;
            }
            if (bundle.Assets.Any(a => a.Entry == asset.Entry))
            {
                result.Errors.Add(rel + ": the bundle '" + bundleName + "' already has a file named '" + fileName + "'.");
                continue;
            }
            if (c.Kind == AssetKind.Image)
            {
                string settings = Path.Combine(Path.GetDirectoryName(file)!, c.Name + AssetKinds.ImageSettingsSuffix);
                if (File.Exists(settings))
                {
                    try
                    {
                        asset.Settings = ContentJson.Parse(File.ReadAllBytes(settings), Path.GetRelativePath(root, settings));
                    }
                    catch (ContentException e)
                    {
                        result.Errors.Add(e.Message);
                    }
                }
            }
            // Reached even when the image's settings failed to parse; the error recorded above
            // ends the build before the asset is imported.
            bundle.Assets.Add(asset);
        }
        // With bundles "ui" and "ui/icons", "ui" would have to be a file and a folder at once. The
        // slash added to the name keeps "ui" from clashing with "uikit".
        foreach (string name in bundles.Keys)
        {
            string? clash = bundles.Keys.FirstOrDefault(other => other.StartsWith(name + "/", StringComparison.Ordinal));
            if (clash is not null)
                result.Errors.Add("The bundle '" + name + "' would be a file where the bundle '" + clash + "' needs a folder; move the assets of '" + name + "' into a sub-folder.");
        }
        return bundles;
    }

    #endregion

    #region Importing and checking

    /// <summary>
    /// Decodes the assets in parallel. Each task writes only to its own SourceAsset; the shared
    /// error list is guarded by a lock, and its order may vary between runs.
    /// </summary>
    private static void Import(SortedDictionary<string, SourceBundle> bundles, ContentBuildResult result)
    {
        var all = bundles.Values.SelectMany(b => b.Assets.Select(a => (b, a))).ToArray();
        // Decoding is the slow part; the files are independent.
        Parallel.ForEach(all, pair =>
        {
            SourceAsset a = pair.a;
            string where = "bundle '" + pair.b.Name + "' asset '" + a.Name + "' (" + Path.GetFileName(a.File) + ")";
            try
            {
                a.Prepared = AssetImporter.Prepare(a.Kind, File.ReadAllBytes(a.File), a.Settings, where);
                // Must follow Prepare, since the size is worked out from the decoded content. A
                // 256×256 image counts 256 × 256 × 4 = 262,144 bytes plus the object overhead.
                // Totals beyond the int range are capped rather than wrapped to a negative number.
                a.MemorySize = (int)Math.Min(int.MaxValue, MemorySize(a));
                if (a.Prepared is AssetImporter.PreparedImage img)
                    a.SpriteNames = img.Settings.SpriteNames(a.Name).ToArray();
                if (a.Prepared is AssetImporter.PreparedData d)
                    a.DataType = d.Type;
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                // List is not thread-safe, hence the lock. A ContentException's message is used as
                // it stands, while file errors get the asset's place put in front. Exceptions of
                // other types leave the loop wrapped in an AggregateException.
                lock (result)
                    result.Errors.Add(e is ContentException ? e.Message : where + ": " + e.Message);
            }
        });
        // Gathered after the parallel loop, so no lock is needed and the warnings come in bundle
        // order.
        foreach (var (_, a) in all)
            if (a.Prepared is ObjectTreeFile tree)
                result.Warnings.AddRange(tree.Warnings);
    }

    /// <summary>The asset's run-time size, as the engine's profiler reports it once loaded.</summary>
    private static long MemorySize(SourceAsset a) => a.Prepared switch
    {
        AssetImporter.PreparedImage img => Profiler.ObjectOverhead + (long)img.Image.Rgba.Length,
        byte[] text => Profiler.ObjectOverhead + text.Length,
        DecodedAudio audio => Profiler.ObjectOverhead + audio.Samples.Length * 4L,
        MeshData m => Profiler.ObjectOverhead + m.Vertices.Length * 12L + m.Normals.Length * 12L + m.Uv.Length * 8L + m.Triangles.Length * 4L,
        ObjectTreeFile tree => Profiler.TreeSize(tree.ObjectCount(), tree.ComponentCount()),
        JsonElement e when a.Kind == AssetKind.Material => Profiler.ObjectOverhead + 32L * new[] { "floats", "vectors", "colors", "textures" }
            .Sum(k => e.TryGetProperty(k, out JsonElement p) && p.ValueKind == JsonValueKind.Object ? p.EnumerateObject().Count() : 0),
        _ => Profiler.ObjectOverhead,
    };

    /// <summary>
    /// Puts each stored value through SerializedValueReader with a resolver that returns null in
    /// place of real objects. The values read are dropped; what counts is the exception for a bad
    /// one and the dependencies noted on the way. The first fault ends the check of that asset, and
    /// the next asset is still checked.
    /// </summary>
    private static void CheckReferences(SortedDictionary<string, SourceBundle> bundles, ContentBuildResult result)
    {
        foreach (SourceBundle b in bundles.Values)
        {
            foreach (SourceAsset a in b.Assets)
            {
                // A new resolver for each asset, because {"ref"} ids belong to a single template
                // or scene file.
                var resolver = new BuildResolver(bundles, b, a.Prepared as ObjectTreeFile);
                string where = "bundle '" + b.Name + "' asset '" + a.Name + "'";
                try
                {
                    // References is a lazy iterator, so its own exceptions, such as the one for a
                    // missing shader, surface in this loop and must stay inside the try.
                    foreach (var (value, type, at) in References(a, where))
                        SerializedValueReader.Read(value, type, resolver, at);
                }
                catch (ContentException e)
                {
                    result.Errors.Add(e.Message);
                }
                foreach (string d in resolver.Dependencies)
                    b.Dependencies.Add(d);
            }
        }
    }

    /// <summary>The values of an asset's file that are read when it loads, with the types they are read as.</summary>
    private static IEnumerable<(JsonElement Value, Type Type, string Where)> References(SourceAsset a, string where)
    {
        // Content that matches no case, such as images, sounds, meshes and text, yields nothing to
        // check.
        switch (a.Prepared)
        {
            case ObjectTreeFile tree:
                foreach (var (value, field, at) in tree.FieldValues())
                    yield return (value, field.FieldType, at);
                break;
            case AssetImporter.PreparedData data when data.Fields is { } fields:
                // Only properties that match a serialized field of the data type are yielded;
                // other names are passed over here without a message.
                var known = SerializedFields.Of(data.Type);
                foreach (JsonProperty p in fields.EnumerateObject())
                    if (SerializedValueReader.FindField(known, p.Name) is { } f)
                        yield return (p.Value, f.FieldType, where + "." + p.Name);
                break;
            case JsonElement e when a.Kind == AssetKind.Material:
                if (!e.TryGetProperty("shader", out JsonElement shader))
                    throw new ContentException(where + ": a material needs a \"shader\" (a name or a reference).");
                // A shader given as a string is a name and is not checked here; any other value is
                // read as a reference.
                if (shader.ValueKind != JsonValueKind.String)
                    yield return (shader, typeof(Shader), where + ".shader");
                // Plain numbers, vectors and colours are yielded along with textures, so a
                // malformed value is found at build time too.
                foreach (var (key, type) in new[] { ("floats", typeof(float)), ("vectors", typeof(System.Numerics.Vector4)), ("colors", typeof(Color)), ("textures", typeof(Texture)) })
                {
                    if (e.TryGetProperty(key, out JsonElement props) && props.ValueKind == JsonValueKind.Object)
                        foreach (JsonProperty p in props.EnumerateObject())
                            yield return (p.Value, type, where + "." + key + "." + p.Name);
                }
                break;
            case JsonElement e when a.Kind == AssetKind.Atlas:
                foreach (JsonElement s in ContentJson.OptionalArray(e, "sprites", where))
                    yield return (s, typeof(Sprite), where + ".sprites");
                break;
            case JsonElement e when a.Kind == AssetKind.ShaderVariants:
                foreach (JsonElement s in ContentJson.OptionalArray(e, "shaders", where))
                    if (s.ValueKind != JsonValueKind.String)
                        yield return (s, typeof(Shader), where + ".shaders");
                break;
        }
    }

    /// <summary>Checks references against what the build makes and notes the bundles they reach.</summary>
    private sealed class BuildResolver(SortedDictionary<string, SourceBundle> bundles, SourceBundle self, ObjectTreeFile? tree) : IReferenceResolver
    {
        /// <summary>
        /// Bundles reached by one asset; CheckReferences merges them into the bundle's own set.
        /// </summary>
        public readonly HashSet<string> Dependencies = new(StringComparer.Ordinal);

        /// <summary>
        /// Checks an id within the same file and returns null on success, since no objects exist
        /// during a build.
        /// </summary>
        public EngineObject? Local(string id, Type type, string where)
        {
            if (tree is null)
                throw new ContentException(where + ": {\"ref\"} only works inside templates and scenes.");
            if (!tree.Ids.TryGetValue(id, out object? node))
                throw new ContentException(where + ": no object or component of the file has the id '" + id + "'.");
            // A component's id may also stand for its scene object, the transform or another
            // component, so nearly every component type passes. A Texture field pointing at a
            // component fails.
            bool fits = node switch
            {
                ObjectTreeFile.ComponentNode c => type.IsAssignableFrom(c.Type) || type == typeof(SceneObject) || type.IsAssignableFrom(typeof(Transform))
                                                  || typeof(Component).IsAssignableFrom(type),
                _ => true, // an object stands for itself, its transform or one of its components: checked when loaded
            };
            // The cast holds because only a ComponentNode can give false above.
            return fits ? null : throw new ContentException(where + ": the id '" + id + "' names a " + ((ObjectTreeFile.ComponentNode)node).Type.Name + ", which is no " + type.Name + ".");
        }

        /// <summary>
        /// Finds the asset a reference means and throws when there is none. A null bundle means the
        /// referring asset's own bundle, and only other bundles are noted as dependencies.
        /// </summary>
        public EngineObject? Asset(string? bundle, string name, string? sub, Type type, string where)
        {
            SourceBundle target = self;
            if (bundle is not null && bundle != self.Name)
            {
                if (!bundles.TryGetValue(bundle, out target!))
                    throw new ContentException(where + ": refers to '" + name + "' in the bundle '" + bundle + "', which the build does not make.");
                Dependencies.Add(target.Name);
            }
            // Exact names win. Case is ignored only when no asset has the exact name, even if
            // those that have it turn out to be of the wrong type.
            var candidates = target.Assets.Where(a => a.Name == name).ToList();
            if (candidates.Count == 0)
                candidates = target.Assets.Where(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();
            SourceAsset? found = candidates.FirstOrDefault(a => AssetKinds.Fits(a.Kind, type, a.DataType) && (sub is null || a.Kind == AssetKind.Image));
            // A Sprite reference may give a cut sprite's name directly: if "coin_3" fits no asset,
            // the image whose SpriteNames holds "coin_3" is taken. EngineObject is excluded
            // because it accepts a sprite as well, and so loose a type should not reach into
            // images.
            if (found is null && sub is null && type.IsAssignableFrom(typeof(Sprite)) && type != typeof(EngineObject))
                (found, sub) = (target.Assets.FirstOrDefault(a => a.SpriteNames.Contains(name)), name); // a sprite cut from an image
            if (found is null)
                throw new ContentException(where + ": the bundle '" + target.Name + "' has no asset '" + name + "' of type " + type.Name + ".");
            if (sub is not null && !found.SpriteNames.Contains(sub))
                throw new ContentException(where + ": the image '" + name + "' in the bundle '" + target.Name + "' has no sprite '" + sub + "'.");
            return null;
        }

        /// <summary>
        /// Neither looks for the resource in the bundles nor notes a dependency; the path only goes
        /// through SplitSafe, whose result is dropped.
        /// </summary>
        public EngineObject? Resource(string path, Type type, string where)
        {
            ResourceCatalog.SplitSafe(path, where);
            return null; // resources ship beside the program, not in bundles
        }
    }

    #endregion

    #region Writing

    /// <summary>
    /// Bundles come first because the manifest and the database need their CRCs and hashes; the
    /// clean-up comes last because it needs the full list of written paths. The platform folder
    /// belongs to the tool: any file in it that this build did not make is deleted.
    /// </summary>
    private static void Write(SortedDictionary<string, SourceBundle> bundles, ContentBuildOptions options, ContentBuildResult result)
    {
        string root = Path.Combine(Path.GetFullPath(options.OutputFolder), BundleFolderName, options.PlatformFolder);
        Directory.CreateDirectory(root);
        // Compared as plain strings with the paths the clean-up enumerates, so both must start
        // from the same root and use the platform's separator, as Save sees to.
        var written = new HashSet<string>(StringComparer.Ordinal);

        foreach (SourceBundle b in bundles.Values)
        {
            // The property names here become the JSON keys of the index, so renaming one changes
            // the file format.
            var index = new
            {
                format = BundleFormat.Version,
                name = b.Name,
                dependencies = b.Dependencies.ToArray(),
                assets = b.Assets.Select(a => new
                {
                    name = a.Name,
                    type = AssetKinds.IndexName(a.Kind),
                    entry = a.Entry,
                    settings = a.Settings,
                    subAssets = a.SpriteNames.Select(s => new { name = s, type = nameof(Sprite) }).ToArray(),
                }).ToArray(),
            };
            // The bundle carries the source files' own bytes, not the decoded content. The
            // sequence is lazy: each file is read when Zip reaches it.
            byte[] bytes = Zip(Json(index), b.Assets.Select(a => (a.Entry, File.ReadAllBytes(a.File), a.Kind is AssetKind.Image or AssetKind.Audio)));
            BuiltBundle built = Save(root, b.Name, bytes, b.Assets.Select(a => (a.Name, a.MemorySize)).ToArray(), b.Dependencies.ToArray());
            result.Bundles.Add(built);
            written.Add(built.Path);
        }

        var manifest = new
        {
            bundles = result.Bundles.Select(b => new { name = b.Name, hash = b.Hash.ToString(), crc = b.Crc, dependencies = b.Dependencies }).ToArray(),
        };
        const string manifestEntry = BundleFormat.AssetFolder + AssetBundleManifest.AssetName + ".json";
        var manifestIndex = new
        {
            format = BundleFormat.Version,
            name = options.PlatformFolder,
            dependencies = Array.Empty<string>(),
            assets = new[] { new { name = AssetBundleManifest.AssetName, type = AssetKinds.IndexName(AssetKind.Manifest), entry = manifestEntry } },
        };
        byte[] manifestBytes = Zip(Json(manifestIndex), [(manifestEntry, Json(manifest), false)]);
        // Kept apart from result.Bundles, so neither the manifest nor the database lists this
        // bundle.
        result.ManifestBundle = Save(root, options.PlatformFolder, manifestBytes, [], []);
        written.Add(result.ManifestBundle.Path);

        string database = Path.Combine(root, DatabaseFileName);
        WriteIfChanged(database, Encoding.UTF8.GetBytes(DatabaseText(result.Bundles, options)));
        written.Add(database);
        result.DatabasePath = database;

        // What an earlier build left and this one did not make is stale.
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            if (!written.Contains(file))
                File.Delete(file);
        // Longest paths first, so a nested folder goes before its parent and the parent can then
        // be found empty.
        foreach (string dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
    }

    /// <summary>
    /// Two lines per bundle, for instance "ui/icons|123|…|2048" followed by "ok,4200|cancel,4200".
    /// Invariant formatting and a bare "\n" keep the text free of the machine's culture and line
    /// endings.
    /// </summary>
    internal static string DatabaseText(IEnumerable<BuiltBundle> bundles, ContentBuildOptions options)
    {
        var sb = new StringBuilder();
        sb.Append("ResourceVersion=").Append(options.ResourceVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Platform=").Append(options.PlatformFolder).Append('\n');
        foreach (BuiltBundle b in bundles.OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            sb.Append(b.Name).Append('|').Append(b.Crc.ToString(CultureInfo.InvariantCulture)).Append('|').Append(b.Hash.ToString())
              .Append('|').Append(b.Size.ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.AppendJoin('|', b.Assets.Select(a => a.Name + "," + a.MemorySize.ToString(CultureInfo.InvariantCulture))).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The slashes in a name become folders, so "scene/forest" is the file "forest" in "scene".
    /// CRC, hash and size come from the bytes in memory and are right whether or not the file had
    /// to be rewritten.
    /// </summary>
    private static BuiltBundle Save(string root, string name, byte[] bytes, IReadOnlyList<(string, int)> assets, IReadOnlyList<string> deps)
    {
        string path = Path.Combine(root, name.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        WriteIfChanged(path, bytes);
        return new BuiltBundle(name, path, BundleFormat.Crc(bytes), Hash128.FromBytes(MD5.HashData(bytes)), bytes.Length, assets, deps);
    }

    // Rewriting an unchanged file would only disturb incremental builds.
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        // The length is compared first, which spares reading the old file when the sizes already
        // differ.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        File.WriteAllBytes(path, bytes);
    }

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    private static byte[] Json(object value) => JsonSerializer.SerializeToUtf8Bytes(value, s_json);

    private static byte[] Zip(byte[] index, IEnumerable<(string Entry, byte[] Bytes, bool Stored)> entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // ToArray; otherwise the bytes would not form a complete zip.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleFormat.IndexEntry, index, CompressionLevel.Optimal);
            // Images and sounds are compressed already; deflating them again costs time for nothing.
            foreach (var (entry, bytes, stored) in entries)
                Add(zip, entry, bytes, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The entry's stream is closed on return, which matters because an archive in Create mode
    /// allows only one open entry at a time.
    /// </summary>
    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        ZipArchiveEntry e = zip.CreateEntry(name, level);
        // Has to come before Open: in Create mode an entry's time can no longer be changed once
        // writing has begun.
        e.LastWriteTime = s_entryTime;
        using Stream s = e.Open();
        s.Write(bytes);
    }

    #endregion
}
