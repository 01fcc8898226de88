/*
 * Runs the stores directly, without a server, and expects the same results from SQLite and
 * PostgreSQL. Records are made by sending generated JSON through the real validator, so the stores
 * receive what an upload would give them. Each theory opens a new empty store, which lets it check
 * exact counts and order.
 */
namespace Haltrun.Collector.Tests;

/// <summary>The same contract for the embedded and the PostgreSQL store.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Validate returns null for a refused record, so the arguments given here must make a valid
    /// one.
    /// </summary>
    private static ImpressionRecord Record(string id, string mediation = "MoPub", double? revenue = 0.5, string network = "A",
        string format = "Banner", long eventTs = 1766620800)
        => ImpressionValidator.Validate(System.Text.Encoding.UTF8.GetBytes(
            Records.Make(id, mediation, revenue, network, format, eventTs).ToJsonString()), "send-data", out _)!;

    [Theory, StoreData("sqlite"), StoreData("postgresql")]
    public void A_record_sent_twice_is_stored_once_and_a_batch_keeps_arrival_order(string kind)
    {
        using var store = Open(kind);
        // One flag per record, in input order: true when stored, false for a repeat. The second
        // "b" is a repeat within its own batch.
        Assert.Equal([true, true, false], store.InsertBatch([Record("b"), Record("a"), Record("b")]));
        // "a" is already there from the batch before, but under another mediation the same id is
        // new.
        Assert.Equal([false, true], store.InsertBatch([Record("a"), Record("a", mediation: "IronSource")]));

        // Arrival order, not id order: "b" came first.
        Assert.Equal(["b", "a"], store.ReadAll("MoPub").Select(r => r.ImpressionId));
        Assert.Single(store.ReadAll("IronSource"));
        Assert.Equal(3, store.Count());
        Assert.Contains("\"id\":\"b\"", store.ReadAll("MoPub")[0].Body);
    }

    [Theory, StoreData("sqlite"), StoreData("postgresql")]
    public void The_summary_groups_by_day_network_and_format_and_lists_the_latest_first(string kind)
    {
        using var store = Open(kind);
        var now = DateTimeOffset.FromUnixTimeSeconds(1766620800 + 3600); // 2025-12-25 01:00 UTC
        // The first falls inside the 30-day window, the second well outside it.
        long yesterday = 1766620800 - 86400, old = 1766620800 - 90 * 86400;
        store.InsertBatch([
            Record("1", revenue: 0.25, network: "A", format: "Banner", eventTs: yesterday),
            Record("2", revenue: 0.5, network: "B", format: "Rewarded"),
            Record("3", revenue: null, network: "A", format: "Rewarded"),
            Record("4", revenue: 1, network: "B", format: "Banner", eventTs: old),
        ]);

        var s = store.Summarize(days: 30, latest: 2, now);

        Assert.Equal(4, s.Impressions);
        // 0.25 + 0.5 + 1, with the missing revenue adding nothing. The old record counts in the
        // totals, although it has no entry among the days.
        Assert.Equal(1.75, s.Revenue, 9);
        Assert.Equal([("2025-12-24", 1L, 0.25), ("2025-12-25", 2L, 0.5)], s.Days.Select(d => (d.Name, d.Impressions, Math.Round(d.Revenue, 9))));
        // Network figures include the old record too: B has 0.5 + 1. Both networks have two
        // impressions, yet B comes first with the higher revenue.
        Assert.Equal([("B", 2L, 1.5), ("A", 2L, 0.25)], s.Networks.Select(d => (d.Name, d.Impressions, Math.Round(d.Revenue, 9))));
        Assert.Equal(["Banner", "Rewarded"], s.Formats.Select(f => f.Name));
        // Latest means last to arrive: "4" leads although its event is the oldest.
        Assert.Equal(["4", "3"], s.Latest.Select(l => l.ImpressionId));
        // Record "3" came without revenue, and that stays null here and is not turned into zero.
        Assert.Null(s.Latest[1].Revenue);
    }

    [Fact]
    public void A_store_that_cannot_be_reached_throws_and_stores_nothing()
    {
        // A port nothing listens on: the batch fails whole, as the committer expects.
        using var store = new PostgresImpressionStore("Host=127.0.0.1;Port=1;Timeout=2;Username=x;Database=x");
        // The constructor stands outside the assertion, so it must succeed; the failure is
        // expected only from the insert.
        Assert.ThrowsAny<Exception>(() => store.InsertBatch([Record("x")]));
    }

    private static IImpressionStore Open(string kind) => Stores.Open(kind);
}
