using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>
/// The object-storage uploads send (and then delete) only files of the log and cache folders, and an object name goes
/// out with its dot parts escaped, against the botocore-checked store on 127.0.0.1.
/// </summary>
public sealed class UploadConfinementTest : AppTest
{
    private const string KeyId = "QXKEYC0003", Secret = "third/Secret+C=3";

    public UploadConfinementTest() => CloudOssSDK.Reset();

    public override void Dispose()
    {
        CloudOssSDK.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("dot dot")]
    [InlineData("signed url outside")]
    public void AFileOutsideTheLogAndCacheFoldersIsNeitherSentNorDeleted(string how)
    {
        string store = Path.Combine(DataRoot, "store");
        using PythonServer server = ObjectStoreStandIn.Start(KeyId, Secret, "us-east-1", store);
        string secret = Path.Combine(DataRoot, "not-a-log", "id_rsa");
        Directory.CreateDirectory(Path.GetDirectoryName(secret)!);
        File.WriteAllText(secret, "-----BEGIN OPENSSH PRIVATE KEY-----");
        using var engineLog = new LogCapture();
        string endpoint = "http://127.0.0.1:" + server.Port;
        switch (how)
        {
            case "outside":
                CloudOssSDK.UploadLogFile(string.Join('|', endpoint, KeyId, Secret, "logs", secret, "dev/id_rsa"));
                break;
            case "dot dot":
                CloudOssSDK.UploadLogFile(string.Join('|', endpoint, KeyId, Secret, "logs", LogFolder + "../not-a-log/id_rsa", "dev/id_rsa"));
                break;
            case "signed url outside":
                CloudOssSDK.UploadLogFileToUrl(endpoint + "/logs/id_rsa?X-Sig=1", secret);
                break;
        }
        Step();
        Assert.Contains(engineLog.Messages, m => m.Message.Contains("Cloud oss upload file: localpath is not in the log or cache folder", StringComparison.Ordinal));
        Assert.True(File.Exists(secret), "the file was deleted");
        Assert.DoesNotContain("PUT", server.StopAndReadOutput());
    }

    [Fact]
    public void AnObjectNameOfDotPartsStaysInItsBucket()
    {
        string store = Path.Combine(DataRoot, "store");
        using PythonServer server = ObjectStoreStandIn.Start(KeyId, Secret, "us-east-1", store);
        var finished = new List<bool>();
        void OnFinished(string _, bool stored)
        {
            lock (finished)
                finished.Add(stored);
        }
        CloudOssSDK.Finished += OnFinished;
        try
        {
            Directory.CreateDirectory(LogFolder);
            string log = Path.Combine(LogFolder, "report.zip");
            File.WriteAllText(log, "a log");
            CloudOssSDK.UploadLogFile(string.Join('|', "http://127.0.0.1:" + server.Port, KeyId, Secret, "logs", log, "../../escape.zip"));
            Assert.True(SpinWait.SpinUntil(() => { lock (finished) return finished.Count == 1; }, 30_000));
            // The signature holds over the escaped path, which names no place outside the bucket.
            Assert.Contains("PUT /logs/%2E%2E/%2E%2E/escape.zip ok", server.StopAndReadOutput());
            Assert.False(File.Exists(Path.Combine(DataRoot, "escape.zip")) || File.Exists(Path.Combine(store, "..", "escape.zip")));
        }
        finally
        {
            CloudOssSDK.Finished -= OnFinished;
        }
    }
}
