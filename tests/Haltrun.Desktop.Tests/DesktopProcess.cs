using System.Diagnostics;

namespace Haltrun.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process, as a player's command line would.</summary>
internal static class DesktopProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Haltrun.Desktop.dll");

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("the desktop program did not exit"); }
        return (p.ExitCode, output, err.Result);
    }
}
