/*
 * Provides the tests with an HTTP server on a free loopback port and a temporary directory that
 * deletes itself. The server's constructor picks a port, starts listening and launches one accept
 * loop, which counts each request and passes it to the current Handler on its own task, so a slow
 * answer does not hold up the next request. Dispose stops the listener and then waits briefly for
 * the loop to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SketchIsles.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 whose answer each test decides.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        Handler = handler;
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/config.json";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>
    /// Read anew for each request, so a test can change the answer while the server runs.
    /// </summary>
    public Func<HttpListenerContext, Task> Handler { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Answers every request with this JSON text.</summary>
    public static LoopbackServer Json(string body) => new(ctx => Reply(ctx, body));

    public static async Task Reply(HttpListenerContext ctx, string body, int status = 200, bool chunked = false)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.SendChunked = chunked;
        // A declared length and chunked framing exclude each other; the length counts UTF-8 bytes,
        // not characters.
        if (!chunked) ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                // Stopping the listener makes the pending accept throw, which ends the loop.
                return;
            }
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                // A handler that throws gets its connection aborted, so the client fails quickly
                // instead of waiting for an answer.
                try { await Handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}

/// <summary>A fresh temporary directory, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its unique name
    /// here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sketchisles-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
