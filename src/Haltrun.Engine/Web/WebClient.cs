using System.Net.Http.Headers;
using System.Text;

namespace Haltrun.Engine;

/// <summary>
/// Web requests over one shared HttpClient. Failures to reach the server come back as a
/// <see cref="WebResponse"/> with <see cref="WebResponse.IsNetworkError"/>, never as an
/// exception; only the caller's own cancellation throws. The returned task does not capture the
/// caller's context internally, but awaiting it from engine code (inside a frame) resumes on the
/// main thread at the next frame's task pump, as any await on the engine's context does.
/// Headers and bodies are never logged.
/// </summary>
public static class WebClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static readonly Lazy<HttpClient> shared = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5), // picks up DNS changes
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own
    });

    public static Task<WebResponse> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancellation = default)
        => SendAsync(HttpMethod.Get, url, null, headers, timeout, cancellation);

    /// <summary>Posts text; its content type is the "Content-Type" header when given, else text/plain in UTF-8.</summary>
    public static Task<WebResponse> PostAsync(string url, string body, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        return SendAsync(HttpMethod.Post, url, new StringContent(body, Encoding.UTF8, "text/plain"), headers, timeout, cancellation);
    }

    /// <summary>Posts bytes; their content type is the "Content-Type" header when given, else application/octet-stream.</summary>
    public static Task<WebResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return SendAsync(HttpMethod.Post, url, content, headers, timeout, cancellation);
    }

    public static Task<WebResponse> SendAsync(HttpMethod method, string url, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            return Task.FromResult(WebResponse.NetworkFailure($"'{url}' is not an absolute http or https address."));
        }
        var limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), limit, "A request timeout must be positive.");
        return SendCore(method, uri, content, headers, limit, cancellation);
    }

    // Every await here skips the main-thread context: the caller's own await brings it back.
    private static async Task<WebResponse> SendCore(HttpMethod method, Uri uri, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(method, uri) { Content = content };
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                if (request.Headers.TryAddWithoutValidation(name, value)) continue;
                if (content is null) continue; // a content header on a request without a body
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (timeout != Timeout.InfiniteTimeSpan) timer.CancelAfter(timeout);
        try
        {
            using var answer = await shared.Value.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            var bytes = await answer.Content.ReadAsByteArrayAsync(timer.Token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            bool ok = status is >= 200 and <= 299;
            return new WebResponse
            {
                StatusCode = status,
                Bytes = bytes,
                Text = Decode(bytes, answer.Content.Headers.ContentType?.CharSet),
                Headers = CollectHeaders(answer),
                Error = ok ? null : $"HTTP {status} {answer.ReasonPhrase}".TrimEnd(),
            };
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return WebResponse.NetworkFailure($"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.NetworkFailure(e.Message);
        }
        catch (IOException e)
        {
            return WebResponse.NetworkFailure(e.Message);
        }
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        if (bytes.Length == 0) return "";
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { } // unknown charset: UTF-8 is the best guess
        }
        var text = encoding.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage answer)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in answer.Headers) result[h.Key] = string.Join(", ", h.Value);
        foreach (var h in answer.Content.Headers) result[h.Key] = string.Join(", ", h.Value);
        return result;
    }
}
