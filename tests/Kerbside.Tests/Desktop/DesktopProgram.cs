using System.Diagnostics;

namespace Kerbside.Tests.Desktop;

/// <summary>Starts the built desktop program as a child process, as a player would, and waits for it.</summary>
internal static class DesktopProgram
{
    internal sealed record Run(int ExitCode, string Output, string Error)
    {
        /// <summary>raylib reports some faults (a lost display) on the output stream: both streams together.</summary>
        public string AllText => Error + Output;

        public bool LostDisplay =>
            AllText.Contains("Failed to open display", StringComparison.Ordinal) || AllText.Contains("Failed to initialize GLFW", StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the program with <paramref name="args"/>. With <paramref name="retryLostDisplay"/>, a run whose window
    /// could not reach the display server (a shared X server restarting under it) is tried again, twice at most,
    /// as that says nothing about the game.
    /// </summary>
    public static async Task<Run> RunAsync(
        IReadOnlyList<string> args, TimeSpan? timeout = null, bool withoutDisplay = false, bool retryLostDisplay = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        for (var attempt = 1; ; attempt++)
        {
            var run = await RunOnce(args, timeout ?? TimeSpan.FromMinutes(2), withoutDisplay, environment);
            if (!retryLostDisplay || run.ExitCode == 0 || attempt == 3 || !run.LostDisplay)
            {
                return run;
            }
        }
    }

    private static async Task<Run> RunOnce(IReadOnlyList<string> args, TimeSpan timeout, bool withoutDisplay, IReadOnlyDictionary<string, string>? environment)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kerbside.dll");
        Assert.True(File.Exists(program), $"the desktop program is not next to the tests: {program}");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        cancel.CancelAfter(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within {timeout.TotalSeconds:0} s");
        }
        return new Run(process.ExitCode, await output, await error);
    }
}
