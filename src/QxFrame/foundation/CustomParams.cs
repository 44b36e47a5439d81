using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using EngineLog = Engine.Log;

namespace QxFrame;

/// <summary>
/// Named request parameters, each a text or an integer, kept in the order first added, rendered as a form-encoded query
/// text or a flat JSON object of strings. The first value under a name stays. Main thread only.
/// </summary>
public class CustomParams
{
    public enum VALUE_TYPE
    {
        VALUE_TYPE_STRING = 0,
        VALUE_TYPE_INT = 1,
    }

    /// <summary>One parameter's value: a string, or a boxed 32-bit integer.</summary>
    public class Data
    {
        private readonly VALUE_TYPE _valueType;
        private readonly object _value;

        public Data(VALUE_TYPE valueType, object value)
        {
            _valueType = valueType;
            _value = value;
        }

        public VALUE_TYPE ValueType => _valueType;

        public object Value => _value;

        /// <summary>The value's text; integers in decimal.</summary>
        public override string ToString() => _value is int i ? i.ToString(CultureInfo.InvariantCulture) : (string)_value;
    }

    private readonly OrderedDictionary<string, Data> fields = new();

    /// <summary>Adds a text parameter. A missing value is logged and adds nothing; a name already present keeps its value.</summary>
    public void AddField(string _key, string? _value)
    {
        ArgumentNullException.ThrowIfNull(_key);
        if (_value is null)
        {
            EngineLog.Error("AddField return _key " + _key + " is null");
            return;
        }
        Add(_key, new Data(VALUE_TYPE.VALUE_TYPE_STRING, _value));
    }

    /// <summary>Adds an integer parameter; a name already present keeps its value.</summary>
    public void AddField(string _key, int _value)
    {
        ArgumentNullException.ThrowIfNull(_key);
        Add(_key, new Data(VALUE_TYPE.VALUE_TYPE_INT, _value));
    }

    /// <summary>
    /// name=value pairs joined by "&amp;", names and values form-encoded (a blank as "+", reserved characters as %XX), so
    /// that no name or value can add, split or end a parameter. Empty without parameters.
    /// </summary>
    public string GetSendData()
    {
        var sb = new StringBuilder();
        foreach ((string name, Data data) in fields)
        {
            if (sb.Length > 0)
                sb.Append('&');
            sb.Append(WebUtility.UrlEncode(name)).Append('=').Append(WebUtility.UrlEncode(data.ToString()));
        }
        return sb.ToString();
    }

    /// <summary>
    /// A JSON object with one string member per parameter, in order: {"a": "x","b": "5"} (a blank after each colon only).
    /// Without parameters it logs an error and returns "{}".
    /// </summary>
    public string ToJson()
    {
        if (fields.Count == 0)
        {
            EngineLog.Error("ToJson error: str length < 1");
            return "{}";
        }
        var sb = new StringBuilder("{");
        foreach ((string name, Data data) in fields)
        {
            if (sb.Length > 1)
                sb.Append(',');
            AppendJsonString(sb, name);
            sb.Append(": ");
            AppendJsonString(sb, data.ToString());
        }
        return sb.Append('}').ToString();
    }

    /// <summary>A new web form with one field per parameter, in order; integers go through the form's integer field.</summary>
    public Engine.Web.WebForm GetWWWForm_()
    {
        var form = new Engine.Web.WebForm();
        foreach ((string name, Data data) in fields)
        {
            if (data.Value is int i)
                form.AddField(name, i);
            else
                form.AddField(name, (string)data.Value);
        }
        return form;
    }

    /// <summary>The value's text, or the empty text when there is no such parameter.</summary>
    public string GetParamValue(string target) => fields.TryGetValue(target, out Data? d) ? d.ToString() : "";

    private void Add(string key, Data data) => fields.TryAdd(key, data);

    // Only what JSON requires is escaped (quotation mark, reverse solidus, control characters); CJK stays readable.
    private static void AppendJsonString(StringBuilder sb, string text) =>
        sb.Append(JsonSerializer.Serialize(text, s_jsonOptions));

    private static readonly JsonSerializerOptions s_jsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
