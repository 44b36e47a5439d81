namespace Engine.Content;

/// <summary>Turns the reference forms of content files into objects.</summary>
/// <remarks>
/// The forms are <c>{"ref": id}</c> (an object or component of the same file), <c>{"asset": name, "bundle": b, "sub": s}</c>
/// (an asset by bundle and name; no bundle means the file's own; <c>sub</c> names a sprite of an image) and
/// <c>{"resource": path}</c> (a built-in resource). Each call either returns an object that fits
/// the type asked for or throws <see cref="ContentException"/>.
/// </remarks>
internal interface IReferenceResolver
{
    EngineObject? Local(string id, Type type, string where);

    EngineObject? Asset(string? bundle, string name, string? sub, Type type, string where);

    EngineObject? Resource(string path, Type type, string where);
}
