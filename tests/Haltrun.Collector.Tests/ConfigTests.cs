/*
 * Starts a collector in each test and talks to it over HTTP, checking what config/v1 serves
 * against remote-config.json in the server's data directory. One test edits that file directly,
 * the other goes through the admin endpoint. Both begin from an empty object and read single
 * settings back through Value, while Put returns just the status code.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Haltrun.Collector.Tests;

/// <summary>config/v1, the file behind it and the admin endpoint that replaces it.</summary>
public sealed class ConfigTests
{
    [Fact]
    public async Task The_configuration_follows_hand_edits_and_keeps_the_last_good_one_over_a_broken_edit()
    {
        await using var server = await TestServer.StartAsync();
        var file = Path.Combine(server.DataDir, "remote-config.json");
        Assert.Equal("{}", await server.Client.GetStringAsync("config/v1"));

        await File.WriteAllTextAsync(file, "{\"REVIEW_MODE\":\"TRUE\",\"ads_mediation\":\"mopub\"}");
        Assert.Equal("TRUE", await Value(server, "REVIEW_MODE"));

        // The unquoted true spoils the whole object, so even the valid "extra" is not taken and
        // the earlier value stays.
        await File.WriteAllTextAsync(file, "{\"REVIEW_MODE\": true, \"extra\":\"x\"}"); // not all texts: refused
        Assert.Equal("TRUE", await Value(server, "REVIEW_MODE"));
    }

    [Fact]
    public async Task The_admin_endpoint_replaces_the_file_only_with_the_key_and_a_valid_object()
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal(401, await Put(server, "{\"REVIEW_MODE\":\"TRUE\"}", key: null));
        Assert.Equal(401, await Put(server, "{\"REVIEW_MODE\":\"TRUE\"}", key: "wrong"));
        Assert.Equal(400, await Put(server, "[\"REVIEW_MODE\"]", TestServer.Key));
        // Still the empty object, so none of the three refused requests left anything behind.
        Assert.Equal("{}", await server.Client.GetStringAsync("config/v1"));

        // The accents travel as JSON escapes here, and the later read must give back the decoded
        // letters.
        Assert.Equal(200, await Put(server, "{\"REVIEW_MODE\":\"FALSE\",\"note\":\"\\u00e9t\\u00e9\"}", TestServer.Key));
        Assert.Equal("FALSE", await Value(server, "REVIEW_MODE"));
        Assert.Equal("été", await Value(server, "note"));
        Assert.Contains("REVIEW_MODE", await File.ReadAllTextAsync(Path.Combine(server.DataDir, "remote-config.json")));
    }

    private static async Task<string?> Value(TestServer server, string key)
        => JsonDocument.Parse(await server.Client.GetStringAsync("config/v1")).RootElement.GetProperty(key).GetString();

    private static async Task<int> Put(TestServer server, string body, string? key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "admin/config/v1") { Content = new StringContent(body, Encoding.UTF8) };
        // Replaces the text/plain type, with its charset, that StringContent sets by default.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (key is not null) request.Headers.Add("X-Access-Key", key);
        using var answer = await server.Client.SendAsync(request);
        return (int)answer.StatusCode;
    }
}
