using Kerbside.Desktop.Hosting;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop;

public static class Program
{
    /// <summary>Exit code of a run that stopped on an unexpected fault (the log has the details).</summary>
    public const int Crashed = 1;

    /// <summary>Exit code of a copy started on a data folder that another running copy uses.</summary>
    public const int AlreadyRunning = 3;

    public static int Main(string[] args)
    {
        // The launch is one game: everything started from here (the window, the workers that make
        // sounds and read the catalogues) plays in this session.
        GameSession.Begin();
        if (SoundExport.TryRun(args, Console.Out, Console.Error) is { } exported)
        {
            return exported;
        }
        LaunchAhead.Begin(args);
        var parse = LaunchCommand.Parse(args, Console.Out, Console.Error);
        if (parse.Options is not { } parsed)
        {
            return parse.ExitCode;
        }
        var (options, replay, refused) = ReplayHosting.Prepare(parsed, Console.Error);
        if (refused is { } code)
        {
            return code;
        }
        try
        {
            if (options.TemporaryDataDir && replay is null)
            {
                options = options with { DataDir = TemporaryDataFolder.Make(options.BenchSeconds is null ? TemporaryDataFolder.AutoParkPrefix : TemporaryDataFolder.BenchPrefix) };
            }
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"kerbside: cannot use the data folder '{options.DataDir}': {e.Message}");
            return LaunchCommand.BadArguments;
        }
        // Before the log: a second copy must not put the running copy's log aside.
        var folderLock = DataFolderLock.TryTake(options.DataDir);
        if (folderLock is null)
        {
            // a player who starts the game again wants the one that runs: its window comes to the front (through the
            // X server: only where the look for a display found one)
            var raised = !options.Headless && LaunchAhead.DisplayProblem() is null && WindowForward.TryRaise(options.DataDir);
            Console.Error.WriteLine($"kerbside: the game is already running on the data folder '{options.DataDir}' (one copy per folder keeps the progress whole){(raised ? "; its window is brought to the front" : "")}");
            return AlreadyRunning;
        }
        try
        {
            if (CheckScreenshot(options.Screenshot) is { } badShot)
            {
                Console.Error.WriteLine($"kerbside: {badShot} (see --help)");
                return LaunchCommand.BadArguments;
            }
            Log.OpenFile(Path.Combine(options.DataDir, "kerbside.log"));
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Kerbside.Game.Ui.VersionInfo.Current.Title} launched at {System.Diagnostics.Process.GetCurrentProcess().StartTime:HH:mm:ss.fff}"));
            return options.Headless ? HeadlessRun.Run(options, Console.Out, replay) : WindowRun.Run(options, replay);
        }
        catch (Exception e)
        {
            // The details go to crash.log first, so that the one line can say where they are.
            var console = Log.ToConsole;
            Log.ToConsole = false;
            var crashLog = Kerbside.Game.Core.CrashReporting.Record(options.DataDir, e.ToString());
            Log.ToConsole = console;
            var where = crashLog ?? Log.FilePath;
            Fail($"kerbside stopped on a fault: {e.Message} ({(where is null ? "no details could be written to the data folder" : $"details in {where}")})");
            return Crashed;
        }
        finally
        {
            Log.CloseFile();
            folderLock.Dispose();
            if (options.TemporaryDataDir)
            {
                RemoveTemporaryDataDir(options.DataDir);
            }
        }
    }

    /// <summary>
    /// Whether a screenshot can be written where it was asked for, tried before the run rather than after
    /// it: its folder is made and a file is put there and taken away again. None when it can.
    /// </summary>
    internal static string? CheckScreenshot(string? path)
    {
        if (path is null)
        {
            return null;
        }
        var existed = File.Exists(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed)
            {
                File.Delete(path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--screenshot: '{path}' cannot be written: {e.Message}";
        }
    }

    private static void RemoveTemporaryDataDir(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kerbside: could not remove the throw-away data folder '{path}': {e.Message}");
        }
    }

    /// <summary>One line for the player on the error stream, and the same line in the log file.</summary>
    internal static void Fail(string message)
    {
        Console.Error.WriteLine(message);
        var console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Error(message);
        Log.ToConsole = console;
    }
}
