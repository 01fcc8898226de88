using System.Threading.Channels;

namespace Haltrun.Collector;

/// <summary>
/// Gathers records from many requests into one transaction each. A request's task completes
/// only after the transaction holding its record has committed, so an "ok" is always durable;
/// a failed commit fails every request of the batch, and nothing of it is stored.
/// </summary>
public sealed class GroupCommitter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly IImpressionStore store;
    private readonly Channel<Pending> queue;
    private readonly Task[] loops;
    private readonly ILogger logger;

    public GroupCommitter(IImpressionStore store, int capacity, ILogger logger)
    {
        this.store = store;
        this.logger = logger;
        queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(capacity)
        {
            SingleReader = store.MaxWriters == 1,
            FullMode = BoundedChannelFullMode.Wait,
        });
        loops = Enumerable.Range(0, Math.Max(1, store.MaxWriters))
            .Select(_ => Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning)).ToArray();
    }

    /// <summary>
    /// Queues a record; the task says whether it was new (false: already stored). Throws
    /// <see cref="StoreBusyException"/> at once when too many records are waiting.
    /// </summary>
    public Task<bool> AddAsync(ImpressionRecord record)
    {
        var pending = new Pending(record);
        if (!queue.Writer.TryWrite(pending)) throw new StoreBusyException("too many records are waiting for the store");
        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(loops).ConfigureAwait(false);
    }

    private void Run()
    {
        var reader = queue.Reader;
        var batch = new List<Pending>(MaxBatch);
        var records = new List<ImpressionRecord>(MaxBatch);
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            records.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
                records.Add(next.Record);
            }
            if (batch.Count == 0) continue;
            try
            {
                var fresh = store.InsertBatch(records);
                for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(fresh[i]);
            }
            catch (Exception e)
            {
                logger.LogError("GroupCommitter :: Run :: store {Kind} failed a batch of {Count}: {Message}", store.Kind, batch.Count, e.Message);
                var failure = new StoreBusyException("the store is unavailable: " + e.Message);
                foreach (var p in batch) p.Done.TrySetException(failure);
            }
        }
    }

    private sealed class Pending(ImpressionRecord record)
    {
        public ImpressionRecord Record { get; } = record;
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
