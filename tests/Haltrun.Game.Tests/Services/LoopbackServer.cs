using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Haltrun.Game.Tests.Services;

/// <summary>A real HTTP server on the loopback interface answering every request with one status and body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<string, (int Status, string Body)> answer;
    private readonly List<string> paths = new();
    private readonly List<(string Path, string ContentType, string Body)> requests = new();

    public LoopbackServer(Func<string, (int Status, string Body)> answer)
    {
        this.answer = answer;
        // The free port can be taken between the probe and the start: try a few.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            BaseAddress = $"http://127.0.0.1:{Port}/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(BaseAddress);
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Not awaited, so the constructor returns while the loop waits for its first request.
        _ = Serve();
    }

    public int Port { get; private set; }

    public string BaseAddress { get; private set; } = "";

    public IReadOnlyList<string> Paths
    {
        // Returns a copy, so a caller can enumerate it while new requests arrive.
        get { lock (paths) return paths.ToArray(); }
    }

    /// <summary>Every request's path, content type and body, in arrival order.</summary>
    public IReadOnlyList<(string Path, string ContentType, string Body)> Requests
    {
        get { lock (paths) return requests.ToArray(); }
    }

    /// <summary>A port nothing listens on (for an unreachable server).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The port is released again before returning, so it is
        // only likely to be free.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes a pending wait fail with one of these exceptions, which
            // is the normal way out.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = context.Request.Url!.AbsolutePath;
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            // Recorded before the reply goes out, so a client holding its answer finds the request
            // already listed.
            lock (paths)
            {
                paths.Add(context.Request.HttpMethod + " " + path);
                requests.Add((path, context.Request.ContentType ?? "", body));
            }
            var (status, text) = answer(path);
            var bytes = Encoding.UTF8.GetBytes(text);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
