namespace Kerbside.Desktop.Hosting;

/// <summary>
/// The look for a display (<see cref="DisplayCheck"/>: it opens and closes a connection to the X server, a hundredth
/// of a second), started on a worker before a windowed launch reads its command line, so that it is done by the time
/// the window is to be opened instead of being one more step before it. A launch that turns out to want no window
/// leaves it unused.
/// </summary>
internal static class LaunchAhead
{
    private static Task<string?>? _display;

    /// <summary>Starts the look, unless the arguments plainly ask for no window (a headless run, help, the version).</summary>
    public static void Begin(IReadOnlyList<string> args)
    {
        if (!args.Any(NoWindow))
        {
            _display = Task.Run(() => DisplayCheck.FindProblem());
        }
    }

    /// <summary>Why no window can be opened here, or none: the look begun ahead, or one made now.</summary>
    public static string? DisplayProblem() =>
        Interlocked.Exchange(ref _display, null) is { } ahead ? ahead.GetAwaiter().GetResult() : DisplayCheck.FindProblem();

    private static bool NoWindow(string arg) =>
        arg.StartsWith("--headless", StringComparison.Ordinal) || arg is "--help" or "-h" or "-?" or "/h" or "/?" or "--version";
}
