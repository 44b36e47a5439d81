using System.Text;
using System.Text.Json;
using Engine.Web;

namespace QxFrame;

/// <summary>
/// Named request parameters in the order they were added, rendered as a form, a query text or a flat JSON object. The
/// first value of a name wins. Names and values are escaped for what they go into: URL-encoded in the query text,
/// JSON-escaped in the JSON text, so a value cannot add parameters or break out of its quotes.
/// </summary>
public class HttpParams
{
    public enum VALUE_TYPE
    {
        VALUE_TYPE_STRING = 0,
        VALUE_TYPE_INT = 1,
    }

    /// <summary>One value: a text or a 32-bit integer.</summary>
    public class Data
    {
        public VALUE_TYPE _valueType;
        public object? _value;
    }

    private readonly List<KeyValuePair<string, Data>> _params = new();

    /// <summary>Adds a text parameter unless <paramref name="_key"/> is already present.</summary>
    public void AddField(string _key, string? _value) => Add(_key, new Data { _valueType = VALUE_TYPE.VALUE_TYPE_STRING, _value = _value });

    /// <summary>Adds an integer parameter unless <paramref name="_key"/> is already present.</summary>
    public void AddField(string _key, int _value) => Add(_key, new Data { _valueType = VALUE_TYPE.VALUE_TYPE_INT, _value = _value });

    private void Add(string key, Data data)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var p in _params)
            if (p.Key == key)
                return;
        _params.Add(new KeyValuePair<string, Data>(key, data));
    }

    /// <summary>A new form with every parameter in order (integers as integers; a missing text as empty).</summary>
    public WebForm GetWWWForm_()
    {
        var form = new WebForm();
        foreach (var (key, data) in _params)
        {
            if (data._valueType == VALUE_TYPE.VALUE_TYPE_INT)
                form.AddField(key, (int)data._value!);
            else
                form.AddField(key, data._value as string ?? "");
        }
        return form;
    }

    /// <summary>"name=value&amp;" per parameter, URL-encoded, the last "&amp;" kept; empty without parameters.</summary>
    public string GetSendData()
    {
        var sb = new StringBuilder();
        foreach (var (key, data) in _params)
            sb.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(Text(data))).Append('&');
        return sb.ToString();
    }

    /// <summary>
    /// {"name": "value","name2": "value2"}: every value as a JSON text (integers too). Without parameters the error
    /// "ToJson error: str length &lt; 1" is logged and "{}" returned.
    /// </summary>
    public string ToJson()
    {
        if (_params.Count == 0)
        {
            Diagnostic.Error("ToJson error: str length < 1", true);
            return "{}";
        }
        var sb = new StringBuilder("{");
        for (int i = 0; i < _params.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(JsonSerializer.Serialize(_params[i].Key)).Append(": ").Append(JsonSerializer.Serialize(Text(_params[i].Value)));
        }
        return sb.Append('}').ToString();
    }

    private static string Text(Data data) =>
        data._valueType == VALUE_TYPE.VALUE_TYPE_INT
            ? ((int)data._value!).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : data._value as string ?? "";
}
