using Engine.Java;

namespace QxFrame.Tests;

public sealed class MemoryToolTest : FrameworkTest
{
    public sealed class Activity;

    public sealed class JavaMemoryTool
    {
        public static readonly JavaMemoryTool Shared = new();
        public Activity? Given;

        public static JavaMemoryTool GetInstance() => Shared;

        public void Init(Activity activity) => Given = activity;

        public string getCurrentProcessMemory() => "212.5MB";

        public string getTotalMemory() => "5.6GB";

        public string getAvailMemory() => "1.9GB";
    }

    public MemoryToolTest() => MemoryTool.Reset();

    public override void Dispose()
    {
        MemoryTool.Reset();
        base.Dispose();
    }

    [Fact]
    public void WithTheJavaToolItsTextsPassThroughAndItGetsTheActivity()
    {
        JavaBridge.RegisterClass<JavaMemoryTool>(MemoryTool.JavaClassName);
        var activity = new Activity();
        JavaBridge.CurrentActivity = JavaObject.Wrap(activity);
        Assert.Equal(("212.5MB", "5.6GB", "1.9GB"), (MemoryTool.GetCurrentProcessMemory(), MemoryTool.GetTotalMemory(), MemoryTool.GetAvailMemory()));
        Assert.Same(activity, JavaMemoryTool.Shared.Given);
    }

    [Fact]
    public void WithoutItTheFirstCallRaisesTheBridgesErrorAndLaterCallsAnswerEmpty()
    {
        var e = Assert.Throws<JavaException>(MemoryTool.GetTotalMemory);
        Assert.Equal("java.lang.ClassNotFoundException", e.JavaClassName);
        Assert.Equal("", MemoryTool.GetTotalMemory());
        Assert.Equal("", MemoryTool.GetAvailMemory());
        Assert.Equal("", MemoryTool.GetCurrentProcessMemory());
    }
}
