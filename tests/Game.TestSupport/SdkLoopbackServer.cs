/*
 * Serves canned HTTP answers from background tasks while the test thread sets them up and reads
 * back the requests. ServeAsync accepts requests and hands each to its own HandleAsync, so a held
 * path does not block the others. HandleAsync records the request, waits out any hold, then looks
 * up the answer. The dictionaries and the request list are shared between threads, and each is
 * used only under its own lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// An HTTP server on 127.0.0.1 for one test. It records each request's path and query and answers by path with a
/// status and body (with its length in the head, or chunked without one); a path can be held until the test releases
/// it (a slow answer).
/// </summary>
public sealed class SdkLoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, string Body, bool Chunked)> _answers = new();
    private readonly Dictionary<string, TaskCompletionSource> _holds = new();
    private readonly List<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();

    public SdkLoopbackServer()
    {
        // The prefix needs a definite port number, so a listener on port 0 obtains a free one from
        // the system and is stopped before the HTTP listener binds to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address { get; }

    public IReadOnlyList<string> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Answer(string path, int status, string body, bool chunked = false)
    {
        lock (_answers) _answers[path] = (status, body, chunked);
    }

    public void Hold(string path)
    {
        // Continuations run asynchronously, so a waiting handler does not resume inside Release
        // while the lock is held. Call this before the request arrives.
        lock (_holds) _holds[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release(string path)
    {
        lock (_holds)
            if (_holds.Remove(path, out var hold)) hold.TrySetResult();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        // The query is recorded but plays no part in matching: /a?x=1 is logged whole and answered
        // as /a.
        lock (_requests) _requests.Add(context.Request.Url.PathAndQuery);
        Task? hold;
        lock (_holds) hold = _holds.TryGetValue(path, out var h) ? h.Task : null;
        // A hold that is never released ends after 20 seconds, and the request is then answered as
        // usual.
        if (hold != null) await Task.WhenAny(hold, Task.Delay(TimeSpan.FromSeconds(20))).ConfigureAwait(false);
        (int Status, string Body, bool Chunked) answer;
        // Looked up after the hold, so a test can still change the answer while the request waits.
        // An unknown path gets 404 with an empty body.
        lock (_answers) answer = _answers.TryGetValue(path, out var a) ? a : (404, "", false);
        try
        {
            context.Response.StatusCode = answer.Status;
            byte[] bytes = Encoding.UTF8.GetBytes(answer.Body);
            if (answer.Chunked) context.Response.SendChunked = true;
            else context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        // Held requests are let go first, so their handlers do not wait out the time limit.
        lock (_holds)
        {
            foreach (var hold in _holds.Values) hold.TrySetResult();
            _holds.Clear();
        }
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
