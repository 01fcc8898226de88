using R3;

namespace Haltrun.Engine;

/// <summary>
/// A hot stream of events, as an R3 subject: every operator works on it. It also takes
/// one-shot handlers (<see cref="Once"/>) that cost no allocation, for listeners that come and
/// go in play (a runner waiting for the end of its death animation). Listeners run in the
/// order they subscribed, one-shot or not; one added while an event is being sent hears the
/// next one. Sending is for the stream's owner.
/// </summary>
public sealed class EventStream<T> : Observable<T>, IDisposable
{
    private readonly record struct Entry(long Id, Observer<T>? Observer, Action<T>? Once)
    {
        public bool Removed => Id == 0;
    }

    private readonly List<Entry> entries;
    private long lastId;
    private int sending;
    private bool needsCompaction;
    private bool completed;

    /// <param name="capacity">Listeners it holds before its list grows (the first one would grow it in play).</param>
    public EventStream(int capacity = 4) => entries = new List<Entry>(capacity);

    /// <summary>Listeners still subscribed, one-shot ones included.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (!e.Removed) n++;
            return n;
        }
    }

    /// <summary>
    /// Runs <paramref name="handler"/> at the next event only, as <c>Take(1).Subscribe(handler)</c>
    /// would; a completion drops it unheard. Dispose the token to cancel it before then.
    /// </summary>
    public OnceToken Once(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (completed) return default;
        long id = ++lastId;
        entries.Add(new Entry(id, null, handler));
        return new OnceToken(this, id);
    }

    public void OnNext(T value)
    {
        // Listeners added while sending sit beyond n and hear the next event.
        int n = entries.Count;
        sending++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = entries[i];
                if (e.Removed) continue;
                if (e.Once is { } once)
                {
                    // Gone before it runs, so an event it raises itself does not reach it again.
                    Remove(i);
                    once(value);
                }
                else e.Observer!.OnNext(value);
            }
        }
        finally
        {
            if (--sending == 0) Compact();
        }
    }

    /// <summary>Completes every subscriber and drops every listener; later subscribers complete at once.</summary>
    public void OnCompleted()
    {
        if (completed) return;
        completed = true;
        int n = entries.Count;
        sending++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = entries[i];
                if (e.Removed) continue;
                Remove(i);
                e.Observer?.OnCompleted(Result.Success);
            }
        }
        finally
        {
            if (--sending == 0) Compact();
        }
    }

    public void Dispose() => OnCompleted();

    protected override IDisposable SubscribeCore(Observer<T> observer)
    {
        if (completed)
        {
            observer.OnCompleted(Result.Success);
            return Disposable.Empty;
        }
        long id = ++lastId;
        entries.Add(new Entry(id, observer, null));
        return new Subscription(this, id);
    }

    private void Unsubscribe(long id)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Id == id) { Remove(i); break; }
        if (sending == 0) Compact();
    }

    private void Remove(int index)
    {
        entries[index] = default;
        needsCompaction = true;
    }

    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        entries.RemoveAll(static e => e.Removed);
    }

    /// <summary>Cancels a one-shot handler that has not run yet; harmless after it ran.</summary>
    public readonly struct OnceToken : IDisposable
    {
        private readonly EventStream<T>? stream;
        private readonly long id;

        internal OnceToken(EventStream<T> stream, long id)
        {
            this.stream = stream;
            this.id = id;
        }

        public void Dispose() => stream?.Unsubscribe(id);
    }

    private sealed class Subscription(EventStream<T> stream, long id) : IDisposable
    {
        private EventStream<T>? owner = stream;

        public void Dispose()
        {
            owner?.Unsubscribe(id);
            owner = null;
        }
    }
}
