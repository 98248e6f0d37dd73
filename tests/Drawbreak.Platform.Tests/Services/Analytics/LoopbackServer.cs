/*
 * Gives the remote configuration tests a real HTTP endpoint. The constructor picks a port, starts
 * the listener and leaves a background loop accepting requests, each passed to the handler on its
 * own task. Dispose closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Drawbreak.Platform.Tests.Services.Analytics;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering every request with the
/// handler; closed with the test.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        var port = FreePort();
        Address = $"http://127.0.0.1:{port}/config.json";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening begins before the constructor returns, so a test can use Address at once.
        listener.Start();
        loop = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                // The handler is not awaited, so one that never finishes, as in Silent, holds up
                // neither the next request nor Dispose.
                _ = Task.Run(() => handler(context));
            }
        });
    }

    public string Address { get; }

    public static LoopbackServer Answering(string body, int status = 200) => new(async context =>
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    });

    /// <summary>Takes the request and never answers.</summary>
    public static LoopbackServer Silent() => new(_ => Task.Delay(Timeout.Infinite));

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which the loop takes as its signal to
        // return.
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the probe must stop before the listener can bind the same
        // port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
