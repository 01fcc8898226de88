/*
 * Checks which log outputs receive a message, judged by severity, priority and the category
 * derived from the calling type and method. A typical test creates a HeadlessHost, adds
 * TestOutputConfig objects through the static Log, logs, and compares what the capturing output
 * recorded with host.Log.Entries, the engine console. Because the logger is reached through static
 * state, the host comes first, and the expected counts rely on it starting with just the built-in
 * configuration. The small types in the A.B namespace act as callers with known category names,
 * and SwitchingLoader supplies a config through the loader route instead of Log.AddConfig.
 */
using Haltrun.Engine;
using Velquen;
using Velquen.FilteredLogger;

namespace Haltrun.Game.Tests.Foundation
{
    public class LoggerTests
    {
        /// <summary>
        /// Matches by reference, so an equal but separate config is not found. Single throws when
        /// the config is not loaded or is loaded twice, and the cast needs a config whose provider
        /// yields a CaptureOutput.
        /// </summary>
        private static CaptureOutput OutputOf(ILoggerOutputConfig config)
            => (CaptureOutput)Log.Logger!.OutputConfigurations.Single(oc => ReferenceEquals(oc.config, config)).output;

        [Fact]
        public void WithoutLoadersEverySeverityGoesToTheEngineConsole()
        {
            using var host = new HeadlessHost();
            // A loader left registered by another test would add its own config and upset the
            // counts, which is why the loader test unregisters in a finally block.
            Assert.Empty(LoggerOutputConfigLoaders.Kinds);
            Log.Warning("careful");
            Log.Info("note");
            Log.Error("broken");
            Assert.Equal(new[] { (LogType.Warning, "careful"), (LogType.Info, "note"), (LogType.Error, "broken") },
                host.Log.Entries.Select(e => (e.Type, e.Message)));
            Assert.True(Log.CanDisplayLog(Severity.Info));
            Assert.True(Log.CanDisplayLog(Severity.Warning));
            Assert.True(Log.CanDisplayLog(Severity.Error));
            Assert.True(Log.AutogenerateCategories);
        }

        [Fact]
        public void TheLongestMatchingCategoryDecides()
        {
            using var host = new HeadlessHost();
            // The shorter category is listed first on purpose: the outcome must depend on match
            // length, not on the order in the config.
            var config = new TestOutputConfig(categories: new[]
            {
                new CategoryConfig("A.B", minimumPriority: 5),
                new CategoryConfig("A.B.Cache", minimumPriority: 0),
            });
            Log.AddConfig(config);
            var output = OutputOf(config);
            // Sorted longest first, the reverse of the order given, so the more specific A.B.Cache
            // stands ahead of A.B.
            Assert.Equal(new[] { "A.B.Cache", "A.B" }, Log.Logger!.OutputConfigurations[^1].sortedCategories.Select(c => c.category));

            // A.B.Cache.Load matches A.B.Cache, whose floor is 0, and passes. A.B.Other.Run
            // matches just A.B, whose floor is 5: priority 0 is dropped, while 5 passes because
            // the floor is inclusive.
            A.B.Cache.Load("from cache");
            A.B.Other.Run("from other", 0);
            A.B.Other.Run("important", 5);
            Assert.Equal(new[] { "from cache", "important" }, output.Messages.Select(m => m.Text));
            // The built-in console has no categories and takes all three.
            Assert.Equal(3, host.Log.Entries.Count);
        }

        [Fact]
        public void GenericCallersAreNamedWithoutTheirAritySuffix()
        {
            using var host = new HeadlessHost();
            // The runtime names the generic type Repo`1, so this category matches only if the
            // suffix is stripped from the caller's name. Were it kept, "hidden" would reach the
            // output, since Severity.None rejects nothing but what its category matches.
            var config = new TestOutputConfig(categories: new CategoryConfig("A.B.Repo.Get", Severity.None));
            Log.AddConfig(config);
            A.B.Repo<int>.Get("hidden");
            A.B.Cache.Load("shown");
            Assert.Equal(new[] { "shown" }, OutputOf(config).Messages.Select(m => m.Text));
        }

        [Fact]
        public void CategoriesAreNotReadWhenAutogenerationIsOff()
        {
            using var host = new HeadlessHost();
            var config = new TestOutputConfig(categories: new CategoryConfig("A.B", Severity.None));
            Log.AddConfig(config);
            // With this off, a message carries no categories, so the A.B entry that rejects
            // everything has nothing to match and the message passes. The same call is rejected
            // once the flag is on again, which shows that the flag is read per message.
            Log.AutogenerateCategories = false;
            A.B.Cache.Load("no categories, accepted");
            Log.AutogenerateCategories = true;
            A.B.Cache.Load("rejected");
            Assert.Equal(new[] { "no categories, accepted" }, OutputOf(config).Messages.Select(m => m.Text));
        }

        [Fact]
        public void AddingTheSameConfigTwiceWarnsOnce()
        {
            using var host = new HeadlessHost();
            var config = new TestOutputConfig();
            Log.AddConfig(config);
            Log.AddConfig(config);
            // Two means the built-in configuration plus this one; the second AddConfig appended
            // nothing.
            Assert.Equal(2, Log.Logger!.OutputConfigurations.Count);
            Assert.Equal(1, host.Log.Count(LogType.Warning, "You are trying to load already loaded config."));
            Assert.Single(host.Log.Entries);
            // The warning went through the logger, so the loaded config saw it too.
            Assert.Equal("You are trying to load already loaded config.", Assert.Single(OutputOf(config).Messages).Text);
        }

        [Fact]
        public void DisablingTheBuiltInOutputRemovesItUntilTheLastSuchConfigGoes()
        {
            using var host = new HeadlessHost();
            var logger = Log.Logger!;
            // Held before any config is added, because the list no longer contains it while a
            // quiet config is loaded and the later checks need its identity.
            var builtIn = logger.BuiltInOutputConfiguration;
            var quiet1 = new TestOutputConfig(disableBuiltIn: true);
            var plain = new TestOutputConfig(typeof(OtherCaptureOutput));
            var quiet2 = new TestOutputConfig(disableBuiltIn: true);

            Log.AddConfig(quiet1);
            Log.AddConfig(plain);
            Log.AddConfig(quiet2);
            Assert.DoesNotContain(builtIn, logger.OutputConfigurations);
            // The default is a config that disables the built-in output, here the first one
            // loaded.
            Assert.Same(quiet1, logger.DefaultOutputConfiguration.config);
            Log.Info("nothing on the console");
            Assert.Empty(host.Log.Entries);
            // quiet1 and quiet2 name the same provider, so they share one output.
            Assert.Equal(2, OutputOf(quiet1).Messages.Count);

            Log.RemoveConfig(quiet1);
            Assert.DoesNotContain(builtIn, logger.OutputConfigurations);
            // After quiet1 goes, plain was loaded before quiet2, yet quiet2 becomes the default:
            // plain does not disable the built-in output and so is passed over.
            Assert.Same(quiet2, logger.DefaultOutputConfiguration.config);

            Log.RemoveConfig(quiet2);
            // The built-in configuration returns at the end of the list, behind plain, so its
            // position is not a fixed index.
            Assert.Equal(new object[] { plain, builtIn.config }, logger.OutputConfigurations.Select(oc => (object)oc.config));
            Assert.Same(builtIn, logger.DefaultOutputConfiguration);
            Log.Warning("back on the console");
            Assert.Equal(1, host.Log.Count(LogType.Warning, "back on the console"));
        }

        [Fact]
        public void BuildersRunOnlyForOutputsThatAccept()
        {
            using var host = new HeadlessHost();
            // Disabling the built-in output matters here: the console accepts every severity and
            // would run the builders itself.
            Log.AddConfig(new TestOutputConfig(filter: Severity.Error, disableBuiltIn: true));
            // The category is a prefix of this test class's own full name, so the calls below
            // match it and are held to errors.
            Log.AddConfig(new TestOutputConfig(typeof(OtherCaptureOutput), categories: new CategoryConfig("Haltrun", Severity.Error)));
            int calls = 0;
            Log.Info(() => { calls++; return "built"; });
            Log.Warning(() => { calls++; return "built"; }, 3u);
            Assert.Equal(0, calls);
            Assert.False(Log.CanDisplayLog(Severity.Info));

            // Both outputs accept an error and each runs the builder for itself, so a builder with
            // side effects repeats them.
            Log.Error(() => { calls++; return "built"; });
            Assert.Equal(2, calls); // once per accepting output
        }

        [Fact]
        public void DuplicateCategoriesAreReportedAndTheFirstKept()
        {
            using var host = new HeadlessHost();
            var first = new CategoryConfig("X.Y", minimumPriority: 1);
            var config = new TestOutputConfig(categories: new[]
            {
                new CategoryConfig("X"), first, new CategoryConfig("X"), new CategoryConfig("X.Y", minimumPriority: 9), new CategoryConfig("Z"),
            });
            Log.AddConfig(config);
            // The names are listed in sorted order, longest first, so X.Y precedes X although X
            // comes first in the config. The separator is a plain line feed on every platform.
            string expected = "Output config 'Haltrun.Game.Tests.Foundation.TestOutputConfig' contains duplicate categories:\nX.Y\nX\n"
                + "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.";
            Assert.Equal(1, host.Log.Count(LogType.Warning, expected));
            var kept = Log.Logger!.OutputConfigurations[^1].sortedCategories;
            // X and Z have equal length and keep the order in which they were given.
            Assert.Equal(new[] { "X.Y", "X", "Z" }, kept.Select(c => c.category));
            // Identity shows which X.Y survived: the one with priority 1, not the later one with
            // 9.
            Assert.Same(first, kept[0]);
        }

        [Fact]
        public void CanDisplayLogForAConfigAppliesItsPriorityFloor()
        {
            using var host = new HeadlessHost();
            var config = new TestOutputConfig(categories: new CategoryConfig("Haltrun", minimumPriority: 4));
            Log.AddConfig(config);
            // The caller's name starts with Haltrun, so the floor of 4 applies: 3 is refused and 4
            // is accepted.
            Assert.False(Log.CanDisplayLog(config, 3, Severity.Info));
            Assert.True(Log.CanDisplayLog(config, 4, Severity.Info));
            // A config that was never added yields true even with a filter of None, so true alone
            // does not mean that a message would be delivered.
            Assert.True(Log.CanDisplayLog(new TestOutputConfig(filter: Severity.None), Severity.Info)); // not loaded

            // The array is passed by reference and comes back filled with the caller's categories,
            // running from the outermost namespace to the full type and method name. Renaming this
            // test method therefore changes the last expected value.
            var categories = Array.Empty<string>();
            Assert.False(Log.Logger!.CanDisplayLog(config, 0, Severity.Info, ref categories));
            Assert.Equal("Haltrun", categories[0]);
            Assert.Equal("Haltrun.Game.Tests.Foundation.LoggerTests.CanDisplayLogForAConfigAppliesItsPriorityFloor", categories[^1]);
        }

        [Fact]
        public void LoadersFeedTheLoggerAndReplaceTheirConfigs()
        {
            using var host = new HeadlessHost();
            LoggerOutputConfigLoaders.Register<SwitchingLoader>();
            try
            {
                var logger = Log.Logger!;
                // Read after Log.Logger, because the loader's Load runs while the logger is being
                // constructed.
                var loader = SwitchingLoader.Last!;
                Assert.False(loader.SawLoggerDuringLoad);
                Assert.True(logger.AutogenerateCategories);
                Assert.Same(loader.Current, logger.OutputConfigurations[^1].config);

                var replacement = new TestOutputConfig(typeof(OtherCaptureOutput));
                // Set before Replace: the setter raises no event, so the change notice from
                // Replace is what makes the logger read the flag again.
                loader.Autogenerate = false;
                loader.Replace(replacement);
                // The old config is gone and the new one takes its place after the built-in one;
                // nothing else is left in the list.
                Assert.Equal(new[] { logger.BuiltInOutputConfiguration.config, replacement }, logger.OutputConfigurations.Select(oc => oc.config));
                Assert.False(logger.AutogenerateCategories);
            }
            finally { LoggerOutputConfigLoaders.Unregister(typeof(SwitchingLoader)); }
        }

        [Fact]
        public void MessageArgsFormatOnlyTheArgumentsTheyCarry()
        {
            // With no arguments the text is returned as it is, so braces in a plain message are
            // harmless; string.Format would throw on this one.
            Assert.Equal("a {0}", new MessageArgs("a {0}").GetMessage());
            Assert.Equal("1", new MessageArgs("{0}", 1).GetMessage());
            Assert.Equal("1-2", new MessageArgs("{0}-{1}", 1, 2).GetMessage());
            Assert.Equal("1-2-3", new MessageArgs("{0}-{1}-{2}", 1, 2, 3).GetMessage());
            Assert.Equal("1-2-3-4", new MessageArgs("{0}-{1}-{2}-{3}", new object?[] { 1, 2, 3, 4 }).GetMessage());
            // The array form stores 32767 whatever the length, one element here, so argsCount is
            // not a usable count in that case.
            Assert.Equal((short)32767, new MessageArgs("{0}", new object?[] { 1 }).argsCount);
        }

        [Fact]
        public void SeverityFilterHelpers()
        {
            // The flags stand for information, warning and error in that order, so true, false,
            // true gives Info | Error.
            Assert.Equal(Severity.Info | Severity.Error, CategoryConfig.EvaluateSeverityFilter(true, false, true));
            Assert.Equal(Severity.Warning, CategoryConfig.EvaluateSeverityFilter(new[] { false, true, false }));
            Assert.Throws<ArgumentException>(() => CategoryConfig.EvaluateSeverityFilter(new[] { true }));
            // The default filter has each bit below the sign bit set, so it lets every severity
            // through.
            Assert.Equal((Severity)int.MaxValue, new CategoryConfig().logTypeFilter);
        }

        [Fact]
        public void AnOutputProviderThatIsNoOutputIsRefusedByName()
        {
            using var host = new HeadlessHost();
            // The type is checked when the config is added, not at the first message, and the
            // error names both the provider and the config so the faulty entry can be traced.
            var e = Assert.Throws<ArgumentException>(() => Log.AddConfig(new TestOutputConfig(typeof(string))));
            Assert.Contains("System.String", e.Message);
            Assert.Contains(nameof(TestOutputConfig), e.Message);
        }
    }

    /// <summary>A loader whose config can be swapped; it also logs from inside the logger's construction.</summary>
    public sealed class SwitchingLoader : ILoggerOutputConfigLoader
    {
        /// <summary>
        /// The loader is registered by type, so the test never holds the instance; the constructor
        /// leaves it here, and a later construction overwrites it.
        /// </summary>
        public static SwitchingLoader? Last;

        public SwitchingLoader() => Last = this;

        public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

        public bool Autogenerate { get; set; } = true;

        public bool AutogenerateCategories => Autogenerate;

        public ILoggerOutputConfig Current { get; private set; } = new TestOutputConfig();

        public bool SawLoggerDuringLoad { get; private set; }

        public ILoggerOutputConfig? Load()
        {
            // Code running during construction finds no logger and must not recurse.
            SawLoggerDuringLoad = Log.IsCreated || Log.Logger is not null;
            Log.Info("dropped");
            return Current;
        }

        public void Replace(ILoggerOutputConfig next)
        {
            // Current is switched before the event is raised, so a handler that reads it sees the
            // new config. The event passes the new config first, then the old.
            var old = Current;
            Current = next;
            LoggerOutputConfigChangedFrom?.Invoke(next, old);
        }
    }
}

namespace A.B
{
    using System.Runtime.CompilerServices;

    public static class Cache
    {
        /// <summary>
        /// The logger takes the category from the calling method. If this were inlined, that method
        /// would be the test itself and the A.B categories would not match.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Load(string text) => Log.Info(text);
    }

    public static class Other
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Run(string text, uint priority) => Log.Info(text, priority);
    }

    public static class Repo<T>
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Get(string text) => Log.Info(text);
    }
}
