using System.Diagnostics;

namespace RoboShift.Campaigns;

/// <summary>Starts the built game (RoboShift.dll, copied beside this tool) as a child process.</summary>
public static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "RoboShift.dll");

    public static Process Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(psi) ?? throw new InvalidOperationException("the game could not be started");
    }

    /// <summary>Runs the game to its end and returns its exit code and standard output.</summary>
    public static (int Code, string Output, string Errors) Run(IEnumerable<string> args, int timeoutMs = 600_000)
    {
        using var p = Start(args);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            return (-1, output.Result, "timed out\n" + errors.Result);
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
