/*
 * Checks WebClient against a real LoopbackServer: what is sent, how answers and failures come
 * back, and where waiting code resumes. An unreachable server, a timeout or a bad address must
 * arrive as a WebResponse with IsNetworkError set, while the caller's own cancellation throws.
 * Requests meant to succeed pass LoadedMachine as their timeout, so a slow machine does not fail
 * them. For the engine side, Fetcher makes the same request by await and by coroutine while the
 * last test steps a HeadlessHost until both are done.
 */
using System.Collections;
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Web;

public sealed class WebClientTests
{
    /// <summary>Longer than any answer on loopback takes, even on a machine shared with heavy builds.</summary>
    private static readonly TimeSpan LoadedMachine = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task Post_sends_body_and_headers_and_returns_status_body_and_headers()
    {
        // Answers 201 rather than the usual 200, and echoes the body, so the status and the text
        // must both have come from this handler.
        using var server = new LoopbackServer((req, _) => Task.FromResult((201, "got " + req.Body, (Dictionary<string, string>?)new() { ["X-Answer"] = "42" })));
        var response = await WebClient.PostAsync(server.Url("/events?kind=start"), "{\"stage\":3,\"name\":\"é\"}", new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["X-Api-Key"] = "abc123",
        }, LoadedMachine);

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(201, response.StatusCode);
        Assert.Equal("got {\"stage\":3,\"name\":\"é\"}", response.Text);
        // The handler wrote X-Answer, so this lookup also checks that response headers ignore
        // case.
        Assert.Equal("42", response.Headers["x-answer"]);
        Assert.Null(response.Error);

        // Single also fails if the client sent the request more than once.
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/events?kind=start"), (seen.Method, seen.Path));
        Assert.Equal("{\"stage\":3,\"name\":\"é\"}", seen.Body);
        Assert.Equal("abc123", seen.Headers["X-Api-Key"]);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
    }

    [Fact]
    public async Task Bytes_and_get_requests_arrive_as_sent()
    {
        using var server = new LoopbackServer((req, _) => Task.FromResult((200, req.Method + ":" + req.Body, (Dictionary<string, string>?)null)));
        // No headers are given, so the octet-stream type checked below is the client's own default
        // for bytes.
        var posted = await WebClient.PostAsync(server.Url("/bin"), Encoding.UTF8.GetBytes("raw"), null, LoadedMachine);
        var got = await WebClient.GetAsync(server.Url("/config"), new Dictionary<string, string> { ["Accept"] = "text/plain" }, LoadedMachine);

        Assert.Equal("POST:raw", posted.Text);
        Assert.Equal("GET:", got.Text);
        // The POST was awaited before the GET was sent, so the queue holds them in that order.
        var requests = server.Requests.ToArray();
        Assert.Equal("application/octet-stream", requests[0].Headers["Content-Type"]);
        Assert.Equal("text/plain", requests[1].Headers["Accept"]);
    }

    [Theory]
    [InlineData(204, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public async Task An_error_status_is_a_failure_with_its_body_not_a_network_error(int status, bool success)
    {
        // A 204 answer carries no content, so only the failing statuses get a body.
        using var server = new LoopbackServer(status, status == 204 ? "" : "details");
        var response = await WebClient.GetAsync(server.Url(), timeout: LoadedMachine);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(success, response.IsSuccess);
        // Any status received means the server was reached, so even 500 is not a network error.
        Assert.False(response.IsNetworkError);
        if (!success)
        {
            Assert.Equal("details", response.Text);
            Assert.Contains(status.ToString(), response.Error);
        }
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_error_not_an_exception()
    {
        // FreePort has already released this port, so the connection finds no listener.
        int port = LoopbackServer.FreePort();
        var response = await WebClient.PostAsync($"http://127.0.0.1:{port}/", "x", timeout: LoadedMachine);
        Assert.True(response.IsNetworkError);
        Assert.False(response.IsSuccess);
        // Zero marks that no HTTP answer arrived.
        Assert.Equal(0, response.StatusCode);
        Assert.False(string.IsNullOrEmpty(response.Error));
    }

    [Fact]
    public async Task A_server_slower_than_the_timeout_is_a_network_error()
    {
        using var server = new LoopbackServer(async (_, stop) =>
        {
            // The wait ends early when the server stops, so disposing it does not take the full 20
            // seconds.
            try { await Task.Delay(TimeSpan.FromSeconds(20), stop); } catch (OperationCanceledException) { }
            return (200, "late", null);
        });
        // 200 ms against a 20 second answer: the client has to give up on its own.
        var response = await WebClient.GetAsync(server.Url(), timeout: TimeSpan.FromMilliseconds(200));
        Assert.True(response.IsNetworkError);
        Assert.Contains("timed out", response.Error);
    }

    [Fact]
    public async Task The_callers_own_cancellation_throws()
    {
        using var server = new LoopbackServer(async (_, stop) =>
        {
            try { await Task.Delay(TimeSpan.FromSeconds(20), stop); } catch (OperationCanceledException) { }
            return (200, "late", null);
        });
        // Fires after 100 ms while the timeout is two minutes, so only the caller's token can end
        // the request.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        // ThrowsAny accepts derived types too, such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => WebClient.GetAsync(server.Url(), timeout: LoadedMachine, cancellation: cancel.Token));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public async Task A_bad_address_is_reported_not_thrown(string url)
    {
        var response = await WebClient.GetAsync(url);
        Assert.True(response.IsNetworkError);
        // None of the addresses above contains "http", so the match cannot come from an echoed
        // address.
        Assert.Contains("http", response.Error);
    }

    // --- main thread ---

    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        /// <summary>
        /// -1 means not reached yet, so a step that never ran cannot pass the later-frame checks.
        /// </summary>
        public int StartFrame = -1, ResumeFrame = -1, ResumeThread = -1, RoutineFrame = -1;
        public bool ResumedInsideFrame;
        public WebResponse? AwaitResult, RoutineResult;

        protected override void Start()
        {
            StartFrame = Time.FrameCount;
            // Not awaited, so Start returns at once and the test follows progress through the
            // fields.
            _ = FetchAsync();
            StartCoroutine(FetchInRoutine());
        }

        private async Task FetchAsync()
        {
            var response = await WebClient.GetAsync(Url, timeout: LoadedMachine);
            ResumeThread = Environment.CurrentManagedThreadId;
            ResumeFrame = Time.FrameCount;
            ResumedInsideFrame = SynchronizationContext.Current is MainThreadContext;
            // Set last, because the test loop waits for it: once it is non-null, the thread, frame
            // and context above are recorded.
            AwaitResult = response;
        }

        private IEnumerator FetchInRoutine()
        {
            var task = WebClient.GetAsync(Url, timeout: LoadedMachine);
            // The coroutine is resumed once the task has completed, so reading Result below does
            // not block the frame.
            yield return task;
            RoutineFrame = Time.FrameCount;
            RoutineResult = task.Result;
        }
    }

    [Fact]
    public void Awaiting_in_engine_code_resumes_on_the_main_thread_in_a_later_frame()
    {
        using var server = new LoopbackServer(200, "hello");
        using var host = new HeadlessHost();
        // The test thread calls Step itself, which makes it the engine's main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        Fetcher fetcher = null!;
        host.Build(() => fetcher = new GameObject("fetcher").AddComponent<Fetcher>());
        // Set after Build and before the first Step; Start reads it, so this relies on Start not
        // having run yet.
        fetcher.Url = server.Url();

        // Real time must pass for the answer to come; each pass steps one frame. A loaded machine can
        // take seconds to answer, so the bound is generous and only stops a hung test; nothing is timed.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while ((fetcher.AwaitResult is null || fetcher.RoutineResult is null) && bound.Elapsed < LoadedMachine)
        {
            host.Step();
            Thread.Sleep(1);
        }

        // If the bound ran out, the result is null and the ?. turns that into a plain failed
        // comparison.
        Assert.Equal("hello", fetcher.AwaitResult?.Text);
        Assert.Equal("hello", fetcher.RoutineResult?.Text);
        Assert.Equal(mainThread, fetcher.ResumeThread);
        Assert.True(fetcher.ResumedInsideFrame);
        // Strictly later: even an immediate answer must not resume in the frame that sent the
        // request.
        Assert.True(fetcher.ResumeFrame > fetcher.StartFrame, $"resumed in frame {fetcher.ResumeFrame}, started in {fetcher.StartFrame}");
        Assert.True(fetcher.RoutineFrame > fetcher.StartFrame);
    }
}
