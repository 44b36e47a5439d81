using Engine.Java;

namespace QxFrame;

/// <summary>
/// The Android side, over the Java helper library: the wrapper object of <see cref="JAVA_CLASS"/> (fetched once through its
/// static "getInstance") answers the queries, and receives <see cref="SDKAndroidProxy"/> once before the first call so
/// that Java can send events back. Without a wrapper, queries answer "", false and -1 and messages are dropped.
/// </summary>
public sealed class SDKAndroidAction : ISDKAction
{
    public const string JAVA_CLASS = "com.ostrevan.javaLibrary.BaseJavaWrapper";

    /// <summary>The wrapper's method that takes the callback interface.</summary>
    public const string SetBridgeMethod = "setBaseJavaJni";

    /// <summary>The wrapper's method that takes a message (key, parameter).</summary>
    public const string SendMessageMethod = "SendMessage";

    private JavaObject? javaWrapper;
    private SDKAndroidProxy? proxy;

    public void SendMessage(string key, string param) => Wrapper()?.Call(SendMessageMethod, key, param);

    public bool GetBoolean(string key, string param) => Wrapper() is { } w && w.Call<bool>("GetBoolean", key, param);

    public string GetString(string key, string param) => Wrapper()?.Call<string>("GetString", key, param) ?? "";

    public int GetInt(string key, string param) => Wrapper() is { } w ? w.Call<int>("GetInt", key, param) : -1;

    /// <exception cref="JavaException">"getInstance" failed (the class is missing, or it threw).</exception>
    private JavaObject? Wrapper()
    {
        if (javaWrapper is null)
        {
            using var cls = new JavaClass(JAVA_CLASS);
            javaWrapper = cls.CallStatic<JavaObject>("getInstance");
        }
        if (javaWrapper is null)
            return null;
        if (proxy is null)
        {
            proxy = new SDKAndroidProxy();
            javaWrapper.Call(SetBridgeMethod, proxy);
        }
        return javaWrapper;
    }
}

/// <summary>The host's side of the Java interface "com.ostrevan.javaLibrary.BaseJavaJni": Java's events reach <see cref="WrapperSDK.DispatchEvent"/>.</summary>
public sealed class SDKAndroidProxy : JavaProxy
{
    public const string JavaInterfaceName = "com.ostrevan.javaLibrary.BaseJavaJni";

    public SDKAndroidProxy() : base(JavaInterfaceName)
    {
    }

    /// <summary>Called by Java on its own thread.</summary>
    public void JavaSendMessage(string key, string param) => WrapperSDK.getInstance.DispatchEvent(key, param);
}
