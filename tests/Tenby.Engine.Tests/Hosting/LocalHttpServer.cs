/*
 * Runs an HTTP server inside the test process. The constructor finds a free port, starts the
 * listener and leaves a loop waiting for requests; each request goes to the handler on its own
 * task and its response is closed afterwards. Dispose stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Tenby.Engine.Tests.Hosting;

/// <summary>A tiny web server on 127.0.0.1 at a free port, answering each request through a handler.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public string BaseAddress { get; }

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // Port 0 lets the system choose a free port. The prefix below needs a real number, so it
        // is read from this probe, which must stop before the listener can take the port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a slow handler doesn't hold up the next request.
            _ = Task.Run(async () =>
            {
                try { await _handler(context); }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
                finally
                {
                    // Closing sends the response, so a handler may just set a status and return.
                    try { context.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}

/// <summary>Tests timed against a local server run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackCollection
{
    public const string Name = "Loopback server timings";
}
