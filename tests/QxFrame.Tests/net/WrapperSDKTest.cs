/*
 * Exercises the WrapperSDK singleton against a C# class registered with JavaBridge under the name
 * the Android side looks up. OnAndroid selects the platform, registers that class and publishes
 * the instance getInstance returns; a query then hands a proxy to it, and Raise uses the proxy to
 * send events back. Raised events wait until Update delivers them to the listeners. The SDK and
 * the static Current outlive a test, so the SDK is reset before and after each one and Current is
 * cleared at the end.
 */
using Engine;
using Engine.Java;

namespace QxFrame.Tests;

public sealed class WrapperSDKTest : FrameworkTest
{
    /// <summary>The Java helper library's wrapper, as the bridge finds it by name.</summary>
    public sealed class JavaWrapperStandIn
    {
        public static JavaWrapperStandIn? Current;
        /// <summary>
        /// Stays null until setBaseJavaJni is called, and Raise dereferences it, so a test queries
        /// the SDK before raising.
        /// </summary>
        public JavaProxy? Bridge;
        public readonly List<(string Key, string Param)> Sent = new();

        public static JavaWrapperStandIn? getInstance() => Current;

        public void setBaseJavaJni(JavaProxy bridge) => Bridge = bridge;

        public void SendMessage(string key, string param) => Sent.Add((key, param));

        /// <summary>
        /// The answers are computed from the arguments, so a test can tell that key and param
        /// really crossed the bridge.
        /// </summary>
        public bool GetBoolean(string key, string param) => key == "yes";

        public int GetInt(string key, string param) => param.Length;

        public string GetString(string key, string param) => key + "=" + param;

        /// <summary>What Java does when it has an event for the host.</summary>
        public void Raise(string key, string param) => Bridge!.Invoke("JavaSendMessage", key, param);
    }

    private readonly WrapperSDK _sdk = WrapperSDK.getInstance;

    public WrapperSDKTest() => _sdk.ResetForTest();

    public override void Dispose()
    {
        _sdk.ResetForTest();
        JavaWrapperStandIn.Current = null;
        base.Dispose();
    }

    private JavaWrapperStandIn OnAndroid()
    {
        Application.Platform = RuntimePlatform.Android;
        JavaBridge.RegisterClass<JavaWrapperStandIn>(SDKAndroidAction.JAVA_CLASS);
        return JavaWrapperStandIn.Current = new JavaWrapperStandIn();
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    [InlineData(RuntimePlatform.Android)] // no Java wrapper: the library's getInstance gives none
    public void WithoutAJavaSideEveryQueryAnswersItsDefault(RuntimePlatform platform)
    {
        Application.Platform = platform;
        if (platform == RuntimePlatform.Android)
            JavaBridge.RegisterClass<JavaWrapperStandIn>(SDKAndroidAction.JAVA_CLASS);
        var heard = new List<string>();
        Assert.Equal("", _sdk.GetString("k", "p"));
        // The key "yes" would get true from the Java class, so false shows that no wrapper
        // answered.
        Assert.False(_sdk.GetBoolean("yes", "p"));
        Assert.Equal(-1, _sdk.GetInt("k", "p"));
        _sdk.AddEvent("e", heard.Add, "{}");
        _sdk.DispatchEvent("e", "x");
        _sdk.Update();
        // On Linux the dispatched event goes nowhere, while the two mobile platforms still bring
        // it to the listener with no native side present.
        Assert.Equal(platform == RuntimePlatform.LinuxPlayer ? [] : ["x"], heard);
    }

    [Fact]
    public void OnAndroidWithoutTheLibraryTheFirstQueryRaisesTheBridgesError()
    {
        // No class is registered here, so the lookup by name fails with an exception instead of
        // giving the default of -1.
        Application.Platform = RuntimePlatform.Android;
        var e = Assert.Throws<JavaException>(() => _sdk.GetInt("k", "p"));
        Assert.Equal("java.lang.ClassNotFoundException", e.JavaClassName);
    }

    [Fact]
    public void QueriesMessagesAndEventsGoThroughTheJavaWrapper()
    {
        JavaWrapperStandIn java = OnAndroid();
        Assert.Equal("name=p", _sdk.GetString("name", "p"));
        Assert.True(_sdk.GetBoolean("yes", ""));
        Assert.Equal(3, _sdk.GetInt("k", "abc"));
        Assert.IsType<SDKAndroidProxy>(java.Bridge);

        var first = new List<string>();
        var second = new List<string>();
        _sdk.AddEvent("login", first.Add, "{\"a\":1}");
        // A second listener under the same name replaces the first, yet every AddEvent still sends
        // its parameter to Java.
        _sdk.AddEvent("login", second.Add, "{\"a\":2}");
        _sdk.AddEvent("login", null, "{\"a\":3}"); // sends, keeps the listener
        Assert.Equal([("login", "{\"a\":1}"), ("login", "{\"a\":2}"), ("login", "{\"a\":3}")], java.Sent);

        java.Raise("login", "one");
        java.Raise("login", "two");
        java.Raise("nobody", "dropped");
        Assert.Empty(second); // delivered at the next step, not on Java's call
        _sdk.Update();
        Assert.Empty(first);
        Assert.Equal(["one", "two"], second);

        // The method group creates a new delegate here, equal to the added one by target and
        // method but not the same object, so removal cannot depend on reference identity.
        _sdk.RemoveEvent("login", second.Add);
        java.Raise("login", "three");
        _sdk.Update();
        Assert.Equal(["one", "two"], second);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheRestOfTheBatchRuns()
    {
        JavaWrapperStandIn java = OnAndroid();
        _sdk.GetInt("warm", ""); // hands the bridge over
        var heard = new List<string>();
        _sdk.listenerEvent("bad", _ => throw new InvalidOperationException("listener failed"));
        _sdk.listenerEvent("good", heard.Add);
        java.Raise("good", "1");
        java.Raise("bad", "2");
        java.Raise("good", "3");
        _sdk.Update();
        Assert.Equal(["1", "3"], heard);
        Assert.Contains(LogLines(), l => l.Contains("WrapperSDK MainThreadAction ERROR:", StringComparison.Ordinal)
                                         && l.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsFromJavasThreadWhileTheMainThreadChangesListeners()
    {
        JavaWrapperStandIn java = OnAndroid();
        _sdk.GetInt("warm", ""); // hands the bridge over
        const int events = 10_000;
        string[] names = ["a", "b", "c", "d"];
        int dispatched = 0;
        Exception? javaError = null;
        var javaThread = new Thread(() =>
        {
            // An exception that escaped a thread would end the test process, so it is kept and
            // asserted after the join.
            try
            {
                for (int i = 0; i < events; i++)
                {
                    java.Raise(names[i % names.Length], i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    // Written only after Raise returns: a reader that sees 8 knows events 0 to 7
                    // have been handed over, while event 8 may be under way.
                    Volatile.Write(ref dispatched, i + 1);
                }
            }
            catch (Exception e)
            {
                javaError = e;
            }
        });

        // Per name: the current listener, the events it heard, and the first event sure to come after it was added.
        var current = new Dictionary<string, (List<int> Heard, int From)>();
        // The fixed seed repeats the sequence of choices, though the interleaving of the two
        // threads still varies.
        var random = new Random(7);
        javaThread.Start();
        while (javaThread.IsAlive)
        {
            string name = names[random.Next(names.Length)];
            // About one turn in four tries to remove; if the name has no listener, the failed
            // Remove falls through to adding one.
            if (random.Next(4) == 0 && current.Remove(name, out var old))
                _sdk.RemoveEvent(name);
            else
            {
                var heard = new List<int>();
                _sdk.listenerEvent(name, m => heard.Add(int.Parse(m, System.Globalization.CultureInfo.InvariantCulture)));
                // Read after the listener is in place. If it gives 8, event 8 may have been raised
                // before the listener existed, so 9 is the first one certain to reach it.
                current[name] = (heard, Volatile.Read(ref dispatched) + 1);
            }
            _sdk.Update();
        }
        javaThread.Join();
        // Delivers whatever was raised after the last Update inside the loop.
        _sdk.Update();

        Assert.Null(javaError);
        Assert.NotEmpty(current);
        foreach (var (name, (heard, from)) in current)
        {
            int index = Array.IndexOf(names, name);
            // For "b" (index 1) and a start of 9 this gives 9, 13, 17 and so on. Earlier events
            // may or may not have been heard, so both sides leave them out. The start can be
            // events + 1, where Max keeps the count from going negative, which Range would reject.
            int[] expected = Enumerable.Range(from, Math.Max(0, events - from)).Where(i => i % names.Length == index).ToArray();
            Assert.Equal(expected, heard.Where(i => i >= from).ToArray());
        }
    }
}
