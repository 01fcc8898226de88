/*
 * Takes one impression per POST and answers once its fate is known. Both routes share Ingest,
 * which reads the body into a pooled buffer under a size limit, has ImpressionValidator turn it
 * into a record, and waits for GroupCommitter to commit it. The route name is stored with the
 * record but does not change how it is checked.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haltrun.Collector;

/// <summary>
/// POST send-data/v1 and send-data/ironsource/v1: one record per request. "ok" only once the
/// record is committed; a record that can never be accepted gets 200 with another status and a
/// message, so the client drops it; only transient faults answer 5xx, which the client retries.
/// </summary>
public static class IngestEndpoints
{
    private static readonly byte[] Ok = "{\"status\":\"ok\"}"u8.ToArray();
    private static readonly JsonSerializerOptions AnswerJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly byte[] Busy = "{\"status\":\"error\",\"message\":\"the store is unavailable; try again later\"}"u8.ToArray();

    public static void Map(WebApplication app)
    {
        app.MapPost("/send-data/" + ImpressionValidator.ServerVersion, (HttpContext c, GroupCommitter committer, CollectorSettings s) => Ingest(c, "send-data", committer, s));
        app.MapPost("/send-data/ironsource/" + ImpressionValidator.ServerVersion, (HttpContext c, GroupCommitter committer, CollectorSettings s) => Ingest(c, "send-data/ironsource", committer, s));
    }

    private static async Task Ingest(HttpContext context, string route, GroupCommitter committer, CollectorSettings settings)
    {
        var response = context.Response;
        response.ContentType = "application/json";
        int limit = settings.MaxRecordBytes;
        // Without a Content-Length the comparison with null is false, so a chunked body goes on to
        // be measured while it is read.
        if (context.Request.ContentLength > limit)
        {
            await Reject(response, $"body is larger than {limit} bytes");
            return;
        }

        // The extra byte tells a full body from an oversized one: with a limit of 65536, reading
        // 65537 bytes means too large. The rented array may be longer still, so the length read is
        // passed along.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            int length = await ReadUpTo(context.Request.Body, buffer, limit + 1, context.RequestAborted);
            if (length > limit)
            {
                await Reject(response, $"body is larger than {limit} bytes");
                return;
            }
            var record = ImpressionValidator.Validate(buffer.AsMemory(0, length), route, out var error);
            if (record is null)
            {
                await Reject(response, error);
                return;
            }
            try
            {
                // The result, new or already stored, is ignored: a repeated post gets "ok" as
                // well, which ends the client's retries.
                await committer.AddAsync(record);
            }
            catch (StoreBusyException)
            {
                response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                response.Headers.RetryAfter = "1";
                await response.Body.WriteAsync(Busy);
                return;
            }
            await response.Body.WriteAsync(Ok);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Loops because one read may return only part of the body; stops at its end or at max bytes.
    /// </summary>
    private static async Task<int> ReadUpTo(Stream body, byte[] buffer, int max, CancellationToken cancellation)
    {
        int total = 0;
        while (total < max)
        {
            int n = await body.ReadAsync(buffer.AsMemory(total, max - total), cancellation);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    private static Task Reject(HttpResponse response, string message)
    {
        response.StatusCode = StatusCodes.Status200OK;
        return response.Body.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(new RejectAnswer("rejected", message), AnswerJson)).AsTask();
    }

    /// <summary>
    /// The lower-case names are the JSON keys, as AnswerJson sets no naming policy.
    /// </summary>
    private sealed record RejectAnswer(string status, string message);
}
