/*
 * Holds the rules for reading each kind of content file. Prepare picks a decoder or parser by
 * AssetKind and returns its result as a plain object; Create casts that object back and builds the
 * engine object, resolving references to other assets through the given resolver. The two switches
 * form a contract: the type one returns for a kind is the type the other casts to, so they must
 * change together. Scenes use only the first step, as SceneLoader has them built itself. The class
 * keeps no state, and the where text travels along so that errors name the spot in the file.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Turns the bytes of a content file into engine objects in two steps: <see cref="Prepare"/> decodes and parses (any
/// thread), <see cref="Create"/> makes the objects (main thread). Both throw <see cref="ContentException"/> for bad
/// content.
/// </summary>
internal static class AssetImporter
{
    /// <summary>
    /// Carries the decoded pixels together with settings already checked against the image's size,
    /// so Create can cut sprites without checking again.
    /// </summary>
    internal sealed record PreparedImage(DecodedImage Image, ImageSettings Settings);

    /// <summary>
    /// Fields is null when the file has no "fields"; the asset then keeps the values it was created
    /// with.
    /// </summary>
    internal sealed record PreparedData(Type Type, JsonElement? Fields);

    /// <summary>Decodes or parses the file. <paramref name="settings"/> are an image's import settings.</summary>
    public static object Prepare(AssetKind kind, byte[] bytes, JsonElement? settings, string where)
    {
        switch (kind)
        {
            case AssetKind.Image:
            {
                ImageSettings s = ImageSettings.Parse(settings, where + " settings");
                if (!ImageDecoder.TryDecode(bytes, out DecodedImage image, out string? error))
                    throw new ContentException(where + ": " + error + ".");
                // Has to follow decoding, because the settings are checked against the real width
                // and height.
                s.Validate(image.Width, image.Height, where);
                return new PreparedImage(image, s);
            }
            // Text is not decoded here: the file's bytes go to the TextAsset as they are.
            case AssetKind.Text:
                return bytes;
            case AssetKind.Font:
                return Engine.UI.FontFace.FromBytes(bytes) ?? throw new ContentException(where + ": not a TrueType or OpenType font.");
            case AssetKind.Audio:
                return AudioDecoder.TryDecode(bytes, AudioType.Unknown, out DecodedAudio audio, out string? audioError)
                    ? audio
                    : throw new ContentException(where + ": " + audioError + ".");
            case AssetKind.Mesh:
                return ObjMeshReader.Read(bytes, where);
            case AssetKind.Template:
                return ObjectTreeFile.ParseTemplate(bytes, where);
            case AssetKind.Scene:
                return ObjectTreeFile.ParseScene(bytes, where);
            case AssetKind.Data:
            {
                // The type is resolved in this step rather than in Create, because
                // ResourceCatalog.FindPath prepares a data asset just to learn its type and decide
                // whether it fits the request.
                JsonElement root = ContentJson.RequireObject(ContentJson.Parse(bytes, where), where);
                string typeName = ContentJson.OptionalText(root, "type", where) ?? throw new ContentException(where + ": a data asset needs a \"type\".");
                Type type = TypeResolver.Find(typeName) ?? throw new ContentException(where + ": unknown data asset type '" + typeName + "'.");
                if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
                    throw new ContentException(where + ": '" + typeName + "' is not a concrete data asset type.");
                JsonElement? fields = root.TryGetProperty("fields", out JsonElement f) ? ContentJson.RequireObject(f, where + ".fields") : null;
                return new PreparedData(type, fields);
            }
            // Materials, shaders, atlases, shader variants and manifests stay as JSON. Only the
            // root is checked to be an object here; their members are read in Create, where
            // references can be resolved.
            default:
                return ContentJson.RequireObject(ContentJson.Parse(bytes, where), where);
        }
    }

    /// <summary>
    /// Makes the asset's objects: the main object first, then sub-assets (an image's sprites). <paramref name="register"/>
    /// sees the main object before references are read, for files that refer back to it. Templates are built into
    /// <paramref name="templates"/>.
    /// </summary>
    public static (EngineObject Main, Sprite[] Sprites) Create(AssetKind kind, string name, object prepared, IReferenceResolver refs,
        Scene templates, Action<EngineObject> register, string where)
    {
        // The prepared object must come from Prepare for the same kind, or the casts below fail.
        // Only templates and data assets call register; for the other kinds the caller first sees
        // the main object in the return value.
        switch (kind)
        {
            case AssetKind.Image:
            {
                var (image, settings) = (PreparedImage)prepared;
                var texture = new Texture2D(image.Width, image.Height, image.Rgba)
                {
                    Name = name,
                    FilterMode = settings.Filter,
                    WrapMode = settings.Wrap,
                };
                return (texture, MakeSprites(texture, settings));
            }
            case AssetKind.Text:
                return (new TextAsset((byte[])prepared, name), []);
            case AssetKind.Font:
                return (Engine.UI.Font.FromFace(name, (Engine.UI.FontFace)prepared), []);
            case AssetKind.Audio:
                return (AudioClip.FromDecoded(name, (DecodedAudio)prepared), []);
            case AssetKind.Mesh:
            {
                var data = (MeshData)prepared;
                var mesh = new Mesh { Name = name, Vertices = data.Vertices, Normals = data.Normals, Uv = data.Uv };
                mesh.Triangles = data.Triangles;
                return (mesh, []);
            }
            case AssetKind.Template:
            {
                // The callback names and registers the root while the build is still running, so
                // that references inside the template can already find it. Only the first root
                // becomes the main object.
                ObjectTreeBuilder b = ObjectTreeBuilder.Build((ObjectTreeFile)prepared, templates, refs, root =>
                {
                    root.Name = name;
                    register(root);
                });
                return (b.Roots[0], []);
            }
            case AssetKind.Data:
            {
                var (type, fields) = (PreparedData)prepared;
                DataAsset asset;
                try
                {
                    asset = DataAsset.CreateInstance(type);
                }
                catch (EngineException e)
                {
                    // Translated because the loading code catches ContentException only; the
                    // asset's location is added on the way.
                    throw new ContentException(where + ": " + e.Message, e);
                }
                asset.Name = name;
                // Must stay ahead of ReadFields: a field that points back to this asset could not
                // find it otherwise.
                register(asset);
                if (fields is { } f)
                    SerializedValueReader.ReadFields(f, asset, refs, where, null);
                // Runs after the fields are filled, so the receiver sees the loaded values. An
                // exception from it is logged and the asset is still returned.
                if (asset is ISerializationCallbackReceiver r)
                {
                    try
                    {
                        r.OnAfterDeserialize();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
                return (asset, []);
            }
            case AssetKind.Material:
                return (CreateMaterial((JsonElement)prepared, name, refs, where), []);
            case AssetKind.Shader:
            {
                var e = (JsonElement)prepared;
                // A "name" in the file wins over the asset's name. The name matters because
                // materials can ask for a shader by it through Shader.Find.
                var shader = new Shader(ContentJson.OptionalText(e, "name", where) ?? name,
                    ContentJson.OptionalText(e, "vertex", where) ?? "", ContentJson.OptionalText(e, "fragment", where) ?? "",
                    ContentJson.OptionalInt(e, "renderQueue", Shader.QueueGeometry, where));
                return (shader, []);
            }
            case AssetKind.Atlas:
            {
                var e = (JsonElement)prepared;
                var sprites = new List<Sprite>();
                int i = 0;
                foreach (JsonElement s in ContentJson.OptionalArray(e, "sprites", where))
                {
                    // The index counts every entry, but one that does not read as a sprite is left
                    // out. With the second of three entries null, the atlas holds two sprites,
                    // while an error in the third is still reported at sprites[2].
                    if (SerializedValueReader.Read(s, typeof(Sprite), refs, where + ".sprites[" + i++ + "]") is Sprite sprite)
                        sprites.Add(sprite);
                }
                return (new SpriteAtlas(sprites, name), []);
            }
            case AssetKind.ShaderVariants:
            {
                var e = (JsonElement)prepared;
                var collection = new ShaderVariantCollection { Name = name };
                int i = 0;
                foreach (JsonElement s in ContentJson.OptionalArray(e, "shaders", where))
                {
                    string at = where + ".shaders[" + i++ + "]";
                    if (ResolveShader(s, refs, at) is { } shader)
                        collection.Add(shader);
                }
                return (collection, []);
            }
            case AssetKind.Manifest:
                return (ReadManifest((JsonElement)prepared, where), []);
            default:
                // Scene is the one declared kind that ends up here.
                throw new ContentException(where + ": assets of kind " + kind + " are not loaded this way.");
        }
    }

    /// <summary>
    /// Gives one sprite per settings entry, in the same order. The texture must already have its
    /// name, since unnamed entries take it over.
    /// </summary>
    public static Sprite[] MakeSprites(Texture2D texture, ImageSettings settings)
    {
        var sprites = new Sprite[settings.Sprites.Count];
        for (int i = 0; i < sprites.Length; i++)
        {
            ImageSettings.SpriteEntry e = settings.Sprites[i];
            // An entry without a rectangle covers the whole texture: for a 64 by 32 image that is
            // (0, 0, 64, 32).
            Rect rect = e.Rect ?? new Rect(0, 0, texture.Width, texture.Height);
            Sprite s = Sprite.Create(texture, rect, e.Pivot, settings.PixelsPerUnit, e.Border);
            s.Name = e.Name.Length == 0 ? texture.Name : e.Name;
            sprites[i] = s;
        }
        return sprites;
    }

    private static Material CreateMaterial(JsonElement e, string name, IReferenceResolver refs, string where)
    {
        // Fails when "shader" is missing or its reference reads as null. A name given as text
        // passes even if no such shader is loaded, because ResolveShader then makes one.
        Shader shader = (e.TryGetProperty("shader", out JsonElement s) ? ResolveShader(s, refs, where + ".shader") : null)
                        ?? throw new ContentException(where + ": a material needs a \"shader\" (a name or a reference).");
        var m = new Material(shader) { Name = name };
        m.RenderQueue = ContentJson.OptionalInt(e, "renderQueue", -1, where);
        foreach (var (key, value) in Properties(e, "floats", where))
            m.SetFloat(key, (float)SerializedValueReader.Read(value, typeof(float), refs, where + ".floats." + key)!);
        foreach (var (key, value) in Properties(e, "vectors", where))
            m.SetVector(key, (Vector4)SerializedValueReader.Read(value, typeof(Vector4), refs, where + ".vectors." + key)!);
        foreach (var (key, value) in Properties(e, "colors", where))
            m.SetColor(key, SerializedValueReader.ReadColor(value, where + ".colors." + key));
        // Unlike the floats and vectors above, a texture may read as null, and that null is passed
        // on to the material.
        foreach (var (key, value) in Properties(e, "textures", where))
            m.SetTexture(key, (Texture?)SerializedValueReader.Read(value, typeof(Texture), refs, where + ".textures." + key));
        return m;
    }

    /// <summary>
    /// A missing or null section yields nothing, so materials can leave out any of the four. Being
    /// an iterator, it runs its checks only once the caller's foreach starts.
    /// </summary>
    private static IEnumerable<(string, JsonElement)> Properties(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out JsonElement obj) || obj.ValueKind == JsonValueKind.Null)
            yield break;
        ContentJson.RequireObject(obj, where + "." + key);
        foreach (JsonProperty p in obj.EnumerateObject())
            yield return (p.Name, p.Value);
    }

    /// <summary>A shader by name (the loaded one of that name, or a stand-in the renderer fills) or by reference.</summary>
    private static Shader? ResolveShader(JsonElement e, IReferenceResolver refs, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Shader.Find(e.GetString()!) ?? new Shader(e.GetString()!);
        // Can give null for a null reference: CreateMaterial turns that into an error, while a
        // variant collection skips the entry.
        return (Shader?)SerializedValueReader.Read(e, typeof(Shader), refs, where);
    }

    /// <summary>
    /// Builds the manifest from the "bundles" array, one entry per element in file order. A missing
    /// name fails the whole manifest, with a location such as "bundles[1]" in the message.
    /// </summary>
    private static AssetBundleManifest ReadManifest(JsonElement e, string where)
    {
        var entries = new List<AssetBundleManifest.Entry>();
        int i = 0;
        foreach (JsonElement b in ContentJson.OptionalArray(e, "bundles", where))
        {
            string at = where + ".bundles[" + i++ + "]";
            ContentJson.RequireObject(b, at);
            string bundle = ContentJson.OptionalText(b, "name", at) ?? throw new ContentException(at + ": a bundle needs a name.");
            Hash128 hash = Hash128.Parse(ContentJson.OptionalText(b, "hash", at));
            // A missing checksum counts as 0, and so does a number outside the unsigned 32-bit
            // range, such as -1 or 4294967296.
            uint crc = b.TryGetProperty("crc", out JsonElement c) && c.TryGetUInt32(out uint v) ? v : 0;
            // ToArray reads the names at once, so a bad dependency fails here and not when the
            // manifest is first used.
            string[] deps = ContentJson.OptionalArray(b, "dependencies", at).Select(d => SerializedValueReader.Text(d, at + ".dependencies")).ToArray();
            entries.Add(new AssetBundleManifest.Entry(bundle, hash, crc, deps));
        }
        return new AssetBundleManifest(entries);
    }
}
