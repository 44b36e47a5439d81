/*
 * Checks that CustomParams gives one ordered set of fields as a query string, as JSON and as form
 * bytes. Each test fills a new instance through AddField and reads it back; the escaping test
 * reads through the platform's parsers, so it judges the meaning and not the exact text.
 */
using System.Text.Json;
using System.Web;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class CustomParamsTest : HeadlessTest
{
    [Fact]
    public void ParametersRenderInTheOrderFirstAdded()
    {
        var p = new CustomParams();
        p.AddField("a", "x");
        p.AddField("b", 5);
        // A name keeps its first value whatever type comes later: "changed" and 9 are dropped for
        // a, "text" for b, so b stays 5.
        p.AddField("a", "changed");
        p.AddField("b", "text");
        p.AddField("a", 9);
        Assert.Equal("a=x&b=5", p.GetSendData());
        Assert.Equal("{\"a\": \"x\",\"b\": \"5\"}", p.ToJson());
        Assert.Equal("5", p.GetParamValue("b"));
        Assert.Equal("x", p.GetParamValue("a"));
        Assert.Equal("", p.GetParamValue("missing"));
        Assert.Equal("a=x&b=5", System.Text.Encoding.ASCII.GetString(p.GetWWWForm_().Data));
    }

    [Fact]
    public void NamesAndValuesCannotAddSplitOrEndAParameter()
    {
        var p = new CustomParams();
        p.AddField("user", "a&admin=1");
        p.AddField("名 字", "值=\"引号\" \\ \n😀");
        p.AddField("n", -12);

        // Read back by the platform's own form and JSON parsers.
        var query = HttpUtility.ParseQueryString(p.GetSendData());
        Assert.Equal(new string?[] { "user", "名 字", "n" }, query.AllKeys);
        Assert.Equal("a&admin=1", query["user"]);
        Assert.Equal("值=\"引号\" \\ \n😀", query["名 字"]);
        Assert.Equal("-12", query["n"]);
        // Case is ignored because a percent escape may use either case of hex digit: %3d and %3D
        // both stand for =.
        Assert.Contains("a%26admin%3d1", p.GetSendData(), StringComparison.OrdinalIgnoreCase);

        using JsonDocument doc = JsonDocument.Parse(p.ToJson());
        Assert.Equal(["user", "名 字", "n"], doc.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal("值=\"引号\" \\ \n😀", doc.RootElement.GetProperty("名 字").GetString());
        Assert.Equal("-12", doc.RootElement.GetProperty("n").GetString());
    }

    [Fact]
    public void AMissingValueAndAnEmptySetAreLogged()
    {
        using var log = new LogCapture();
        var p = new CustomParams();
        // The cast picks the string overload. The null field is not stored, so the set stays empty
        // and ToJson logs the second error, while GetSendData logs nothing.
        p.AddField("k", (string?)null);
        Assert.Equal("", p.GetSendData());
        Assert.Equal("{}", p.ToJson());
        Assert.Equal(["AddField return _key k is null", "ToJson error: str length < 1"], log.OfType(LogType.Error));
        Assert.Throws<ArgumentNullException>(() => p.AddField(null!, 1));
    }
}
