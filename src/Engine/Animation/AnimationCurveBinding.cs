namespace Engine.Animation;

/// <summary>
/// One animated value of a clip: the object at <see cref="Path"/> below the animated root ("" is the root, "a/b" a
/// descendant), its component of type <see cref="TypeName"/>, and the member <see cref="Property"/> driven by
/// <see cref="Curve"/>.
/// </summary>
/// <remarks>
/// <see cref="Property"/> names a public field or property (or a field marked with the engine's serialize attribute),
/// matched without regard to case, of type float, double, int, bool, <c>Vector2</c>, <c>Vector3</c>, <c>Vector4</c>,
/// <c>Quaternion</c> or <see cref="Color"/>. Vector, quaternion and colour members take one component per curve, named
/// after a dot: "LocalPosition.X", "LocalScale.Y", "LocalEulerAngles.Z", "Color.A" (x/y/z/w and r/g/b/a both work).
/// Bool members are true where the curve is at 0.5 or above. <see cref="TypeName"/> is a full or short type name
/// ("Transform", "Engine.RectTransform", a game component's name).
/// </remarks>
[Serializable]
public sealed class AnimationCurveBinding
{
    public string Path = "";
    public string TypeName = "";
    public string Property = "";
    public Curve Curve = new();

    public AnimationCurveBinding() { }

    public AnimationCurveBinding(string path, string typeName, string property, Curve curve)
    {
        Path = path ?? "";
        TypeName = typeName ?? "";
        Property = property ?? "";
        Curve = curve ?? new Curve();
    }

    public override string ToString() => (Path.Length == 0 ? "<root>" : Path) + " " + TypeName + "." + Property;
}
