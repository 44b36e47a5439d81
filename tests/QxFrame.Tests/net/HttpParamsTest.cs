/*
 * Checks how a parameter list is rendered as a query text, a JSON text and a form body, and how a
 * proxy list rewrites the address of a request. The proxy lists are static and so shared by the
 * whole test process. The test that fills them therefore empties them in a finally block, or a
 * later test would have its requests redirected.
 */
using System.Text.Json;

namespace QxFrame.Tests;

public class HttpParamsTest : FrameworkTest
{
    [Fact]
    public void ParametersKeepTheirOrderAndFirstValueAndAreEscapedForWhereTheyGo()
    {
        var p = new HttpParams();
        p.AddField("a", 1);
        p.AddField("b", "x");
        // The key is taken already, so this value is dropped and "a" stays 1; in the JSON the
        // number comes out as the string "1".
        p.AddField("a", "ignored");
        Assert.Equal("a=1&b=x&", p.GetSendData());
        Assert.Equal("{\"a\": \"1\",\"b\": \"x\"}", p.ToJson());

        var hostile = new HttpParams();
        hostile.AddField("name", "a&admin=1");
        hostile.AddField("quote", "say \"hi\"\n}");
        hostile.AddField("missing", null);
        // A null value keeps its key with nothing after the equals sign. A space is %20 here but +
        // in the form body below, and the trailing & appears here alone.
        Assert.Equal("name=a%26admin%3D1&quote=say%20%22hi%22%0A%7D&missing=&", hostile.GetSendData());
        using JsonDocument json = JsonDocument.Parse(hostile.ToJson());
        Assert.Equal("say \"hi\"\n}", json.RootElement.GetProperty("quote").GetString());
        Assert.Equal(3, json.RootElement.EnumerateObject().Count());
        Assert.Equal("name=a%26admin%3D1&quote=say+%22hi%22%0A%7D&missing=", System.Text.Encoding.ASCII.GetString(hostile.GetWWWForm_().Data));
    }

    [Fact]
    public void NoParametersGiveEmptyTextsAndAnError()
    {
        var p = new HttpParams();
        Assert.Equal("", p.GetSendData());
        Assert.Equal("{}", p.ToJson());
        // The call still returns a usable "{}", so the log line is the sole sign of the empty
        // list.
        Assert.Contains(LogLines(), l => l.EndsWith("ToJson error: str length < 1", StringComparison.Ordinal));
    }

    [Fact]
    public void AProxyReplacesTheAuthorityAloneOneEntryPerAttempt()
    {
        HttpProxyConfig.ProxyPathList.Add("/api/");
        HttpProxyConfig.ProxyServerList.AddRange(["p1.example:81", "p2.example"]);
        try
        {
            // The host occurs again inside the query, so replacing its text everywhere would
            // damage the back parameter.
            const string url = "http://game.example/api/go?back=http://game.example/home";
            Assert.True(HttpProxyConfig.isProxyable(url));
            Assert.False(HttpProxyConfig.isProxyable("http://game.example/static/x"));
            Assert.Equal("http://p1.example:81/api/go?back=http://game.example/home", HttpProxyConfig.GetProxyUrl(url, 0));
            Assert.Equal("http://p2.example/api/go?back=http://game.example/home", HttpProxyConfig.GetProxyUrl(url, 1));
            // The attempt number wraps around the two entries: 2 % 2 = 0 gives the first proxy
            // again.
            Assert.Equal("http://p1.example:81/api/go?back=http://game.example/home", HttpProxyConfig.GetProxyUrl(url, 2));
            // A negative attempt leaves the URL as it is, and so does a URL that points at the
            // proxy already.
            Assert.Equal(url, HttpProxyConfig.GetProxyUrl(url, -1));
            Assert.Equal("http://p1.example:81/api/x", HttpProxyConfig.GetProxyUrl("http://p1.example:81/api/x", 0));
            Assert.Equal("game.example", HttpProxyConfig.GetDomain(url));
            // Without a scheme no authority can be found, which gives null and not an empty text.
            Assert.Null(HttpProxyConfig.GetDomain("game.example/api"));
            Assert.Equal("http://p1.example:81/api/go?back=http://game.example/home", HttpProxyConfig.GetHightPriorityUrl(url));
        }
        finally
        {
            HttpProxyConfig.ProxyPathList.Clear();
            HttpProxyConfig.ProxyServerList.Clear();
        }
    }
}
