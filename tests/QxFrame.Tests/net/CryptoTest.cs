/*
 * Sends texts through encryptHttpData and back through decryptHttpData, and checks the refusal of
 * empty or too short input and the alphabet of randomKey.
 */
namespace QxFrame.Tests;

public sealed class CryptoTest
{
    [Theory]
    [InlineData("a")]
    [InlineData("hello, server")]
    [InlineData("你好，世界 — ünïcödé")]
    [InlineData(null)] // 1 MiB
    public void DisguisedTextsComeBackWhole(string? text)
    {
        text ??= string.Concat(Enumerable.Range(0, 1 << 20).Select(i => (char)('a' + i % 26)));
        string once = Crypto.encryptHttpData(text);
        // The disguise adds 17 characters to the Base64 text, whatever its length.
        Assert.Equal(Crypto.encodeBase64(text).Length + 17, once.Length);
        Assert.Equal(text, Crypto.decryptHttpData(once));
        // Equal texts must not give equal output, so part of it varies per call.
        Assert.NotEqual(once, Crypto.encryptHttpData(text));
    }

    [Fact]
    public void AnEmptyPayloadIsRefusedAndFillerIsAlphanumeric()
    {
        Assert.Throws<ArgumentException>(() => Crypto.encryptHttpData(""));
        Assert.Throws<FormatException>(() => Crypto.decryptHttpData("short"));
        Assert.Equal("", Crypto.randomKey(0));
        Assert.Matches("^[0-9A-Za-z]{200}$", Crypto.randomKey(200));
    }
}
