/*
 * Checks that NamedMessages.Send finds an object by name, calls the method of the given name on
 * its components, and returns whether anything handled the message. Two component types with a
 * shared method name show that delivery does not stop at the first match.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Core;

public class NamedMessagesTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string?> Got = new();
        public void Answer(string value) => Got.Add(value);
        /// <summary>
        /// Private and without a parameter: Send must still find it and leave out the argument it
        /// was given.
        /// </summary>
        private void Ping() => Got.Add("ping");
    }

    private sealed class Other : Behaviour
    {
        public int Count;
        public void Answer(string value) => Count++;
    }

    [Fact]
    public void AMessageReachesEveryHandlerOfThatNameOnTheNamedObject()
    {
        using var host = new HeadlessHost();
        Receiver r = null!;
        Other o = null!;
        host.Build(() =>
        {
            var go = new GameObject("Target");
            r = go.AddComponent<Receiver>();
            o = go.AddComponent<Other>();
        });
        Assert.True(NamedMessages.Send("Target", "Answer", "42"));
        Assert.True(NamedMessages.Send("Target", "Ping", "ignored"));
        Assert.Equal(new[] { "42", "ping" }, r.Got);
        Assert.Equal(1, o.Count);
    }

    [Fact]
    public void AMissingObjectOrHandlerIsAWarningNotACrash()
    {
        using var host = new HeadlessHost();
        host.Build(() => new GameObject("Target").AddComponent<Receiver>());
        Assert.False(NamedMessages.Send("Nobody", "Answer", "x"));
        Assert.False(NamedMessages.Send("Target", "Missing", "x"));
        // Both failures, no such object and no such method, return false and log one warning each
        // with this prefix.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("NamedMessages :: Send ::")));
    }
}
