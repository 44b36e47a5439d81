/*
 * Runs a small HTTP server in Python that accepts signed uploads, so upload code can be tested
 * against real signature checks without a network service. Start hands the script and its four
 * arguments, in the order the script unpacks them, to a PythonServer, which writes it to a
 * temporary file, launches it and reads the port from its first output line. Each PUT is then
 * checked, logged as one line and either stored or refused. The caller owns the returned server
 * and disposes it to end the process.
 */
namespace Tests.Shared;

/// <summary>
/// A stand-in object store on 127.0.0.1: it checks every PUT's signature with botocore's signer (Debian's
/// python3-botocore), then keeps the object under its folder (bucket/object). Wrong signatures get the error body real
/// stores send. Each PUT prints "PUT path ok" or "PUT path why" on its output.
/// </summary>
public static class ObjectStoreStandIn
{
    /// <summary>
    /// Port 0 lets the system pick a free port, and the socket already listens when the port is
    /// printed. problem returns None for a good request, otherwise the first failed check: scheme,
    /// scope, a date more than 900 seconds off, signed headers, body hash, then the signature
    /// recomputed from the client's own headers and timestamp. A failure answers 403 and stores
    /// nothing. STORE needs to be a normalised path without a trailing separator, because the
    /// normalised target must start with STORE plus one separator. Content-Length is sent even for
    /// an empty answer, since HTTP/1.1 keeps the connection open.
    /// </summary>
    public const string Script = """
        import hashlib, os, sys, urllib.parse
        from datetime import datetime, timezone
        from http.server import ThreadingHTTPServer, BaseHTTPRequestHandler
        from botocore.auth import S3SigV4Auth
        from botocore.awsrequest import AWSRequest
        from botocore.credentials import Credentials
        KEY_ID, SECRET, REGION, STORE = sys.argv[1:5]

        def problem(h, body):
            scheme, _, rest = h.headers.get("Authorization", "").partition(" ")
            if scheme != "AWS4-HMAC-SHA256":
                return "scheme " + scheme
            parts = dict(p.strip().split("=", 1) for p in rest.split(","))
            key_id, date, region, service, term = parts["Credential"].split("/")
            amz_date = h.headers["x-amz-date"]
            if (key_id, date, region, service, term) != (KEY_ID, amz_date[:8], REGION, "s3", "aws4_request"):
                return "credential scope " + parts["Credential"]
            sent = datetime.strptime(amz_date, "%Y%m%dT%H%M%SZ").replace(tzinfo=timezone.utc)
            if abs((datetime.now(timezone.utc) - sent).total_seconds()) > 900:
                return "stale date"
            signed = parts["SignedHeaders"].split(";")
            if not {"host", "x-amz-date", "x-amz-content-sha256"} <= set(signed):
                return "unsigned headers"
            if h.headers["x-amz-content-sha256"] != hashlib.sha256(body).hexdigest():
                return "payload hash"
            request = AWSRequest(method="PUT", url="http://" + h.headers["Host"] + h.path, data=body,
                                 headers={name: h.headers[name] for name in signed})
            request.context["timestamp"] = amz_date
            signer = S3SigV4Auth(Credentials(KEY_ID, SECRET), "s3", REGION)
            expected = signer.signature(signer.string_to_sign(request, signer.canonical_request(request)), request)
            return None if expected == parts["Signature"] else "signature"

        class Handler(BaseHTTPRequestHandler):
            protocol_version = "HTTP/1.1"
            def do_PUT(self):
                body = self.rfile.read(int(self.headers["Content-Length"]))
                why = problem(self, body)
                print("PUT", self.path, why or "ok", flush=True)
                if why:
                    answer = ("<?xml version=\"1.0\" encoding=\"UTF-8\"?><Error><Code>SignatureDoesNotMatch</Code>"
                              "<Message>check failed: " + why + "</Message><RequestId>REQ1</RequestId></Error>").encode()
                    self.send_response(403)
                    self.send_header("Content-Type", "application/xml")
                else:
                    target = os.path.normpath(os.path.join(STORE, urllib.parse.unquote(self.path).lstrip("/")))
                    assert target.startswith(STORE + os.sep)
                    os.makedirs(os.path.dirname(target), exist_ok=True)
                    with open(target, "wb") as f:
                        f.write(body)
                    answer = b""
                    self.send_response(200)
                    self.send_header("ETag", '"' + hashlib.md5(body).hexdigest() + '"')
                self.send_header("Content-Length", str(len(answer)))
                self.end_headers()
                self.wfile.write(answer)
            def log_message(self, *args):
                pass

        server = ThreadingHTTPServer(("127.0.0.1", 0), Handler)
        print(server.server_address[1], flush=True)
        server.serve_forever()
        """;

    /// <summary>Starts a store that accepts only <paramref name="keyId"/> and <paramref name="secret"/> in <paramref name="region"/>, storing under <paramref name="folder"/>.</summary>
    public static PythonServer Start(string keyId, string secret, string region, string folder) => new(Script, keyId, secret, region, folder);
}
