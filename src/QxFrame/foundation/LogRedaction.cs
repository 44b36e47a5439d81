using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;

namespace QxFrame;

/// <summary>
/// Keeps secrets out of the log files, which are zipped and uploaded: the values of URL query strings (ids, keys,
/// tokens, names) and of a URL fragment's parameters ("#access_token=…"), the user part of URLs, the field values of a
/// form body logged after "WWWForm:", the credentials of an "Authorization" header (its scheme stays) and the JSON string
/// values of keys that name a token, password or secret are replaced by "***". Parameter, field and key names and the
/// rest of the URL stay.
/// </summary>
/// <remarks>
/// A URL is anything with a scheme ("https://…"), or, without one, a run of URL characters with a "/" or a "." before
/// its "?" ("api.example.com/login?token=…", "/user?id=…"). A parameter without "=" is a bare name and is kept.
/// </remarks>
internal static partial class LogRedaction
{
    private const string Mask = "***";

    [GeneratedRegex(@"(?<head>\b[A-Za-z][A-Za-z0-9+.\-]*://)(?<user>[^\s/?#@""'<>]+@)?(?<path>[^\s?#""'<>]*)(?:\?(?<query>[^\s#""'<>]*))?"
                    + @"|(?<bare>(?:(?!://)[^\s?#""'<>])*[/.](?:(?!://)[^\s?#""'<>])*)\?(?<bquery>[^\s#""'<>]*)")]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"(?<=WWWForm:)\S+")]
    private static partial Regex FormPattern();

    // "Authorization: Bearer x", "authorization=Basic x", a logged header "<Header 0 = Authorization>: Bearer x".
    [GeneratedRegex(@"(?<head>\b(?:proxy-)?authorization[""'>]?\s*[:=]\s*[""']?)(?:(?<scheme>bearer|basic|digest|token|negotiate)\s+)?(?<value>[^\s""',;&]+)",
        RegexOptions.IgnoreCase)]
    private static partial Regex AuthorizationPattern();

    // "token": "…", "userPassword":"…", "client_secret" : "…" (a JSON string value, escapes included).
    [GeneratedRegex(@"(?<head>""[^""\\]*(?:token|password|passwd|secret)[^""\\]*""\s*:\s*)""(?:[^""\\]|\\.)*""", RegexOptions.IgnoreCase)]
    private static partial Regex JsonSecretPattern();

    // The parameters of a URL fragment: "#access_token=…&state=…".
    [GeneratedRegex(@"(?<=#)[A-Za-z0-9_.\-]+=[^\s""'<>]*")]
    private static partial Regex FragmentPattern();

    /// <summary>The text with every URL's query values and user part, and form field values, masked; a text that holds neither comes back as it is.</summary>
    public static string Redact(string text)
    {
        // Each pattern runs only where plain searches find what it needs, so a line costs a regex only when it may mask;
        // one search finds the marks they need, and masking removes marks, never adds one.
        bool form = false, authorization = false, json = false, fragment = false, query = false;
        ReadOnlySpan<char> rest = text;
        for (int at = rest.IndexOfAny(s_marks), seen = 0; at >= 0; at = rest.IndexOfAny(s_marks), seen++)
        {
            if (seen == 8)
            {
                form = authorization = json = fragment = query = true; // full of marks: each pattern searches for itself
                break;
            }
            switch (rest[at])
            {
                case 'W': form = true; break;
                case 'z' or 'Z': authorization = true; break;
                case '"': json = true; break;
                case '#': fragment = true; break;
                default: query = true; break;
            }
            rest = rest[(at + 1)..];
        }
        if (form && text.Contains("WWWForm:", StringComparison.Ordinal))
            text = FormPattern().Replace(text, m => MaskQuery(m.Value));
        if (authorization && text.Contains("uthorization", StringComparison.OrdinalIgnoreCase))
            text = AuthorizationPattern().Replace(text, m => m.Groups["head"].Value
                + (m.Groups["scheme"].Success ? m.Groups["scheme"].Value + " " : "") + Mask);
        if (json && NamesASecret(text))
            text = JsonSecretPattern().Replace(text, m => m.Groups["head"].Value + "\"" + Mask + "\"");
        if (fragment && HasFragmentParameter(text))
            text = FragmentPattern().Replace(text, m => MaskQuery(m.Value));
        if (!query && !text.Contains("://", StringComparison.Ordinal))
            return text;
        return UrlPattern().Replace(text, m =>
        {
            Group user = m.Groups["user"], query = m.Groups["query"], bare = m.Groups["bare"];
            if (bare.Success)
                return bare.Value + "?" + MaskQuery(m.Groups["bquery"].Value);
            if (!user.Success && !query.Success)
                return m.Value;
            var sb = new StringBuilder(m.Length);
            sb.Append(m.Groups["head"].Value);
            if (user.Success)
                sb.Append(Mask).Append('@');
            sb.Append(m.Groups["path"].Value);
            if (query.Success)
                sb.Append('?').Append(MaskQuery(query.Value));
            return sb.ToString();
        });
    }

    // A mark each pattern needs but the scheme's: "W" of "WWWForm:", "z" of "authorization", a JSON key's quotes, the "#"
    // of a fragment and the "?" of a query.
    private static readonly SearchValues<char> s_marks = SearchValues.Create("WzZ\"#?");

    // A word that a secret key's name holds ("passw" for both "password" and "passwd").
    private static bool NamesASecret(string text) =>
        text.Contains("token", StringComparison.OrdinalIgnoreCase) || text.Contains("passw", StringComparison.OrdinalIgnoreCase)
        || text.Contains("secret", StringComparison.OrdinalIgnoreCase);

    // A "#" followed by a parameter's name and "=", where the fragment pattern begins.
    private static bool HasFragmentParameter(string text)
    {
        for (int at = text.IndexOf('#'); at >= 0; at = text.IndexOf('#', at))
        {
            int name = ++at;
            while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] is '_' or '.' or '-'))
                at++;
            if (at > name && at < text.Length && text[at] == '=')
                return true;
        }
        return false;
    }

    private static string MaskQuery(string query)
    {
        if (query.Length == 0)
            return query;
        string[] parts = query.Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            int eq = p.IndexOf('=');
            if (eq >= 0 && eq + 1 < p.Length)
                parts[i] = p[..(eq + 1)] + Mask;
        }
        return string.Join('&', parts);
    }
}
