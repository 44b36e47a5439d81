/*
 * Holds a binder's typed settings as a tag plus raw bytes. Implicit conversions from C# values
 * pick the tag and encode the payload; the To methods reverse that, each accepting its own tag
 * only, so nothing is converted between kinds. A field pairs such a value with the name by which
 * the binder looks it up. Copies of a value share one payload array.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace QxPlugins.ScriptBinding;

/// <summary>The kind of a <see cref="SerializableValue"/>.</summary>
public enum FieldType
{
    /// <summary>
    /// Zero, so that a default SerializableValue, which GetField returns for an unknown name, has
    /// this kind.
    /// </summary>
    Null = 0,
    Boolean = 1,
    Int = 2,
    Long = 3,
    Float = 4,
    Double = 5,
    Text = 6,
}

/// <summary>
/// A typed value configured on a binder, stored as a payload: numbers big-endian, a boolean as one byte, a text's UTF-8
/// bytes in reverse order. Readers check the tag and the payload's length and give the type's zero on a mismatch.
/// </summary>
[Serializable]
public struct SerializableValue
{
    public byte[]? _data;
    public FieldType _type;

    public SerializableValue(FieldType type, byte[]? data)
    {
        _type = type;
        _data = data;
    }

    /// <summary>
    /// The pattern also rejects a null payload; any nonzero byte counts as true, though the
    /// conversion from bool writes only 1 or 0.
    /// </summary>
    public readonly bool ToBool() => _type == FieldType.Boolean && _data is { Length: 1 } && _data[0] != 0;

    public readonly int ToInt32() => _type == FieldType.Int && _data is { Length: 4 } ? BinaryPrimitives.ReadInt32BigEndian(_data) : 0;

    /// <summary>
    /// No widening: an Int value holding 5 gives 0 here, because its tag differs.
    /// </summary>
    public readonly long ToInt64() => _type == FieldType.Long && _data is { Length: 8 } ? BinaryPrimitives.ReadInt64BigEndian(_data) : 0;

    public readonly float ToFloat() => _type == FieldType.Float && _data is { Length: 4 } ? BinaryPrimitives.ReadSingleBigEndian(_data) : 0;

    public readonly double ToDouble() => _type == FieldType.Double && _data is { Length: 8 } ? BinaryPrimitives.ReadDoubleBigEndian(_data) : 0;

    /// <summary>The text of a <see cref="FieldType.Text"/> value (empty without a payload); none for another kind.</summary>
    public readonly string? ToText()
    {
        if (_type != FieldType.Text)
            return null;
        if (_data is null)
            return "";
        // Array.Reverse works in place, so it runs on a clone; otherwise each read would flip the
        // stored bytes, which copies of this struct share.
        byte[] bytes = (byte[])_data.Clone();
        Array.Reverse(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    public static implicit operator SerializableValue(bool v) => new(FieldType.Boolean, [v ? (byte)1 : (byte)0]);

    public static implicit operator SerializableValue(int v)
    {
        var b = new byte[4];
        // For example, 258 is stored as 00 00 01 02.
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        return new SerializableValue(FieldType.Int, b);
    }

    public static implicit operator SerializableValue(long v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(b, v);
        return new SerializableValue(FieldType.Long, b);
    }

    public static implicit operator SerializableValue(float v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteSingleBigEndian(b, v);
        return new SerializableValue(FieldType.Float, b);
    }

    public static implicit operator SerializableValue(double v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(b, v);
        return new SerializableValue(FieldType.Double, b);
    }

    public static implicit operator SerializableValue(string? v)
    {
        // Null becomes an empty Text, not the Null kind. Reversal is by byte, not by character:
        // "é" (C3 A9) is stored as A9 C3, and ToText must undo that before decoding.
        byte[] b = Encoding.UTF8.GetBytes(v ?? "");
        Array.Reverse(b);
        return new SerializableValue(FieldType.Text, b);
    }

    /// <summary>
    /// Goes through the readers, so a number with a wrong-length payload prints as 0; an unlisted
    /// tag prints like the Null kind.
    /// </summary>
    public override readonly string ToString() => _type switch
    {
        FieldType.Boolean => "<BOOLEAN>:" + (ToBool() ? "True" : "False"),
        FieldType.Int => "<INT>:" + ToInt32().ToString(CultureInfo.InvariantCulture),
        FieldType.Long => "<LONG>:" + ToInt64().ToString(CultureInfo.InvariantCulture),
        FieldType.Float => "<FLOAT>:" + ToFloat().ToString(CultureInfo.InvariantCulture),
        FieldType.Double => "<DOUBLE>:" + ToDouble().ToString(CultureInfo.InvariantCulture),
        FieldType.Text => "<TEXT>:" + ToText(),
        _ => "<NULL>",
    };
}

/// <summary>A named <see cref="SerializableValue"/>.</summary>
[Serializable]
public struct SerializableField
{
    public string _name;
    public SerializableValue _value;

    public SerializableField(string name, SerializableValue value)
    {
        _name = name;
        _value = value;
    }

    public readonly string Name => _name;

    public readonly SerializableValue Value => _value;
}
