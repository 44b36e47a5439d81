namespace QxFrame;

/// <summary>Records of network exchanges for the game's analysis tools; the recording operations do nothing here.</summary>
public static class NetAnalysisUtil
{
    public static readonly List<PairsMsg> httpMsgLs = new();
    public static readonly List<PairsSocket> socketMsgLs = new();

    public static void HttpRequest(int msgIndex, string url)
    {
    }

    public static void HttpRequestData(int msgIndex, string sendData)
    {
    }

    public static void HttpResponse(int msgIndex, bool response, string receiveData)
    {
    }

    public static void GameSocketRequest(long cmd, string dataSend)
    {
    }

    public static void GameSocketRespones(long cmd, string dataReceive)
    {
    }
}
