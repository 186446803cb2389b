using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Railhaul.Engine.Tests.Analytics;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers each request with the next scripted status and records what it got.
/// It stops by itself after <see cref="Lifetime"/> so a failing test can never leave it running.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    private readonly HttpListener _listener = new();
    private readonly Func<int, int> _statusFor;
    private readonly TimeSpan _answerDelay;
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly Task _loop;
    private readonly List<Received> _received = new();

    public sealed record Received(string Method, string? ApiKey, string Body);

    public LoopbackServer(Func<int, int> statusFor, TimeSpan answerDelay = default)
    {
        _statusFor = statusFor;
        _answerDelay = answerDelay;
        int port = FreePort();
        Address = new Uri($"http://127.0.0.1:{port}/collect/");
        _listener.Prefixes.Add(Address.ToString());
        _listener.Start();
        _stop.Token.Register(() => { try { _listener.Stop(); } catch (ObjectDisposedException) { } });
        _loop = Task.Run(ServeAsync);
    }

    public Uri Address { get; }

    public List<Received> Requests
    {
        get { lock (_received) return new List<Received>(_received); }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        int index = 0;
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { return; }
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            lock (_received) _received.Add(new Received(ctx.Request.HttpMethod, ctx.Request.Headers["X-Api-Key"], body));
            try
            {
                if (_answerDelay > TimeSpan.Zero) await Task.Delay(_answerDelay, _stop.Token);
                ctx.Response.StatusCode = _statusFor(index++);
                ctx.Response.Close();
            }
            catch (Exception) { }
        }
    }

    /// <summary>Waits (bounded) until at least <paramref name="count"/> requests have come in.</summary>
    public bool WaitForRequests(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Requests.Count >= count) return true;
            Thread.Sleep(5);
        }
        return Requests.Count >= count;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _listener.Close();
    }
}
