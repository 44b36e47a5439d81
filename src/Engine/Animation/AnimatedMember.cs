/*
 * Turns a component type and a member name into a pair of compiled delegates that convert between
 * the member's own type and a four-float vector. Find looks the pair up in a shared cache and runs
 * Build on a miss; Build picks a property or field by reflection and joins it to the matching
 * ToVector4 overload and From method. Split handles names with a component suffix, and its member
 * part is the kind of name Find takes. Set writes the whole value, so a caller changing one
 * component has to start from what Get returned.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Reads and writes one animatable member of a component as a <see cref="Vector4"/> (x, y, z, w / r, g, b, a), so that
/// curves of one member can be applied together with one read and one write.
/// </summary>
internal sealed class AnimatedMember
{
    /// <summary>
    /// Null results are cached too, so a name that cannot be animated costs one reflection search.
    /// The key keeps the caller's casing: "Color" and "color" get separate entries, though both
    /// resolve to the same member.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), AnimatedMember?> s_cache = new();

    private AnimatedMember(Type valueType, Func<object, Vector4> get, Action<object, Vector4> set)
    {
        ValueType = valueType;
        Get = get;
        Set = set;
    }

    public Type ValueType { get; }
    public Func<object, Vector4> Get { get; }
    public Action<object, Vector4> Set { get; }
    public bool IsQuaternion => ValueType == typeof(Quaternion);
    public bool IsScalar => ValueType == typeof(float) || ValueType == typeof(double) || ValueType == typeof(int) || ValueType == typeof(bool);

    /// <summary>The member of <paramref name="type"/> with this name (any case), or null when there is none that can be animated.</summary>
    public static AnimatedMember? Find(Type type, string name) => s_cache.GetOrAdd((type, name), k => Build(k.Item1, k.Item2));

    /// <summary>Splits "Member.X" into the member name and a component index (0 when there is no suffix); -1 for an unknown suffix.</summary>
    public static (string Member, int Component) Split(string property)
    {
        // The last dot counts, so "a.b.X" splits into "a.b" and 0.
        int dot = property.LastIndexOf('.');
        if (dot < 0)
            return (property, 0);
        string suffix = property[(dot + 1)..].ToLowerInvariant();
        int component = suffix switch
        {
            "x" or "r" => 0,
            "y" or "g" => 1,
            "z" or "b" => 2,
            "w" or "a" => 3,
            _ => -1,
        };
        // The name is cut even when the suffix is unknown: "Color.G" gives ("Color", 1), "Color.Q"
        // gives ("Color", -1). Callers must check for -1 before using the index.
        return (property[..dot], component);
    }

    /// <summary>
    /// Four is what remains for Vector4, Quaternion and Color.
    /// </summary>
    public int ComponentCount => ValueType == typeof(Vector2) ? 2 : ValueType == typeof(Vector3) ? 3 : IsScalar ? 1 : 4;

    private static AnimatedMember? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        MemberInfo? member = null;
        Type? valueType = null;
        // Properties win over fields of the same name. The flags also return non-public ones, so
        // both accessors are tested for being public; indexers are excluded because the delegates
        // pass no index.
        PropertyInfo? p = type.GetProperties(flags).FirstOrDefault(x =>
            string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase) && x.GetIndexParameters().Length == 0
            && x.GetMethod is { IsPublic: true } && x.SetMethod is { IsPublic: true } && IsSupported(x.PropertyType));
        if (p is not null)
        {
            member = p;
            valueType = p.PropertyType;
        }
        else
        {
            // Readonly and const fields are skipped because they cannot be assigned; a non-public
            // field needs the serialize attribute.
            FieldInfo? f = type.GetFields(flags).FirstOrDefault(x =>
                string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase) && !x.IsInitOnly && !x.IsLiteral
                && (x.IsPublic || x.IsDefined(typeof(SerializeFieldAttribute))) && IsSupported(x.FieldType));
            if (f is not null)
            {
                member = f;
                valueType = f.FieldType;
            }
        }
        if (member is null || valueType is null)
            return null;

        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(Vector4), "value");
        // The delegates take a plain object, so this cast throws when the target is not of the
        // declaring type.
        Expression typed = Expression.Convert(target, member.DeclaringType!);
        MemberExpression access = Expression.MakeMemberAccess(typed, member);
        MethodInfo toVector = typeof(AnimatedMember).GetMethod(nameof(ToVector4), BindingFlags.NonPublic | BindingFlags.Static, [valueType])!;
        // The From methods differ only in return type, which C# cannot overload, so they are found
        // by name instead of by parameter type.
        MethodInfo fromVector = typeof(AnimatedMember).GetMethod("From" + Suffix(valueType), BindingFlags.NonPublic | BindingFlags.Static)!;
        var get = Expression.Lambda<Func<object, Vector4>>(Expression.Call(toVector, access), target).Compile();
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, Expression.Call(fromVector, value)), target, value).Compile();
        return new AnimatedMember(valueType, get, set);
    }

    /// <summary>
    /// Each type accepted here needs a ToVector4 overload and a From method whose name ends in its
    /// Suffix; without them Build throws when it creates the calls.
    /// </summary>
    private static bool IsSupported(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool) || t == typeof(Vector2)
        || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    /// <summary>
    /// The runtime names of float, int and bool are Single, Int32 and Boolean, which would not
    /// match the From methods.
    /// </summary>
    private static string Suffix(Type t) => t == typeof(float) ? "Float" : t == typeof(double) ? "Double" : t == typeof(int) ? "Int"
        : t == typeof(bool) ? "Bool" : t.Name;

    private static Vector4 ToVector4(float v) => new(v, 0, 0, 0);
    private static Vector4 ToVector4(double v) => new((float)v, 0, 0, 0);
    private static Vector4 ToVector4(int v) => new(v, 0, 0, 0);
    private static Vector4 ToVector4(bool v) => new(v ? 1 : 0, 0, 0, 0);
    private static Vector4 ToVector4(Vector2 v) => new(v.X, v.Y, 0, 0);
    private static Vector4 ToVector4(Vector3 v) => new(v, 0);
    private static Vector4 ToVector4(Vector4 v) => v;
    private static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);

    private static float FromFloat(Vector4 v) => v.X;
    private static double FromDouble(Vector4 v) => v.X;
    /// <summary>
    /// Midpoints round to the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int FromInt(Vector4 v) => (int)MathF.Round(v.X);
    private static bool FromBool(Vector4 v) => v.X >= 0.5f;
    private static Vector2 FromVector2(Vector4 v) => new(v.X, v.Y);
    private static Vector3 FromVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 FromVector4(Vector4 v) => v;
    private static Color FromColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // Curves write quaternions one component at a time; the written value is normalised as a rotation.
    private static Quaternion FromQuaternion(Vector4 v)
    {
        var q = new Quaternion(v.X, v.Y, v.Z, v.W);
        float length = q.Length();
        // (0, 0, 0, 2) becomes (0, 0, 0, 1). A length near zero has no direction to normalise, and
        // dividing by it would give NaN or noise, so it becomes the identity.
        return length > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
