using System.Diagnostics;

namespace Haltrun.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process, as a player's command line would.</summary>
internal static class DesktopProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Haltrun.Desktop.dll");

    public static (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    /// <summary>As <see cref="Run(string[])"/>, with these environment variables set for the program.</summary>
    public static (int Code, string Out, string Err) Run(Dictionary<string, string>? environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("the desktop program did not exit"); }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// As <see cref="Run"/>, both streams read while the program runs and returned joined; the
    /// window tests give a run 120 s.
    /// </summary>
    public static (int Code, string Output) RunJoined(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop program did not finish within 120 s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
