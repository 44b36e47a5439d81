using Engine.Java;
using Tests.Shared;

namespace Engine.Tests.Java;

public sealed class JavaBridgeTest : HeadlessTest
{
    /// <summary>
    /// The dotted form is what ClassName reports, even for a handle opened with slashes, so
    /// assertions compare against this constant in both cases.
    /// </summary>
    private const string Wrapper = "com.example.sdk.Wrapper";

    /// <summary>What a Java SDK class looks like to the bridge: static and instance members under their Java names.</summary>
    public sealed class WrapperStandIn
    {
        /// <summary>
        /// Rises once per constructed instance, including those made by getInstance and Child, so a
        /// test can count the objects the bridge caused to exist.
        /// </summary>
        public static int Created;
        public static string? LastInstalled;
        public static JavaProxy? Bridge;
        /// <summary>
        /// The test constructor does not reset this, so a value written by one test stays for the
        /// next; only the test that also writes it relies on the starting value.
        /// </summary>
        public static string Channel = "official";
        /// <summary>
        /// A property, yet the bridge reads and writes it as a static field. The initial value, 2
        /// to the power 40, needs a long.
        /// </summary>
        public static long MaxSize { get; set; } = 1L << 40;

        public int level = 3;
        public string? note = "n";
        /// <summary>
        /// Lets the Misses table show that Set refuses a field that cannot be written, with the
        /// same exception as for an absent one.
        /// </summary>
        public readonly string fixedText = "fixed";
        private readonly string _name;

        /// <summary>
        /// Chains to the other constructor, so Created still rises by one and not two.
        /// </summary>
        public WrapperStandIn() : this("default") { }

        public WrapperStandIn(string name)
        {
            _name = name;
            Created++;
        }

        public static WrapperStandIn getInstance() => new("singleton");
        public static void InstallApk(string path) => LastInstalled = path;
        /// <summary>
        /// Depends only on the length of the path, which makes results predictable: "/sdc" has 4
        /// characters and gives 4000.
        /// </summary>
        public static long GetAvailableSize(string path) => path.Length * 1000L;

        public string GetName() => _name;
        public int GetInt(string key, string param) => key.Length + param.Length;
        public float Scale(float f) => f * 2;
        public bool GetBoolean(string key, string param) => key == param;
        /// <summary>
        /// Mixed parameter types give the signature (IJ)J, so a call with two ints, (II)J, must
        /// miss.
        /// </summary>
        public long Total(int a, long b) => a + b;
        public string Describe(WrapperStandIn other) => _name + "+" + other._name;
        public WrapperStandIn Child() => new(_name + "/child");
        public string? Nothing() => null;
        public void SetBridge(JavaProxy proxy) => Bridge = proxy;
        /// <summary>
        /// Throws an ordinary host exception, which the bridge has to wrap in a JavaException and
        /// keep as the inner exception.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("broken on the Java side");
        /// <summary>
        /// Throws the bridge's own exception type, whose Java class name has to reach the caller
        /// unchanged.
        /// </summary>
        public void FailJava() => throw new JavaException("java.lang.SecurityException", "not allowed");
        /// <summary>
        /// The three overloads record in note which of them ran, so a test sees the choice made
        /// from the argument's type.
        /// </summary>
        public void Overloaded(int i) => note = "int " + i;
        public void Overloaded(double d) => note = "double " + d;
        public void Overloaded(string s) => note = "string " + s;
    }

    /// <summary>
    /// A callback with a private and a public method, both of which are found by name through the
    /// inherited Invoke. The base gets the name with slashes, while toString reports it with dots.
    /// </summary>
    private sealed class Messages : JavaProxy
    {
        public readonly List<string> Received = new();

        public Messages() : base("com/example/sdk/Callback") { }

        private void JavaSendMessage(string key, string param) => Received.Add(key + "=" + param);

        public int Count() => Received.Count;
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them and counts
    /// such as Created start from zero.
    /// </summary>
    public JavaBridgeTest()
    {
        WrapperStandIn.Created = 0;
        WrapperStandIn.Bridge = null;
        WrapperStandIn.LastInstalled = null;
        JavaBridge.RegisterClass<WrapperStandIn>(Wrapper);
    }

    [Fact]
    public void TypedCallsAndFieldsReachTheStandIn()
    {
        using var cls = new JavaClass("com/example/sdk/Wrapper");
        using JavaObject wrapper = cls.CallStatic<JavaObject>("getInstance")!;
        Assert.Equal(Wrapper, wrapper.ClassName);
        Assert.Equal("singleton", wrapper.Call<string>("GetName"));
        // "key" and "para" have 3 and 4 characters, hence 7.
        Assert.Equal(7, wrapper.Call<int>("GetInt", "key", "para"));
        Assert.Equal(3f, wrapper.Call<float>("Scale", 1.5f));
        Assert.True(wrapper.Call<bool>("GetBoolean", "a", "a"));
        // The sum is beyond the int range, so a result narrowed on the way would show.
        Assert.Equal(5_000_000_001L, wrapper.Call<long>("Total", 1, 5_000_000_000L));
        Assert.Null(wrapper.Call<string>("Nothing"));
        // A static method is reachable through an instance handle too, as long as CallStatic is
        // used.
        Assert.Equal(4000L, wrapper.CallStatic<long>("GetAvailableSize", "/sdc"));

        using JavaObject child = wrapper.Call<JavaObject>("Child")!;
        Assert.Equal(Wrapper, child.ClassName);
        Assert.Equal("singleton+singleton/child", wrapper.Call<string>("Describe", child));

        Assert.Equal(3, wrapper.Get<int>("level"));
        wrapper.Set("level", 9);
        // The type argument is spelled out because a bare null carries no type from which the
        // field's signature could be formed.
        wrapper.Set<string?>("note", null);
        Assert.Equal(9, ((WrapperStandIn)wrapper.Instance!).level);
        Assert.Null(wrapper.Get<string>("note"));
        Assert.Equal("official", cls.GetStatic<string>("Channel"));
        wrapper.SetStatic("Channel", "beta");
        Assert.Equal("beta", WrapperStandIn.Channel);
        cls.SetStatic("MaxSize", 5L);
        Assert.Equal(5L, cls.GetStatic<long>("MaxSize"));

        using var made = new JavaObject(Wrapper, "made");
        Assert.Equal("made", made.Call<string>("GetName"));
        // The three are the one from getInstance, its child and the one made by constructor.
        Assert.Equal(3, WrapperStandIn.Created);
    }

    [Fact]
    public void ValuesKeepTheirHostTypesWhenAMemberIsPicked()
    {
        using var w = new JavaObject(Wrapper);
        // The same number is passed as int, double and string; a bridge that converted arguments
        // before choosing would pick the wrong overload for some of them.
        w.Call("Overloaded", 2);
        Assert.Equal("int 2", w.Get<string>("note"));
        w.Call("Overloaded", 2.0);
        Assert.Equal("double 2", w.Get<string>("note"));
        w.Call("Overloaded", "2");
        Assert.Equal("string 2", w.Get<string>("note"));
    }

    public static TheoryData<string, Action<JavaObject>, string> Misses => new()
    {
        { "unknown method", w => w.Call("NoSuchThing"), "no non-static method with name='NoSuchThing' signature='()V' in class Lcom/example/sdk/Wrapper;" },
        { "double for int", w => w.Call<int>("GetInt", "k", 1.0), "signature='(Ljava/lang/String;D)I'" },
        { "int for long", w => w.Call<long>("Total", 1, 2), "signature='(II)J'" },
        { "wrong result type", w => w.Call<long>("GetInt", "k", "p"), "signature='(Ljava/lang/String;Ljava/lang/String;)J'" },
        { "typed call of a void method", w => w.Call<int>("Fail"), "name='Fail'" },
        { "void call of a typed method", w => w.Call("GetName"), "name='GetName'" },
        { "instance method called static", w => w.CallStatic<string>("GetName"), "no static method with name='GetName'" },
        { "static method on the instance", w => w.Call("InstallApk", "x"), "no non-static method with name='InstallApk'" },
        { "field of another type", w => w.Get<long>("level"), "no non-static field with name='level' signature='J'" },
        { "read-only field", w => w.Set("fixedText", "x"), "name='fixedText'" },
        { "null for an int field", w => w.Set<string?>("level", null), "name='level'" },
        { "no such constructor", _ => _ = new JavaObject(Wrapper, 42), "name='<init>' signature='(I)V'" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void WhatJavaWouldNotFindRaisesTheBridgesException(string what, Action<JavaObject> access, string message)
    {
        using var w = new JavaObject(Wrapper);
        JavaException e = Assert.Throws<JavaException>(() => access(w));
        // The label leads the failure text, since all rows share this one assertion.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), what + ": " + e.Message);
    }

    [Fact]
    public void AMissingClassAndJavaSideFailuresRaiseTheBridgesException()
    {
        // The constructor looks the class up at once, so the failure comes here and not at the
        // first call; ForName behaves differently.
        JavaException missing = Assert.Throws<JavaException>(() => new JavaClass("com/example/Missing"));
        Assert.Equal("java.lang.ClassNotFoundException", missing.JavaClassName);
        Assert.Equal("java.lang.ClassNotFoundException: com.example.Missing", missing.Message);
        Assert.Throws<JavaException>(() => new JavaObject("android.os.StatFs", "/"));

        using var w = new JavaObject(Wrapper);
        JavaException failed = Assert.Throws<JavaException>(() => w.Call("Fail"));
        Assert.IsType<InvalidOperationException>(failed.InnerException);
        Assert.Contains("broken on the Java side", failed.Message);
        Assert.Equal("java.lang.SecurityException", Assert.Throws<JavaException>(() => w.Call("FailJava")).JavaClassName);
    }

    [Fact]
    public void AClassHandleMadeByNameFindsItsStandInWhenUsed()
    {
        using JavaClass later = JavaClass.ForName("com/example/Later");
        // ForName succeeds although nothing is registered under the name; only the dots are put
        // in.
        Assert.Equal("com.example.Later", later.ClassName);
        JavaException missing = Assert.Throws<JavaException>(() => later.CallStatic<JavaObject>("getInstance"));
        Assert.Equal("java.lang.ClassNotFoundException: com.example.Later", missing.Message);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => later.GetStatic<int>("count")).JavaClassName);

        // The two failed lookups above must not be remembered: the same handle finds the class
        // once it is registered.
        JavaBridge.RegisterClass<WrapperStandIn>("com.example.Later");
        Assert.NotNull(later.CallStatic<JavaObject>("getInstance"));
        // The using declaration disposes the handle again at the end of the test, so a second
        // Dispose has to be harmless.
        later.Dispose();
        Assert.Throws<ObjectDisposedException>(() => later.CallStatic<JavaObject>("getInstance"));
    }

    [Fact]
    public void AStaticCallByJniSignatureFindsTheInstaller()
    {
        using var cls = new JavaClass("com/example/sdk/Wrapper");
        // A void signature, ending in V, yields null, so the effect is checked through
        // LastInstalled.
        Assert.Null(cls.CallStaticWithSignature("InstallApk", "(Ljava/lang/String;)V", "/data/new.apk"));
        Assert.Equal("/data/new.apk", WrapperStandIn.LastInstalled);
        // The boxed result keeps the type named after the closing parenthesis, J for long: 3
        // characters times 1000 is 3000L.
        Assert.Equal(3000L, cls.CallStaticWithSignature("GetAvailableSize", "(Ljava/lang/String;)J", "abc"));

        using var w = new JavaObject(Wrapper, "sig");
        Assert.Equal(6L, w.CallWithSignature("Total", "(IJ)J", 1, 5L));
        JavaObject child = Assert.IsType<JavaObject>(w.CallWithSignature("Child", "()Lcom/example/sdk/Wrapper;"));
        Assert.Equal("sig/child", child.Call<string>("GetName"));

        // Three different failures: a signature no method has, an argument that does not fit a
        // signature that exists, and text that is not a signature at all, which raises
        // ArgumentException instead of the bridge's exception.
        Assert.Contains("signature='(I)V'", Assert.Throws<JavaException>(() => cls.CallStaticWithSignature("InstallApk", "(I)V", 1)).Message);
        Assert.Throws<JavaException>(() => cls.CallStaticWithSignature("InstallApk", "(Ljava/lang/String;)V", 5));
        Assert.Throws<ArgumentException>(() => cls.CallStaticWithSignature("InstallApk", "Ljava/lang/String;V", "x"));
    }

    [Fact]
    public void JavaCallsAProxyByMethodName()
    {
        var messages = new Messages();
        using JavaObject w = new JavaClass(Wrapper).CallStatic<JavaObject>("getInstance")!;
        w.Call("SetBridge", messages);
        JavaProxy bridge = WrapperStandIn.Bridge!;

        // Java delivers on a thread of its own.
        var java = new Thread(() => bridge.Invoke("JavaSendMessage", "login", "{\"ok\":true}"));
        java.Start();
        // Joining before the assertion makes the list, filled on the other thread, ready to read
        // here without a lock.
        java.Join();
        Assert.Equal(["login={\"ok\":true}"], messages.Received);
        // A proxy's results come back wrapped in a JavaObject, so the value is read from Instance.
        Assert.Equal(1, bridge.Invoke("Count")!.Instance);
        // Messages declares neither toString nor equals; both are answered by the base proxy.
        Assert.Equal("com.example.sdk.Callback proxy", bridge.Invoke("toString")!.Instance);
        Assert.Equal(true, bridge.Invoke("equals", bridge)!.Instance);
        Assert.Contains("name='JavaSendMessage' signature='(I)Ljava/lang/Object;' in class Lcom/example/sdk/Callback;",
            Assert.Throws<JavaException>(() => bridge.Invoke("JavaSendMessage", 1)).Message);
    }

    [Fact]
    public void AProxyMayAnswerEveryCallItself()
    {
        var proxy = new Answering();
        Assert.Equal("answer to ask(1)", proxy.Invoke("ask", 1)!.Instance);
    }

    /// <summary>
    /// Overrides Invoke itself, so no method named "ask" has to exist: the name and arguments
    /// arrive directly.
    /// </summary>
    private sealed class Answering() : JavaProxy("com.example.Question")
    {
        public override JavaObject? Invoke(string methodName, params object?[] args) =>
            JavaObject.Wrap("answer to " + methodName + "(" + string.Join(",", args) + ")");
    }

    [Fact]
    public void TheCurrentActivityIsAStaticFieldOfThePlayerClass()
    {
        using var player = new JavaClass(JavaBridge.PlayerClassName);
        // The field exists from the start and reads as null until an activity is set.
        Assert.Null(player.GetStatic<JavaObject>("currentActivity"));

        var activity = new ActivityStandIn();
        JavaBridge.CurrentActivity = JavaObject.Wrap(activity);
        using JavaObject current = player.GetStatic<JavaObject>("currentActivity")!;
        current.Call("startPhotoActivity", "/storage/app");
        Assert.Equal("/storage/app", activity.Started);
    }

    /// <summary>
    /// Not registered under any Java name. Wrapping an instance is enough for its methods to be
    /// called.
    /// </summary>
    public sealed class ActivityStandIn
    {
        public string? Started;
        public void startPhotoActivity(string path) => Started = path;
    }

    [Fact]
    public void ThreadsOtherThanTheMainOneAttachAndDetach()
    {
        Assert.True(JavaBridge.IsCurrentThreadAttached);
        // On the main thread this has no effect, as the next assertion shows.
        JavaBridge.DetachCurrentThread();
        Assert.True(JavaBridge.IsCurrentThreadAttached, "the main thread stays attached");

        var seen = new List<bool>();
        var worker = new Thread(() =>
        {
            seen.Add(JavaBridge.IsCurrentThreadAttached);
            JavaBridge.AttachCurrentThread();
            // Attaching twice is deliberate: the single detach below must be enough, so
            // attachments are not counted.
            JavaBridge.AttachCurrentThread();
            seen.Add(JavaBridge.IsCurrentThreadAttached);
            using (var cls = new JavaClass(Wrapper))
                seen.Add(cls.CallStatic<long>("GetAvailableSize", "ab") == 2000L);
            JavaBridge.DetachCurrentThread();
            seen.Add(JavaBridge.IsCurrentThreadAttached);
        });
        worker.Start();
        worker.Join();
        // In order: before attaching, after attaching twice, the call's result matching 2000, and
        // after detaching.
        Assert.Equal([false, true, true, false], seen);
    }

    [Fact]
    public void RegistrationsBelongToTheirWorld()
    {
        Assert.True(JavaBridge.IsClassRegistered(Wrapper));
        // Set in the outer player so that the null seen inside the nested one proves the value is
        // not shared.
        JavaBridge.CurrentActivity = JavaObject.Wrap(new ActivityStandIn());
        using (new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = DataRoot }))
        {
            Assert.False(JavaBridge.IsClassRegistered(Wrapper));
            // The player class is available in a new player without the test registering it.
            Assert.True(JavaBridge.IsClassRegistered(JavaBridge.PlayerClassName));
            Assert.Null(JavaBridge.CurrentActivity);
        }
    }

    [Fact]
    public void ADisposedHandleCannotBeUsed()
    {
        var w = new JavaObject(Wrapper);
        w.Dispose();
        w.Dispose();
        Assert.Throws<ObjectDisposedException>(() => w.Call<string>("GetName"));
    }

    [Fact]
    public void StatFsAnswersFromTheDeviceProfile()
    {
        // The profile is static and shared with other tests, so it is saved here and put back in
        // the finally block even when an assertion fails.
        DeviceProfile saved = SystemInfo.Profile;
        try
        {
            SystemInfo.Profile = new DeviceProfile { FreeSpace = _ => 10L << 30 };
            StatFsStandIn.Register();
            using var stat = new JavaObject("android.os.StatFs", Application.PersistentDataPath);
            // The cast comes before the multiplication because the product, 10 GiB or
            // 10,737,418,240 bytes, does not fit in an int.
            long available = (long)stat.Call<int>("getAvailableBlocks") * stat.Call<int>("getBlockSize");
            Assert.Equal(10L << 30, available);
            Assert.Equal(10L << 30, stat.Call<long>("getAvailableBytes"));
            Assert.True(stat.Call<long>("getTotalBytes") >= available);
        }
        finally
        {
            SystemInfo.Profile = saved;
        }
    }
}
