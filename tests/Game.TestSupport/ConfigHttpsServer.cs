using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// An HTTPS server on 127.0.0.1 for one test, with a fresh self-signed certificate. It answers by path: a status
/// and body (with its length in the head, or ended only by closing the connection), a body cut off half-way, or no
/// answer at all until the server is disposed; a content type is sent only when the route names one. Every wait is bounded.
/// </summary>
public sealed class ConfigHttpsServer : IDisposable
{
    public enum Reply { Normal, Cut, Hold, NoLength }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, (int Status, byte[] Body, Reply Reply, string? Type)> _routes = new();
    private readonly List<string> _requests = new();

    public ConfigHttpsServer()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Through PKCS#12 so the private key is usable by the TLS stack on every platform.
        _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
        _listener.Start();
        Address = "https://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public string Address { get; }

    /// <summary>The certificate in PEM form, as a player would save it for the game to trust.</summary>
    public string CertificatePem => _certificate.ExportCertificatePem();

    public IReadOnlyList<string> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Answer(string path, int status, string body, Reply reply = Reply.Normal, string? contentType = null) =>
        Answer(path, status, Encoding.UTF8.GetBytes(body), reply, contentType);

    public void Answer(string path, int status, byte[] body, Reply reply = Reply.Normal, string? contentType = null)
    {
        lock (_routes) _routes[path] = (status, body, reply, contentType);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        using (var bounded = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            bounded.CancelAfter(TimeSpan.FromSeconds(30));
            try
            {
                using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, bounded.Token);
                string target = await ReadRequestTargetAsync(tls, bounded.Token);
                if (target.Length == 0) return; // the client refused the handshake and went away
                lock (_requests) _requests.Add(target);
                string path = target.Split('?')[0];
                (int Status, byte[] Body, Reply Reply, string? Type) route;
                lock (_routes) route = _routes.TryGetValue(path, out var r) ? r : (404, [], Reply.Normal, null);

                if (route.Reply == Reply.Hold)
                {
                    await Task.Delay(Timeout.Infinite, bounded.Token);
                    return;
                }
                string reason = route.Status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
                string length = route.Reply == Reply.NoLength ? "" : $"Content-Length: {route.Body.Length}\r\n";
                string type = route.Type == null ? "" : $"Content-Type: {route.Type}\r\n";
                string head = $"HTTP/1.1 {route.Status} {reason}\r\n{length}{type}Connection: close\r\n\r\n";
                await tls.WriteAsync(Encoding.ASCII.GetBytes(head), bounded.Token);
                int sent = route.Reply == Reply.Cut ? route.Body.Length / 2 : route.Body.Length;
                await tls.WriteAsync(route.Body.AsMemory(0, sent), bounded.Token);
                await tls.FlushAsync(bounded.Token);
                if (route.Reply == Reply.NoLength) await tls.ShutdownAsync(); // the end of the body is the end of the connection
            }
            catch (Exception)
            {
                // A refused handshake, a client that went away or the end of the test.
            }
        }
    }

    private static async Task<string> ReadRequestTargetAsync(Stream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 16384 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0) break;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _certificate.Dispose();
    }
}
