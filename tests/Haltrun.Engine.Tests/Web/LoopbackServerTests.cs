namespace Haltrun.Engine.Tests.Web;

public class LoopbackServerTests
{
    /// <summary>
    /// Disposing a server while its answers are still being written must not throw: the close
    /// used to race the answers that the stop itself released.
    /// </summary>
    [Fact]
    public async Task Disposing_while_answers_are_released_by_the_stop_never_throws()
    {
        using var client = new HttpClient();
        for (int round = 0; round < 400; round++)
        {
            var server = new LoopbackServer(async (_, stop) =>
            {
                try { await Task.Delay(TimeSpan.FromSeconds(20), stop); } catch (OperationCanceledException) { }
                return (200, new string('x', 4096), null);
            });
            var requests = new List<Task>();
            for (int i = 0; i < 4; i++) requests.Add(client.GetAsync(server.Url()).ContinueWith(_ => { }));
            while (server.Requests.Count < 4) await Task.Delay(1);
            server.Dispose();
            await Task.WhenAll(requests);
        }
    }
}
