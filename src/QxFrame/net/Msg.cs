namespace QxFrame;

// Plain records for the game's scripts; nothing in the framework reads or writes them.

/// <summary>A result: success and an id.</summary>
public sealed class Msg(bool isSucc, string id)
{
    public bool isSucc = isSucc;
    public string id = id;
}

/// <summary>One recorded HTTP exchange.</summary>
public sealed class PairsMsg(int msgIndex, string url, bool response, int retryTimes, string error, string sendData, string receiveData,
    float recordTime, float receiveTimeDelta)
{
    public int msgIndex = msgIndex;
    public string url = url;
    public bool response = response;
    public int retryTimes = retryTimes;
    public string error = error;
    public string sendData = sendData;
    public string receiveData = receiveData;
    public float recordTime = recordTime;
    public float receiveTimeDelta = receiveTimeDelta;
}

/// <summary>One recorded socket exchange.</summary>
public sealed class PairsSocket(long cmd, string dataSend, string dataReceive, bool response, string error, float recordTime, float receiveTimeDelta)
{
    public long cmd = cmd;
    public string dataSend = dataSend;
    public string dataReceive = dataReceive;
    public bool response = response;
    public string error = error;
    public float recordTime = recordTime;
    public float receiveTimeDelta = receiveTimeDelta;
}
