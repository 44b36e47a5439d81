using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Writes a data asset's serialized fields as a ".data.json" content file, in the form the content tool and the loader
/// read: <c>{"type": "Namespace.Type, Assembly", "fields": {…}}</c>, one field per line in declaration order.
/// </summary>
/// <remarks>
/// Every value reads back as it was: floats, vectors and quaternions bit for bit (negative zero included), integers,
/// texts, enums by name, colours, rectangles, arrays, lists and serializable records. Null texts, arrays, lists and
/// records are written as null (arrays and lists then read back empty). Values a content file cannot hold are refused
/// with an <see cref="ArgumentException"/> naming the field: floats that are not finite, and references to engine
/// objects other than null (a file names assets by bundle, which an object in memory does not know).
/// </remarks>
public static class DataAssetWriter
{
    /// <summary>The file-name ending of data assets.</summary>
    public const string FileSuffix = ".data.json";

    private const int MaxDepth = 64;

    /// <summary>The UTF-8 text of the content file for <paramref name="asset"/>.</summary>
    public static byte[] ToJson(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is ISerializationCallbackReceiver r)
            r.OnBeforeSerialize();
        var text = new StringBuilder();
        text.Append("{\n  \"type\": ").Append(JsonSerializer.Serialize(TypeResolver.NameOf(asset.GetType()))).Append(",\n  \"fields\": {");
        IReadOnlyList<FieldInfo> fields = SerializedFields.Of(asset.GetType());
        for (int i = 0; i < fields.Count; i++)
        {
            FieldInfo f = fields[i];
            text.Append(i == 0 ? "\n    " : ",\n    ").Append(JsonSerializer.Serialize(f.Name)).Append(": ")
                .Append(ValueText(f.GetValue(asset), f.FieldType, f.Name));
        }
        text.Append(fields.Count == 0 ? "}\n}\n" : "\n  }\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Writes the content file for <paramref name="asset"/> to <paramref name="path"/>, which must end in ".data.json";
    /// the asset that loads from it is named after the file without that ending. The folder is created when missing.
    /// </summary>
    public static void WriteFile(DataAsset asset, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        if (name.Length <= FileSuffix.Length || !name.EndsWith(FileSuffix, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("A data asset file is named \"name" + FileSuffix + "\", not '" + name + "'.", nameof(path));
        byte[] bytes = ToJson(asset);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }

    private static string ValueText(object? value, Type type, string where)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
            WriteValue(w, value, type, where, 0);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type type, string where, int depth)
    {
        if (depth > MaxDepth)
            throw new ArgumentException(where + ": records nest deeper than " + MaxDepth + " levels (a cycle?).");
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            type = nullable;
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        switch (value)
        {
            case EngineObject:
                throw new ArgumentException(where + ": a reference to " + value + " cannot be written; only null references can.");
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case Enum e:
                if (Enum.IsDefined(type, value))
                    w.WriteStringValue(e.ToString());
                else
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case char c:
                w.WriteStringValue(c.ToString());
                return;
            case float f:
                WriteFloat(w, f, where);
                return;
            case double d:
                if (!double.IsFinite(d))
                    throw new ArgumentException(where + ": " + d.ToString(CultureInfo.InvariantCulture) + " cannot be written; content files hold finite numbers only.");
                w.WriteNumberValue(d);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case ulong u:
                w.WriteNumberValue(u);
                return;
            case sbyte or byte or short or ushort or int or uint or long:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case Vector2 v2:
                WriteFloats(w, where, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(w, where, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(w, where, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(w, where, q.X, q.Y, q.Z, q.W);
                return;
            case Color col:
                WriteFloats(w, where, col.R, col.G, col.B, col.A);
                return;
            case Color32 c32:
                w.WriteStringValue(string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", c32.R, c32.G, c32.B, c32.A));
                return;
            case Rect rect:
                WriteFloats(w, where, rect.X, rect.Y, rect.Width, rect.Height);
                return;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            w.WriteStartArray();
            int i = 0;
            foreach (object? item in (IEnumerable)value)
                WriteValue(w, item, element, where + "[" + i++ + "]", depth + 1);
            w.WriteEndArray();
            return;
        }
        if (SerializedFields.IsSerializableType(type) && !type.IsPrimitive)
        {
            w.WriteStartObject();
            foreach (FieldInfo f in SerializedFields.Of(value.GetType()))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(value), f.FieldType, where + "." + f.Name, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        throw new ArgumentException(where + ": values of type " + type.FullName + " cannot be written to content files.");
    }

    private static void WriteFloats(Utf8JsonWriter w, string where, params float[] values)
    {
        w.WriteStartArray();
        foreach (float f in values)
            WriteFloat(w, f, where);
        w.WriteEndArray();
    }

    /// <summary>
    /// The shortest text of the float, unless reading it back as a double and narrowing it (what the loader does)
    /// would round differently; then the float's exact value as a double, which always narrows back to it.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f, string where)
    {
        if (!float.IsFinite(f))
            throw new ArgumentException(where + ": " + f.ToString(CultureInfo.InvariantCulture) + " cannot be written; content files hold finite numbers only.");
        string text = f.ToString("R", CultureInfo.InvariantCulture);
        float back = (float)double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (BitConverter.SingleToInt32Bits(back) != BitConverter.SingleToInt32Bits(f))
            text = ((double)f).ToString("R", CultureInfo.InvariantCulture);
        w.WriteRawValue(text, skipInputValidation: true);
    }
}
