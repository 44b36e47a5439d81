/*
 * Checks the sound log's level filter, its line format and the size of the string builder it
 * reuses. The tests write through the static SoundLog and read the result from a LogCapture. Level
 * and culture are shared state, so the constructor sets the level and Dispose restores both.
 */
using System.Globalization;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public sealed class SoundLogTest : IDisposable
{
    /// <summary>
    /// Read before a test body runs, so it holds the culture from before the German one is set.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public SoundLogTest() => SoundLog.logLevel = LogLevel.Error;

    public void Dispose()
    {
        SoundLog.logLevel = LogLevel.Error;
        CultureInfo.CurrentCulture = _culture;
    }

    /// <summary>
    /// Writes one message of each level and expects only those at or above the threshold, in
    /// writing order.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, "debug warning error")]
    [InlineData(LogLevel.Warn, "warning error")]
    [InlineData(LogLevel.Error, "error")]
    public void TheThresholdLetsThroughItsLevelAndAbove(LogLevel level, string written)
    {
        SoundLog.logLevel = level;
        using var log = new LogCapture();
        SoundLog.Debug("T", "debug");
        SoundLog.Warning("T", "warning");
        SoundLog.Error("T", "error");
        // Skips the two characters "T:" that the tag puts before each message.
        Assert.Equal(written, string.Join(' ', log.Messages.Select(m => m.Message[2..])));
        var types = new Dictionary<string, LogType> { ["debug"] = LogType.Log, ["warning"] = LogType.Warning, ["error"] = LogType.Error };
        Assert.All(log.Messages, m => Assert.Equal(types[m.Message[2..]], m.Type));
    }

    [Fact]
    public void ALineIsTheTagAColonAndEveryValueWithNothingBetween()
    {
        // German writes decimals with a comma, so "0.3" and "2.5" below prove that numbers ignore
        // the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        SoundLog.logLevel = LogLevel.Debug;
        using var log = new LogCapture();
        SoundLog.Debug("AudioSourcePool", "RequestAudioSource called channel id = ", AudioChannelId.UIChannel);
        SoundLog.Warning("UIChannel", "Decreasing ", (string?)null, " volume volume = ", 0.3f);
        SoundLog.Error("AudioEvent", -12, 2.5, true);
        Assert.Equal(
        [
            "AudioSourcePool:RequestAudioSource called channel id = UIChannel",
            "UIChannel:Decreasing  volume volume = 0.3",
            "AudioEvent:-122.5True",
        ], log.Messages.Select(m => m.Message));
    }

    /// <summary>
    /// Filtered calls must leave the builder alone; a long line may grow it, but only until the
    /// next write.
    /// </summary>
    [Fact]
    public void ALongLineIsWrittenWholeAndTheBuilderShrinksOnTheNextWrite()
    {
        using var log = new LogCapture();
        int capacity = SoundLog.LineBuilderCapacity;
        SoundLog.Debug("T", new string('x', 5000)); // below the threshold: nothing built
        SoundLog.Warning("T", 1, 2, 3, 4);
        Assert.Equal(capacity, SoundLog.LineBuilderCapacity);
        Assert.Empty(log.Messages);

        SoundLog.Error("T", new string('y', 5000));
        Assert.Equal("T:" + new string('y', 5000), Assert.Single(log.Messages).Message);
        // Two characters of "T:" plus 5000 make 5002.
        Assert.True(SoundLog.LineBuilderCapacity >= 5002);
        SoundLog.Error("T", "short");
        Assert.Equal(128, SoundLog.LineBuilderCapacity);
        Assert.Equal("T:short", log.Messages[1].Message);
    }
}
