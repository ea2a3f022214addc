using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>
/// The desktop's crash reporting: a fault that stops the game is written with its stack to "crash.log"
/// in the data folder (and the engine log), so that a player can send it to us. Started once per launch.
/// </summary>
public static class CrashReporting
{
    public const string FileName = "crash.log";

    private static bool _started { get => Held._started; set => Held._started = value; }

    public static void Start(string? dataFolder)
    {
        if (_started)
        {
            return;
        }
        _started = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Record(dataFolder, e.ExceptionObject.ToString() ?? "an unknown fault");
        Log.Info("crash reporting started");
    }

    /// <summary>
    /// Adds one fault with its details to crash.log (and the log). Returns the file's path, or none when
    /// there is no data folder or the file could not be written (a full disk): this never throws.
    /// </summary>
    public static string? Record(string? dataFolder, string details)
    {
        var text = $"{DateTime.Now:O} unhandled fault: {details}";
        Log.Error(text);
        if (dataFolder is null)
        {
            return null;
        }
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            File.AppendAllText(path, text + System.Environment.NewLine);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What CrashReporting keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool _started;
    }
}
