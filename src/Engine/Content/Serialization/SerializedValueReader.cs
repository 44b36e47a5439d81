using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads the JSON form of serialized values into values of a declared type: numbers, booleans, texts, enums (by name or
/// number), vectors and quaternions as arrays, colours as arrays or "#RRGGBB[AA]", arrays and lists, serializable
/// records as objects of their fields, and engine objects through an <see cref="IReferenceResolver"/>.
/// </summary>
internal static class SerializedValueReader
{
    public static object? Read(JsonElement e, Type type, IReferenceResolver refs, string where)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, nullable, refs, where);
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ReadReference(e, type, refs, where);
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Mismatch(where, "a text", e),
            };
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(where, "true or false", e),
            };
        if (type.IsEnum)
            return ReadEnum(e, type, where);
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(e, type, where);
        if (type == typeof(Vector2))
        {
            float[] f = Floats(e, 2, 2, where);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] f = Floats(e, 2, 3, where);
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0);
        }
        if (type == typeof(Vector4))
        {
            float[] f = Floats(e, 4, 4, where);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
            return ReadRotation(e, where);
        if (type == typeof(Color))
            return ReadColor(e, where);
        if (type == typeof(Color32))
            return (Color32)ReadColor(e, where);
        if (type == typeof(Rect) && e.ValueKind == JsonValueKind.Array)
        {
            float[] f = Floats(e, 4, 4, where);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            if (e.ValueKind == JsonValueKind.Null)
                return Array.CreateInstance(element, 0);
            RequireKind(e, JsonValueKind.Array, where);
            var array = Array.CreateInstance(element, e.GetArrayLength());
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                array.SetValue(Read(item, element, refs, where + "[" + i + "]"), i);
                i++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            if (e.ValueKind == JsonValueKind.Null)
                return list;
            RequireKind(e, JsonValueKind.Array, where);
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
                list.Add(Read(item, element, refs, where + "[" + i++ + "]"));
            return list;
        }
        if (SerializedFields.IsSerializableType(type) && (type.IsValueType || !type.IsAbstract))
        {
            if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
                return null;
            RequireKind(e, JsonValueKind.Object, where);
            object target = Activator.CreateInstance(type, nonPublic: true)
                            ?? throw new ContentException(where + ": cannot make a " + type.FullName + ".");
            ReadFields(e, target, refs, where, null);
            return target;
        }
        throw new ContentException(where + ": values of type " + type.FullName + " cannot be read from content files.");
    }

    /// <summary>Sets the serialized fields named in <paramref name="fields"/> on <paramref name="target"/>; unknown names go to <paramref name="warnings"/>.</summary>
    public static void ReadFields(JsonElement fields, object target, IReferenceResolver refs, string where, List<string>? warnings)
    {
        RequireKind(fields, JsonValueKind.Object, where);
        IReadOnlyList<FieldInfo> known = SerializedFields.Of(target.GetType());
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            FieldInfo? f = FindField(known, p.Name);
            if (f is null)
            {
                warnings?.Add(where + ": " + target.GetType().FullName + " has no serialized field '" + p.Name + "'; it is ignored.");
                continue;
            }
            f.SetValue(target, Read(p.Value, f.FieldType, refs, where + "." + p.Name));
        }
    }

    public static FieldInfo? FindField(IReadOnlyList<FieldInfo> fields, string name)
    {
        foreach (FieldInfo f in fields)
            if (f.Name == name)
                return f;
        foreach (FieldInfo f in fields)
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
                return f;
        return null;
    }

    private static EngineObject? ReadReference(JsonElement e, Type type, IReferenceResolver refs, string where)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return null;
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(where + ": a reference is null, {\"ref\": id}, {\"asset\": name, \"bundle\": b} or {\"resource\": path}; found " + Describe(e) + ".");
        if (e.TryGetProperty("ref", out JsonElement id))
            return refs.Local(Text(id, where + ".ref"), type, where);
        if (e.TryGetProperty("asset", out JsonElement asset))
        {
            string? bundle = e.TryGetProperty("bundle", out JsonElement b) && b.ValueKind != JsonValueKind.Null ? Text(b, where + ".bundle") : null;
            string? sub = e.TryGetProperty("sub", out JsonElement s) && s.ValueKind != JsonValueKind.Null ? Text(s, where + ".sub") : null;
            return refs.Asset(bundle, Text(asset, where + ".asset"), sub, type, where);
        }
        if (e.TryGetProperty("resource", out JsonElement res))
            return refs.Resource(Text(res, where + ".resource"), type, where);
        throw new ContentException(where + ": a reference object needs \"ref\", \"asset\" or \"resource\".");
    }

    public static string Text(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Mismatch(where, "a text", e);

    private static object ReadEnum(JsonElement e, Type type, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? v) || Enum.TryParse(type, e.GetString(), ignoreCase: true, out v))
                return v!;
            throw new ContentException(where + ": '" + e.GetString() + "' is not a value of " + type.Name + ".");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
            return Enum.ToObject(type, n);
        throw Mismatch(where, "a name or number of " + type.Name, e);
    }

    private static object ReadNumber(JsonElement e, Type type, string where)
    {
        if (type == typeof(char))
        {
            string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return s is { Length: 1 } ? s[0] : throw Mismatch(where, "a one-character text", e);
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw Mismatch(where, "a number", e);
        try
        {
            if (type == typeof(float))
                return (float)e.GetDouble();
            if (type == typeof(double))
                return e.GetDouble();
            if (type == typeof(decimal))
                return e.GetDecimal();
            if (type == typeof(ulong))
                return e.TryGetUInt64(out ulong u) ? u : throw Mismatch(where, "a whole number from 0", e);
            if (!e.TryGetInt64(out long l))
                throw Mismatch(where, "a whole number", e);
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ContentException(where + ": " + e.GetRawText() + " does not fit in a " + type.Name + ".");
        }
    }

    private static float[] Floats(JsonElement e, int min, int max, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Mismatch(where, min == max ? "an array of " + min + " numbers" : "an array of " + min + " to " + max + " numbers", e);
        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw Mismatch(where + "[" + i + "]", "a number", item);
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    /// <summary>
    /// Three numbers are Euler angles in degrees; four are a quaternion (x, y, z, w), normalised unless it is a unit
    /// quaternion to float precision already, so that written rotations read back bit for bit.
    /// </summary>
    public static Quaternion ReadRotation(JsonElement e, string where)
    {
        float[] f = Floats(e, 3, 4, where);
        if (f.Length == 3)
            return Rotation.Euler(new Vector3(f[0], f[1], f[2]));
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        return MathF.Abs(q.LengthSquared() - 1f) <= 1e-5f ? q : Quaternion.Normalize(q);
    }

    public static Color ReadColor(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!.TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                if (s.Length == 6)
                    v = (v << 8) | 0xFF;
                return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            throw new ContentException(where + ": '" + e.GetString() + "' is not a colour (#RRGGBB or #RRGGBBAA).");
        }
        float[] f = Floats(e, 3, 4, where);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    public static Vector2 ReadVector2(JsonElement e, string where)
    {
        float[] f = Floats(e, 2, 2, where);
        return new Vector2(f[0], f[1]);
    }

    public static Vector3 ReadVector3(JsonElement e, string where)
    {
        float[] f = Floats(e, 2, 3, where);
        return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0);
    }

    private static void RequireKind(JsonElement e, JsonValueKind kind, string where)
    {
        if (e.ValueKind != kind)
            throw Mismatch(where, kind == JsonValueKind.Array ? "an array" : "an object", e);
    }

    private static ContentException Mismatch(string where, string expected, JsonElement found) =>
        new(where + ": expected " + expected + ", found " + Describe(found) + ".");

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
