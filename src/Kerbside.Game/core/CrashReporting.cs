using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// The desktop's crash reporting: an unhandled fault is written with its stack to "crash.log" in the
/// data folder (and the engine log), so that a player can send it to us. Started once per launch.
/// </summary>
public static class CrashReporting
{
    private static bool _started;

    public static void Start(string? dataFolder)
    {
        if (_started)
        {
            return;
        }
        _started = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var text = $"{DateTime.Now:O} unhandled fault: {e.ExceptionObject}";
            Log.Error(text);
            if (dataFolder is null)
            {
                return;
            }
            try
            {
                File.AppendAllText(Path.Combine(dataFolder, "crash.log"), text + System.Environment.NewLine);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
        Log.Info("crash reporting started");
    }
}
