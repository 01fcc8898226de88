/*
 * Posts the seeded bodies to one running server, eight at a time, and collects kind, status code
 * and answer text. The checks run after all uploads end: first the answers by kind, then the
 * store's contents against the number of valid bodies.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Haltrun.Collector.Tests;

/// <summary>A thousand hostile bodies: each gets a clear answer, the server stays up, no half-record is stored.</summary>
public sealed class FuzzTests
{
    [Fact]
    public async Task Fuzzed_bodies_get_a_clear_answer_and_only_whole_valid_records_are_stored()
    {
        await using var server = await TestServer.StartAsync();
        // Built in full before the parallel part, so the bodies do not depend on request timing.
        var bodies = FuzzBodies.Make(1000, seed: 16).ToArray();
        // Uploads finish on several threads and in any order, so each answer carries its kind with
        // it.
        var answers = new ConcurrentBag<(string Kind, int Status, string Answer)>();

        await Parallel.ForEachAsync(bodies, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (item, ct) =>
        {
            using var content = new ByteArrayContent(item.Body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var answer = await server.Client.PostAsync("send-data/v1", content, ct);
            answers.Add((item.Kind, (int)answer.StatusCode, await answer.Content.ReadAsStringAsync(ct)));
        });

        var statuses = answers.Select(a => (a.Kind, a.Status, Answer: JsonDocument.Parse(a.Answer).RootElement.GetProperty("status").GetString())).ToArray();
        Assert.All(statuses, a => Assert.Equal(200, a.Status));
        // The kind is passed as the failure message, to show which fault got through.
        Assert.All(statuses.Where(a => a.Kind != "valid"), a => Assert.True(a.Answer == "rejected", a.Kind));
        Assert.All(statuses.Where(a => a.Kind == "valid"), a => Assert.Equal("ok", a.Answer));

        var stored = server.Store.ReadAll("MoPub");
        // Valid ids are all different and use the default mediation, so stored records and "ok"
        // answers must match one to one.
        Assert.Equal(statuses.Count(a => a.Kind == "valid"), stored.Count);
        foreach (var record in stored)
        {
            var body = JsonDocument.Parse(record.Body).RootElement;
            // The id kept beside the body must agree with the one inside it.
            Assert.Equal(record.ImpressionId, body.GetProperty("id").GetString());
            Assert.Equal("v1", body.GetProperty("server_version").GetString());
        }
    }
}
