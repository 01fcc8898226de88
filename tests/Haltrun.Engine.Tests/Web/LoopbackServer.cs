/*
 * Runs a small HTTP server for tests on a loopback port. The constructor binds the listener and
 * starts Serve, which accepts requests in a loop and gives each its own Answer task, so a slow
 * handler does not hold up the next request. Answer records the request, runs the test's handler
 * and writes the result. Dispose cancels the shared stop token first, waits for answers in flight,
 * and only then closes the listener and waits for the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Haltrun.Engine.Tests.Web;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, string Body, Dictionary<string, string> Headers);

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port, answering with the test's handler. Records every
/// request; stops with the test.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// A handler that waits should watch the token it is given, or Dispose spends up to five
    /// seconds on it.
    /// </summary>
    private readonly Func<SeenRequest, CancellationToken, Task<(int Status, string Body, Dictionary<string, string>? Headers)>> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    // Answers in flight; the listener is closed only once they are done, or Close races their writes.
    private readonly ConcurrentDictionary<Task, byte> answers = new();

    public LoopbackServer(Func<SeenRequest, CancellationToken, Task<(int, string, Dictionary<string, string>?)>> handler)
    {
        this.handler = handler;
        // Another process can take the port between FreePort releasing it and Start. Five failures
        // are retried with a new port; the sixth reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        loop = Task.Run(Serve);
    }

    public LoopbackServer(int status, string body) : this((_, _) => Task.FromResult((status, body, (Dictionary<string, string>?)null))) { }

    public int Port { get; private set; }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    /// <summary>A port nothing listens on (taken from the system, then released).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose, and the real number can be read only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes this pending call fail; returning here lets the loop end
            // normally instead of faulting its task.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            var answer = Task.Run(() => Answer(ctx));
            // Added before the continuation is attached; the other way round, a quick answer could
            // be removed first and then stay in the set for good.
            answers.TryAdd(answer, 0);
            _ = answer.ContinueWith(t => answers.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            // HTTP header names ignore case, so tests may look them up in any casing.
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string? key in ctx.Request.Headers.AllKeys)
                if (key is not null) headers[key] = ctx.Request.Headers[key] ?? "";
            var seen = new SeenRequest(ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, body, headers);
            // Queued before the handler runs, so a test can wait for requests to arrive while
            // their answers are still held back.
            Requests.Enqueue(seen);
            var (status, answer, answerHeaders) = await handler(seen, stop.Token);
            ctx.Response.StatusCode = status;
            if (answerHeaders is not null)
                foreach (var (k, v) in answerHeaders) ctx.Response.AddHeader(k, v);
            var bytes = Encoding.UTF8.GetBytes(answer);
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            // The length counts UTF-8 bytes, not characters: "é" is one character but two bytes.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (HttpListenerException) { }
        catch (IOException) { } // the client went away (its own timeout)
    }

    public void Dispose()
    {
        stop.Cancel();
        // The stop releases handlers that wait on it; let their answers finish before closing.
        try { Task.WaitAll(answers.Keys.ToArray(), TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
