/*
 * Sends records to a running collector and checks both the answer and what reached the store.
 * Three outcomes are kept apart: 200 with "ok" for a stored or repeated record, 200 with
 * "rejected" for a body that is faulty in itself, and 503 with "error" when the store cannot be
 * reached. A client can thus tell a record to drop from one to send again.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Haltrun.Collector.Tests;

/// <summary>The upload protocol as the game's tracker meets it, over loopback.</summary>
public sealed class IngestTests
{
    /// <summary>
    /// Runs once per store kind, because recognising a repeat has to work the same in both.
    /// </summary>
    [Theory, StoreData("sqlite"), StoreData("postgresql")]
    public async Task Records_are_acknowledged_once_stored_and_a_repeat_is_ok_but_stored_once(string kind)
    {
        // PostgresFor gives null for "sqlite", and a connection string to a new empty schema
        // otherwise.
        await using var server = await TestServer.StartAsync(Stores.PostgresFor(kind));

        var first = await server.PostAsync("send-data/v1", Records.Json("imp-1"));
        var again = await server.PostAsync("send-data/v1", Records.Json("imp-1"));
        // The same id under another mediation is a different record, so it is stored beside the
        // first and not taken as a repeat.
        var other = await server.PostAsync("send-data/ironsource/v1", Records.Json("imp-1", mediation: "IronSource"));

        Assert.All([first, again, other], a => { Assert.Equal(200, a.Status); Assert.Equal("ok", a.Answer.GetProperty("status").GetString()); });
        Assert.Single(server.Store.ReadAll("MoPub"));
        var iron = Assert.Single(server.Store.ReadAll("IronSource"));
        // The stored route leaves off the version: send-data/ironsource/v1 becomes
        // send-data/ironsource.
        Assert.Equal("send-data/ironsource", iron.Route);
    }

    /// <summary>
    /// Each row pairs a body with a piece of the message it must produce. The last two differ in
    /// kind: 1e400 is valid JSON but too large for a double, while NaN is not JSON at all.
    /// Timestamps must be text holding Unix seconds, so a bare 1 is refused just as "-5" is.
    /// </summary>
    [Theory]
    [InlineData("", "empty body")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[{\"id\":\"x\"}]", "JSON array, expected an object")]
    [InlineData("{\"id\":\"x\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\"}", "\"server_version\" is missing")]
    [InlineData("{\"server_version\":\"v2\",\"id\":\"x\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\"}", "expected \"v1\"")]
    [InlineData("{\"server_version\":\"v1\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\"}", "\"id\" is missing")]
    [InlineData("{\"server_version\":\"v1\",\"id\":7,\"event_timestamp\":\"1\",\"request_timestamp\":\"1\"}", "\"id\" is a JSON number")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"a\\u0000b\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\"}", "control characters")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"\\ud800\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\"}", "unpaired surrogates")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"x\",\"event_timestamp\":\"-5\",\"request_timestamp\":\"1\"}", "\"event_timestamp\" must be Unix seconds")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"x\",\"event_timestamp\":1,\"request_timestamp\":\"1\"}", "\"event_timestamp\" is a JSON number")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"x\",\"event_timestamp\":\"1\",\"request_timestamp\":\"99999999999999999\"}", "\"request_timestamp\" is out of range")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"x\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\",\"publisher_revenue\":\"0.1\"}", "expected a number")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"x\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\",\"publisher_revenue\":1e400}", "not a finite number")]
    [InlineData("{\"server_version\":\"v1\",\"id\":\"x\",\"event_timestamp\":\"1\",\"request_timestamp\":\"1\",\"publisher_revenue\":NaN}", "not valid JSON")]
    public async Task A_record_that_can_never_be_accepted_gets_200_with_a_rejection_naming_the_fault(string body, string message)
    {
        await using var server = await TestServer.StartAsync();
        var (status, answer) = await server.PostAsync("send-data/v1", body);
        Assert.Equal(200, status);
        Assert.Equal("rejected", answer.GetProperty("status").GetString());
        Assert.Contains(message, answer.GetProperty("message").GetString());
        // A rejection must leave nothing in the store.
        Assert.Equal(0, server.Store.Count());
    }

    [Fact]
    public async Task Deep_nesting_invalid_utf8_and_oversized_bodies_are_rejected_not_crashed_on()
    {
        await using var server = await TestServer.StartAsync();
        // 5000 lists inside one another, correctly closed, so depth is the fault and not broken
        // syntax.
        var deep = new string('[', 5000) + new string(']', 5000);
        var huge = Records.Make("big");
        // Adds 71,680 characters to an otherwise sound record, which leaves size as the reason to
        // refuse it.
        huge["note"] = new string('x', 70 * 1024);
        // Swaps every letter u, in property names as well as in the id, for a byte that needs a
        // continuation byte after it. Plain ASCII follows instead, so the text is not valid UTF-8.
        var badUtf8 = Encoding.UTF8.GetBytes(Records.Json("u")).Select(b => b == (byte)'u' ? (byte)0xC3 : b).ToArray();

        // All three go to the same server, so a crash on one would show in the next request.
        foreach (var content in new HttpContent[] { new StringContent(deep), new StringContent(huge.ToJsonString()), new ByteArrayContent(badUtf8) })
        {
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            var (status, answer) = await server.PostAsync("send-data/v1", content);
            Assert.Equal(200, status);
            Assert.Equal("rejected", answer.GetProperty("status").GetString());
        }
        // An ordinary record must still be accepted after the three bad ones.
        Assert.Equal("ok", (await server.PostAsync("send-data/v1", Records.Json("after"))).Answer.GetProperty("status").GetString());
    }

    [Fact]
    public async Task An_unreachable_store_answers_503_so_the_client_keeps_the_record()
    {
        // Nothing is expected to listen on port 1, and the short timeout keeps the wait for a
        // connection brief.
        await using var server = await TestServer.StartAsync(postgres: "Host=127.0.0.1;Port=1;Timeout=2;Username=x;Database=x");
        var (status, answer) = await server.PostAsync("send-data/v1", Records.Json("kept"));
        Assert.Equal(503, status);
        Assert.Equal("error", answer.GetProperty("status").GetString());
        // The answer goes to the client, so it must not repeat details of the connection string.
        Assert.DoesNotContain("Port=1", answer.GetProperty("message").GetString());
    }
}
