using System.Text;
using Haltrun.Bench;

namespace Haltrun.Collector.Tests;

/// <summary>What the server prints never holds the access key or a database password.</summary>
public sealed class SecretTests
{
    [Fact]
    public async Task The_access_key_and_a_database_password_never_reach_the_servers_output()
    {
        const string key = "k3y-that-must-stay-out-of-logs";
        const string password = "pa55-that-must-stay-out-of-logs";
        using var dir = new TempFolder("collector-secrets-");
        // A store that cannot be reached makes the server log its failures, with the connection's details if it leaked any.
        using var server = CollectorProcess.Start(dir.Path, postgres: $"Host=127.0.0.1;Port=1;Timeout=2;Username=x;Password={password};Database=x", accessKey: key);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };

        foreach (var given in new[] { key, key + "x", "" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "dashboard/summary");
            request.Headers.Add("X-Access-Key", given);
            await http.SendAsync(request);
            using var put = new HttpRequestMessage(HttpMethod.Put, "admin/config/v1") { Content = new StringContent("{\"k\":\"" + given + "\"}", Encoding.UTF8, "application/json") };
            put.Headers.Add("X-Access-Key", given);
            await http.SendAsync(put);
        }
        var answer = await http.PostAsync("send-data/v1", new StringContent(Records.Json("s-1"), Encoding.UTF8, "application/json"));
        Assert.Equal(503, (int)answer.StatusCode);
        // The console logger writes from a queue of its own: the 503 can arrive before the line is out, and a kill loses it.
        Assert.True(server.WaitForOutput(l => l.Contains("GroupCommitter :: Run ::"), TimeSpan.FromSeconds(60)), "the store failure was never logged");
        server.Kill();

        var output = string.Join("\n", server.Output);
        Assert.Contains("Now listening on", output);
        Assert.Contains("GroupCommitter :: Run ::", output); // the failure was logged...
        Assert.DoesNotContain(key, output);                  // ...without the secrets
        Assert.DoesNotContain(password, output);
        Assert.DoesNotContain(password, await answer.Content.ReadAsStringAsync());
    }
}
