/*
 * Checks the logging front end and the two built-in outputs. Reflection lists the public message
 * methods of Log, and one test calls them all with recognisable arguments and compares what a
 * CaptureOutput receives. The outputs themselves are called directly, without a logger. The logger
 * is static state renewed with each HeadlessHost, so configs must be added after the host is
 * created.
 */
using System.Reflection;
using Haltrun.Engine;
using Velquen;
using Velquen.FilteredLogger;

namespace Haltrun.Game.Tests.Foundation;

public class LogTests
{
    private static readonly string[] FormNames = { "Info", "Warning", "Error", "InfoFormat", "WarningFormat", "ErrorFormat" };

    private static List<MethodInfo> MessageForms()
        => typeof(Log).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => FormNames.Contains(m.Name)).ToList();

    [Fact]
    public void EveryMessageFormExistsOnce()
    {
        var forms = MessageForms();
        // Three plain names with 8 overloads and three format names with 16 give 24 + 48 = 72.
        // Adding or removing an overload means changing these numbers.
        Assert.Equal(72, forms.Count);
        foreach (var name in FormNames)
            Assert.Equal(name.EndsWith("Format") ? 16 : 8, forms.Count(m => m.Name == name));
        // Parameter names are part of the compared text because the routing test below picks its
        // arguments by name.
        Assert.Equal(72, forms.Select(m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.Name + ":" + p.ParameterType.Name)) + ")").Distinct().Count());
    }

    /// <summary>Calls each form with recognisable arguments and checks what reaches an output.</summary>
    [Fact]
    public void EveryMessageFormRoutesSeverityPriorityContextAndText()
    {
        using var host = new HeadlessHost();
        var config = new TestOutputConfig(disableBuiltIn: true);
        Log.AddConfig(config);
        // The logger creates the output from the config's type, so the instance is found through
        // the config reference.
        var output = (CaptureOutput)Log.Logger!.OutputConfigurations.Single(oc => ReferenceEquals(oc.config, config)).output;
        var context = new GameObject("ctx");

        foreach (var form in MessageForms())
        {
            output.Messages.Clear();
            var ps = form.GetParameters();
            var args = new object?[ps.Length];
            var formatArgs = new List<object?>();
            string? format = null;
            for (int i = 0; i < ps.Length; i++)
            {
                // The default arm covers the numbered format arguments. Their text contains the
                // position, such as "a2", so swapped arguments show up in the result.
                args[i] = ps[i].Name switch
                {
                    "message" => "plain",
                    "messageBuilder" => (Func<string>)(() => "built"),
                    "priority" => 7u,
                    "context" => context,
                    "format" => null,
                    "args" => new object?[] { "p", "q", "r", "s" },
                    _ => "a" + i,
                };
                // The exact name "args" has to be tested first, since it also starts with "arg"
                // and its array would otherwise be added as a single value.
                if (ps[i].Name == "args") formatArgs.AddRange((object?[])args[i]!);
                else if (ps[i].Name!.StartsWith("arg")) formatArgs.Add(args[i]);
            }
            // The format can be built only now, when the number of arguments is known. Two
            // arguments at positions 1 and 2 give "{0}|{1}" and the expected text "a1|a2"; the
            // array form gives "p|q|r|s".
            int formatIndex = Array.FindIndex(ps, p => p.Name == "format");
            if (formatIndex >= 0)
            {
                format = string.Join("|", formatArgs.Select((_, k) => "{" + k + "}"));
                args[formatIndex] = format;
            }
            form.Invoke(null, args);

            string label = form + "";
            var m = Assert.Single(output.Messages);
            var severity = Enum.Parse<Severity>(form.Name.Replace("Format", ""));
            Assert.True(severity == m.Severity, label);
            bool hasPriority = ps.Any(p => p.Name == "priority");
            bool hasContext = ps.Any(p => p.Name == "context");
            // A form without a priority parameter must deliver 0, so the 7 passed elsewhere cannot
            // be mistaken for a default.
            Assert.True((hasPriority ? 7u : 0u) == m.Priority, label);
            Assert.True(hasContext == m.WithContext, label);
            if (hasContext) Assert.Same(context, m.Context);
            string expectedText = formatIndex >= 0 ? string.Join("|", formatArgs) : ps[0].Name == "message" ? "plain" : "built";
            Assert.True(expectedText == m.Text, label + " gave " + m.Text);
        }
    }

    [Fact]
    public void EngineOutputAttachesTheContextAndWritesOnceWithoutOne()
    {
        using var host = new HeadlessHost();
        var output = new EngineOutput();
        var go = new GameObject("owner");
        output.Log("with", 0, Severity.Warning, go);
        output.Log("without", 0, Severity.Error, null);
        output.Log("none", 0, Severity.None, go);
        output.Log("two bits", 0, Severity.Info | Severity.Error);
        // Four calls leave two entries: neither None nor a combination of two severities is
        // written.
        Assert.Equal(new[] { (LogType.Warning, "with", (EngineObject?)go), (LogType.Error, "without", null) },
            host.Log.Entries.Select(e => (e.Type, e.Message, e.Context)));
    }

    [Fact]
    public void ConsoleOutputWritesOneLinePerMessage()
    {
        // Console.Out is shared by the whole process, so it is put back in the finally block even
        // when an assertion or a call throws.
        var saved = Console.Out;
        var writer = new StringWriter();
        try
        {
            Console.SetOut(writer);
            var output = new ConsoleOutput();
            output.Log("one", 0, Severity.Info);
            output.Log("two", 0, Severity.Error, null);
            output.Log("never", 0, Severity.None);
        }
        finally { Console.SetOut(saved); }
        Assert.Equal("one" + Environment.NewLine + "two" + Environment.NewLine, writer.ToString());
    }

    [Fact]
    public void ANewProcessStartsWithAFreshLogger()
    {
        Logger first;
        using (var host = new HeadlessHost())
        {
            first = Log.Logger!;
            Log.AddConfig(new TestOutputConfig());
        }
        using (var host = new HeadlessHost())
        {
            // The old logger is still referenced here, so the comparison is between two live
            // objects. The single configuration shows that the config added under the first host
            // is gone.
            Assert.NotSame(first, Log.Logger);
            Assert.Single(Log.Logger!.OutputConfigurations);
        }
    }
}
