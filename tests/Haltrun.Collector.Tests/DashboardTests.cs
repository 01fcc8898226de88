/*
 * Checks dashboard access by status code, then the finished page by loading it in headless
 * chromium and searching the dumped DOM. Status covers the key header, and RunChromium starts the
 * browser and returns its standard output. The page test stores its records through the upload
 * route first, because the expected bars, table cells and total come from them.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Haltrun.Collector.Tests;

/// <summary>The dashboard: figures only with the key, and the page drawn by a real headless browser.</summary>
public sealed class DashboardTests
{
    [Fact]
    public async Task The_summary_needs_the_access_key_and_a_server_without_one_keeps_the_dashboard_shut()
    {
        await using (var server = await TestServer.StartAsync())
        {
            Assert.Equal(401, await Status(server, null));
            Assert.Equal(401, await Status(server, "test-access-key-5c1e"));
            Assert.Equal(200, await Status(server, TestServer.Key));
            using var bearer = new HttpRequestMessage(HttpMethod.Get, "dashboard/summary");
            bearer.Headers.Add("Authorization", "Bearer " + TestServer.Key);
            // The same key is also accepted as a bearer token, without the X-Access-Key header.
            Assert.Equal(200, (int)(await server.Client.SendAsync(bearer)).StatusCode);
        }
        // Without a configured key the answer is 503 whatever the caller sends, which sets a
        // closed dashboard apart from a wrong key's 401.
        await using (var open = await TestServer.StartAsync(extra: "--Collector:AccessKey="))
        {
            Assert.Equal(503, await Status(open, ""));
            Assert.Equal(503, await Status(open, "anything"));
        }
    }

    [ChromiumFact]
    public async Task A_headless_browser_draws_the_chart_tables_and_latest_records_and_runs_no_record_text_as_markup()
    {
        var chromium = Needs.Chromium!;
        await using var server = await TestServer.StartAsync();
        long today = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Markup sits in both the id and the network name, two texts the page has to show as plain
        // characters.
        var hostile = Records.Make("x<img src=x onerror=alert(1)>", revenue: 0.25, network: "<b>Evil</b>", eventTs: today);
        await server.PostAsync("send-data/v1", hostile.ToJsonString());
        await server.PostAsync("send-data/v1", Records.Make("r2", revenue: 0.5, network: "SimNet", format: "Banner", eventTs: today - 86400).ToJsonString());
        await server.PostAsync("send-data/v1", Records.Make("r3", revenue: 0.5, network: "SimNet", format: "Banner", eventTs: today - 3 * 86400).ToJsonString());

        // The key stands after the #, a part of the address that browsers do not send with the
        // page request, so the page's own script has to use it.
        var dom = await RunChromium(chromium, "--dump-dom", server.BaseAddress + "dashboard#key=" + TestServer.Key);

        Assert.Contains("<div id=\"board\"", dom);
        Assert.DoesNotContain("<div id=\"board\" hidden", dom);
        // The three records fall on three different days, which gives one bar each.
        Assert.Equal(3, CountOf(dom, "class=\"bar\""));
        // Every day of the window has its place: the two days without impressions stay a gap.
        foreach (var (daysAgo, slot) in new[] { (0, 29), (1, 28), (3, 26) })
            Assert.Contains($"data-day=\"{DateTimeOffset.FromUnixTimeSeconds(today - daysAgo * 86400):yyyy-MM-dd}\" data-slot=\"{slot}\"", dom);
        Assert.Contains("<td>SimNet</td>", dom);
        Assert.Contains("&lt;b&gt;Evil&lt;/b&gt;", dom);     // shown as text
        // A dumped DOM quotes attribute values, so a real element would read src="x", while the id
        // shown as text keeps its unquoted src=x. This search therefore matches only an element.
        Assert.DoesNotContain("<img src=\"x\"", dom);         // never as an element
        Assert.Contains("<b id=\"total-impressions\">3</b>", dom);

        // With a wrong key the page still loads, but the board must stay hidden and no stored
        // network name may appear.
        var shut = await RunChromium(chromium, "--dump-dom", server.BaseAddress + "dashboard#key=wrong");
        Assert.Contains("the access key was not accepted", shut);
        Assert.Contains("<div id=\"board\" hidden", shut);
        Assert.DoesNotContain("SimNet", shut);
    }

    /// <summary>
    /// Returns what chromium writes to standard output, which with --dump-dom is the page after its
    /// scripts have run. Going over the time limit kills the browser with its children and
    /// rethrows, so a hang fails the test.
    /// </summary>
    internal static async Task<string> RunChromium(string chromium, string mode, string url)
    {
        // A new profile per run keeps browser state from passing between runs.
        var profile = Directory.CreateTempSubdirectory("chromium-profile-").FullName;
        var start = new ProcessStartInfo(chromium)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The virtual time budget gives scripts and requests time to finish before the output is
        // taken.
        foreach (var a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run",
                     $"--user-data-dir={profile}", "--virtual-time-budget=10000", mode, url })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start, before the wait: a child that fills an unread
        // pipe blocks and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { process.Kill(entireProcessTree: true); throw; }
        // A profile that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        return await output;
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        // Searching again from i + 1 counts overlapping matches too: "aa" occurs twice in "aaa".
        // The search ends when IndexOf returns -1.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    private static async Task<int> Status(TestServer server, string? key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "dashboard/summary");
        if (key is not null) request.Headers.Add("X-Access-Key", key);
        using var answer = await server.Client.SendAsync(request);
        // A refusal must also carry a JSON body whose status is "error", so each caller that
        // expects 401 or 503 checks this as well.
        if ((int)answer.StatusCode != 200) Assert.Equal("error", JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());
        return (int)answer.StatusCode;
    }
}
