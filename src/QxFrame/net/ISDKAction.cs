namespace QxFrame;

/// <summary>The platform side of <see cref="WrapperSDK"/>: queries by key and messages to the SDK layer.</summary>
public interface ISDKAction
{
    void SendMessage(string key, string param);

    bool GetBoolean(string key, string param);

    string GetString(string key, string param);

    int GetInt(string key, string param);
}
