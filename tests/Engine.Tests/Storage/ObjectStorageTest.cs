/*
 * Uploads files with the object storage client and checks the result, the stored bytes and the
 * errors. The constructor makes a temporary folder and starts a local server that stores into it.
 * As xUnit creates a new instance for each test, every test has its own folder and server, which
 * Dispose removes. The addressing test needs no server: it passes in RecordingHandler and inspects
 * the request itself.
 */
using System.Net;
using Engine.Storage;
using Tests.Shared;

namespace Engine.Tests.Storage;

public sealed class ObjectStorageTest : IDisposable
{
    private const string KeyId = "QXTESTKEYID0001";
    private const string Secret = "s3cr3t/Key+With=Signs";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxstore-" + Guid.NewGuid().ToString("N"));
    private readonly string _store;
    private readonly PythonServer _server;

    public ObjectStorageTest()
    {
        _store = Path.Combine(_dir, "store");
        Directory.CreateDirectory(_store);
        _server = ObjectStoreStandIn.Start(KeyId, Secret, "eu-central-1", _store);
    }

    public void Dispose()
    {
        // The server goes first, because it works in the folder that is deleted next.
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string Endpoint => "http://127.0.0.1:" + _server.Port;

    /// <summary>
    /// The size is also the random seed, so equal sizes give equal bytes, and a second call with
    /// the same size in one test rewrites the same file.
    /// </summary>
    private string LocalFile(int size)
    {
        string path = Path.Combine(_dir, "upload-" + size + ".zip");
        var data = new byte[size];
        new Random(size).NextBytes(data);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Theory]
    [InlineData("logs/app.zip", 300_000)]
    [InlineData("logs/2024 日志/a+b=c&d(1)~.zip", 10)]
    [InlineData("dots/../and//slashes", 0)]
    public void APutIsSignedAndStored(string objectName, int size)
    {
        string file = LocalFile(size);
        using var client = new ObjectStorageClient(Endpoint, KeyId, Secret, new ObjectStorageOptions { Region = "eu-central-1" });

        ObjectStoragePutResult result = client.PutObject("qx-logs", objectName, file);

        Assert.Equal(200, result.StatusCode);
        Assert.Equal(size, result.Size);
        // The expected ETag is the MD5 of the content as lower-case hex, with the quotes being
        // part of the value.
        Assert.Equal('"' + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(file))) + '"', result.ETag);
        // GetFullPath resolves the name as the file system does: dots/../and//slashes is looked up
        // as and/slashes inside the bucket's folder.
        string stored = Path.GetFullPath(Path.Combine(_store, "qx-logs", objectName));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(stored));
    }

    [Fact]
    public void AWrongSecretIsRefusedAndNoSecretIsShown()
    {
        string file = LocalFile(1000);
        const string wrong = "not-the-secret-8472";
        using var logs = new LogCapture();
        using var client = new ObjectStorageClient(Endpoint, KeyId, wrong, new ObjectStorageOptions { Region = "eu-central-1" });

        var error = Assert.Throws<ObjectStorageException>(() => client.PutObject("qx-logs", "x.zip", file));

        Assert.Equal(403, error.StatusCode);
        Assert.Equal("SignatureDoesNotMatch", error.ErrorCode);
        Assert.Equal("REQ1", error.RequestId);
        Assert.Contains("check failed: signature", error.Message);
        // Looks for the secret in the log, in the exception with its inner details, and in the
        // client's own text.
        foreach (string text in logs.Messages.Select(m => m.Message).Append(error.ToString()).Append(client.ToString()))
            Assert.DoesNotContain(wrong, text);
        // This stops the server, so it has to come after the last request.
        Assert.Contains("PUT /qx-logs/x.zip signature", _server.StopAndReadOutput());
    }

    [Fact]
    public async Task AnAsyncPutCompletes()
    {
        string file = LocalFile(5000);
        using var client = new ObjectStorageClient(Endpoint, KeyId, Secret, new ObjectStorageOptions { Region = "eu-central-1" });
        ObjectStoragePutResult result = await client.PutObjectAsync("bucket-2", "a/b.bin", file);
        Assert.Equal(5000, result.Size);
        Assert.True(File.Exists(Path.Combine(_store, "bucket-2", "a", "b.bin")));
    }

    [Fact]
    public void AMissingFileFailsBeforeAnyRequest()
    {
        using var client = new ObjectStorageClient(Endpoint, KeyId, Secret);
        Assert.Throws<FileNotFoundException>(() => client.PutObject("b", "o", Path.Combine(_dir, "absent.zip")));
        // The server's output names even a refused PUT, as the wrong-secret test shows, so its
        // absence means that nothing was sent.
        Assert.DoesNotContain("PUT", _server.StopAndReadOutput());
    }

    [Fact]
    public void VirtualHostAddressingPutsTheBucketInTheHost()
    {
        var handler = new RecordingHandler();
        // A host name without a scheme leads to https with the bucket in front of the host,
        // whereas the tests with a loopback address have it in the path. Null options give the
        // region us-east-1 seen below.
        using var client = new ObjectStorageClient("store.example.test", KeyId, Secret, null, handler);
        client.PutObject("my-bucket", "logs/x y.zip", LocalFile(3));

        HttpRequestMessage request = Assert.Single(handler.Requests);
        // OriginalString keeps the escapes; Uri.ToString would show %20 as a space.
        Assert.Equal("https://my-bucket.store.example.test/logs/x%20y.zip", request.RequestUri!.OriginalString);
        Assert.Equal("my-bucket.store.example.test", request.Headers.Host);
        Assert.StartsWith("AWS4-HMAC-SHA256 Credential=" + KeyId + "/", request.Headers.GetValues("Authorization").Single());
        Assert.Contains("/us-east-1/s3/aws4_request, SignedHeaders=host;x-amz-content-sha256;x-amz-date, Signature=",
            request.Headers.GetValues("Authorization").Single());
    }

    /// <summary>
    /// Answers each request with an empty 200 and keeps it for inspection, without opening a
    /// connection. Both the synchronous and the asynchronous path end in Send, so either is
    /// recorded.
    /// </summary>
    private sealed class RecordingHandler : HttpMessageHandler
    {
        public List<HttpRequestMessage> Requests { get; } = new();

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests.Add(request);
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent([]) };
            // The header type accepts only a quoted tag, hence the escaped quotes.
            response.Headers.ETag = new System.Net.Http.Headers.EntityTagHeaderValue("\"e\"");
            return response;
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(Send(request, cancellationToken));
    }
}
