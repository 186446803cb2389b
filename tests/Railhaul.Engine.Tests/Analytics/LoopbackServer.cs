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
    private readonly ManualResetEventSlim? _hold;
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly Task _loop;
    private readonly List<Received> _received = new();

    public sealed record Received(string Method, string? ApiKey, string Body);

    /// <param name="statusFor">The status of the n-th request (from 0).</param>
    /// <param name="hold">When given, every answer waits until it is set: a server that is slow for as long as a test wants.</param>
    public LoopbackServer(Func<int, int> statusFor, ManualResetEventSlim? hold = null)
    {
        _statusFor = statusFor;
        _hold = hold;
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
            lock (_received)
            {
                _received.Add(new Received(ctx.Request.HttpMethod, ctx.Request.Headers["X-Api-Key"], body));
                Monitor.PulseAll(_received);
            }
            try
            {
                if (_hold is not null) await Task.Run(() => _hold.Wait(_stop.Token));
                ctx.Response.StatusCode = _statusFor(index++);
                ctx.Response.Close();
            }
            catch (Exception) { }
        }
    }

    /// <summary>Waits (bounded) until at least <paramref name="count"/> requests have come in.</summary>
    public bool WaitForRequests(int count, TimeSpan timeout)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_received)
        {
            while (_received.Count < count)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_received, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _listener.Close();
    }
}
