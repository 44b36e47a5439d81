namespace QxFrame;

/// <summary>The iPhone side: no SDK layer here, so every query answers its default and messages go nowhere.</summary>
public sealed class SDKiOSAction : ISDKAction
{
    public void SendMessage(string key, string param)
    {
    }

    public bool GetBoolean(string key, string param) => false;

    public string GetString(string key, string param) => "";

    public int GetInt(string key, string param) => -1;
}
