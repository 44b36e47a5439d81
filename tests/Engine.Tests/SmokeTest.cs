/*
 * Stepping a headless player three times must count exactly three frames.
 */
using Engine;
using Tests.Shared;

namespace Engine.Tests;

public class SmokeTest : HeadlessTest
{
    [Fact]
    public void FramesRun()
    {
        Step(3);
        Assert.Equal(3, Time.FrameCount);
    }
}
