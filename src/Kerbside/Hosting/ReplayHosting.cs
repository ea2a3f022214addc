using Kerbside.Desktop.Platform;
using Kerbside.Engine;
using Kerbside.Engine.Storage;
using Kerbside.Game.Replays;
using Kerbside.Game.Ui;

namespace Kerbside.Desktop.Hosting;

/// <summary>The command line's --record and --replay: preparing a launch for them and telling how they went.</summary>
internal static class ReplayHosting
{
    /// <summary>Exit code of a replay that cannot be played (damaged, from another version).</summary>
    public const int ReplayRefused = 4;

    /// <summary>Exit code of a replay whose run parted ways with the recording.</summary>
    public const int ReplayDiverged = 3;

    public static string GameVersion => VersionInfo.Current.buildCount;

    /// <summary>
    /// For a replay: reads it (a bad one ends here with one line) and sets the launch up as it was recorded, in a
    /// throw-away data folder that holds the recorded save game (made inside the --data-dir when one is given,
    /// else in the system's temporary folder). For a recording: fixes the seed it will store.
    /// </summary>
    public static (LaunchOptions Options, ReplayFile? Replay, int? ExitCode) Prepare(LaunchOptions options, TextWriter error)
    {
        if (options.Replay is not { } path)
        {
            return (options.Record is not null ? options with { Seed = options.Seed ?? Environment.TickCount } : options, null, null);
        }
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path, GameVersion);
        }
        catch (ReplayException e)
        {
            error.WriteLine($"kerbside: {e.Message}");
            return (options, null, ReplayRefused);
        }
        string folder;
        string? settings = null;
        try
        {
            folder = TemporaryDataFolder.Make(TemporaryDataFolder.ReplayPrefix, options.DataDirGiven ? options.DataDir : null);
            if (file.SaveGame.Length > 0)
            {
                File.WriteAllBytes(Path.Combine(folder, "GameSave.dat"), file.SaveGame);
            }
            if (file.Settings.Length > 0)
            {
                settings = Path.Combine(folder, "replay-settings.json");
                File.WriteAllText(settings, file.Settings);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"kerbside: the replay's data folder cannot be made: {e.Message}");
            return (options, null, LaunchCommand.BadArguments);
        }
        return (options with
        {
            Seed = file.Seed,
            Level = file.Level > 0 ? file.Level : null,
            DataDir = folder,
            TemporaryDataDir = true,
            SettingsFile = settings,
        }, file, null);
    }

    /// <summary>A new recording of this launch: what it starts from, read before the game touches the save.</summary>
    public static ReplayFile NewRecording(LaunchOptions options)
    {
        var save = Path.Combine(options.DataDir, "GameSave.dat");
        return new ReplayFile
        {
            GameVersion = GameVersion,
            Seed = options.Seed ?? 0,
            Level = options.Level ?? 0,
            StartTicks = DateTime.Now.Ticks,
            // both read within their bounds: the settings file was looked at on the command line, and a save grown
            // huge starts the recording from a new game, as the game itself will put that file aside
            Settings = options.SettingsFile is { } s ? BoundedFile.ReadAllText(s, Kerbside.Game.Services.BraskKit.MaxRemoteSettingsBytes, "remote settings") : "",
            SaveGame = ReadSave(save),
        };
    }

    private static byte[] ReadSave(string path)
    {
        try
        {
            return File.Exists(path) ? BoundedFile.ReadAllBytes(path, ReplayFile.MaxSaveBytes, "a save") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Hooks the recorder or the player to the game; the platform's clock follows the replay's frames.</summary>
    public static ReplaySession? Attach(App app, DesktopPlatform platform, LaunchOptions options, ReplayFile? replay)
    {
        ReplaySession? session = null;
        if (replay is not null)
        {
            var player = new ReplayPlayer(app, replay);
            app.Input.Source = player;
            session = player;
        }
        else if (options.Record is { } path)
        {
            session = new ReplayRecorder(app, path, NewRecording(options));
        }
        if (session is not null)
        {
            platform.Clock = () => session.Now;
        }
        return session;
    }

    /// <summary>The replay has nothing more to play (every frame played, or the run parted ways).</summary>
    public static bool Over(ReplaySession? session) => session is ReplayPlayer { Done: true } or ReplayPlayer { DivergedAt: not null };

    /// <summary>Ends the session: writes the recording, or tells how the playback went. Returns the exit code.</summary>
    public static int Finish(ReplaySession? session, ReplayEnding ending, TextWriter output, TextWriter error)
    {
        switch (session)
        {
            case ReplayRecorder recorder:
                try
                {
                    recorder.Finish(ending);
                    output.WriteLine($"replay: {recorder.File.FrameCount} frames recorded into {recorder.Path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"kerbside: the replay could not be written: {e.Message}");
                    return Program.Crashed;
                }
                return 0;
            case ReplayPlayer player when player.DivergedAt is { } frame:
                error.WriteLine($"kerbside: the replay parts ways at frame {frame} of {player.File.FrameCount}: the game now plays it differently");
                return ReplayDiverged;
            case ReplayPlayer player when !player.Done:
                error.WriteLine($"kerbside: the replay stopped at frame {Math.Max(0, player.Frame)} of {player.File.FrameCount}, before its end");
                return 0;
            case ReplayPlayer player:
                output.WriteLine($"replay: {player.File.FrameCount} frames played the same, {player.CheckpointsMatched} checkpoints matched");
                return 0;
            default:
                return 0;
        }
    }
}
