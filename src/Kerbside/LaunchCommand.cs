using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Kerbside.Game.Dev;
using Kerbside.Game.Ui;

namespace Kerbside.Desktop;

/// <summary>What the player (or a script) asked for on the command line, checked.</summary>
public sealed record LaunchOptions
{
    public const int DefaultHeadlessFrames = 600;

    /// <summary>No window and no sound: the game on the manual clock, as fast as it goes.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; none runs until the window closes (headless: 600).</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file that receives the last drawn frame.</summary>
    public string? Screenshot { get; init; }

    public int? Seed { get; init; }

    /// <summary>
    /// The per-user folder for saves, settings and the log; for a throw-away one (<see cref="TemporaryDataDir"/>) the
    /// folder it is made in, until the launch makes it.
    /// </summary>
    public string DataDir { get; init; } = LaunchCommand.DefaultDataDir;

    /// <summary>The folder was given with --data-dir (a replay then keeps its throw-away folder inside it).</summary>
    public bool DataDirGiven { get; init; }

    /// <summary>A JSON text of remote game settings.</summary>
    public string? SettingsFile { get; init; }

    public int? Level { get; init; }

    /// <summary>A screen to put on show for a screenshot (a hidden option for the window smoke tests).</summary>
    public string? Screen { get; init; }

    /// <summary>Line up every car model instead of starting the game (a hidden option for screenshots).</summary>
    public bool Showroom { get; init; }

    /// <summary>Play every driving effect on a stage instead of starting the game (a hidden option for screenshots).</summary>
    public bool EffectsDemo { get; init; }

    /// <summary>Cars handed to the player as a won card reward would (a hidden developer option for the garage).</summary>
    public string[]? GiveCars { get; init; }

    /// <summary>
    /// Quit (taking the screenshot) as soon as the main menu takes input, printing the time from launch
    /// (a hidden option for the window smoke test and for measuring the start).
    /// </summary>
    public bool UntilMenu { get; init; }

    /// <summary>
    /// Quit (taking the screenshot) once this is on show and has stood for a moment: a screen's name, or one of the
    /// overlays the game names (a hidden option for the picture tests, with --screen).
    /// </summary>
    public string? UntilShown { get; init; }

    /// <summary>A file that receives a replay of this launch's play.</summary>
    public string? Record { get; init; }

    /// <summary>A replay file to play back (its seed, level, deck and settings replace the launch's own).</summary>
    public string? Replay { get; init; }

    /// <summary>Let the self-playing bot play run after run, in the window or headless.</summary>
    public bool AutoPark { get; init; }

    /// <summary>Days the game's clock runs ahead of the system's (a hidden option to see the daily missions change).</summary>
    public int DaysAhead { get; init; }

    /// <summary>The window's size for a picture, in place of the portrait one fitted to the monitor (a hidden option for screenshots in landscape).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>
    /// Seconds of a self-playing bench run in a 720×1280 window, unthrottled, that ends by printing frame-time
    /// percentiles and draw calls; none for a normal run.
    /// </summary>
    public int? BenchSeconds { get; init; }

    public const int DefaultBenchSeconds = 120;

    /// <summary>
    /// The data folder is a throw-away one made for this run, with a new name no one can guess (a bench or bot run
    /// without --data-dir: the bot's runs must never touch the player's save; a replay); it is removed at the end.
    /// </summary>
    public bool TemporaryDataDir { get; init; }

    /// <summary>Show the development panel's button on the main menu, as a Debug build does (a hidden option for testers).</summary>
    public bool Dev { get; init; }

    /// <summary>The language the game speaks instead of the system's (a hidden option for screenshots and translators).</summary>
    public string? Language { get; init; }

    /// <summary>The level a bench run plays when none is given: far past the last tuned level, the busiest street.</summary>
    public const int DefaultBenchLevel = 32;
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code (help shown, bad value).</summary>
public readonly record struct LaunchParse(LaunchOptions? Options, int ExitCode);

/// <summary>The program's command line.</summary>
public static class LaunchCommand
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int BadArguments = 2;

    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Kerbside");

    /// <summary>
    /// Reads the arguments. Help goes to <paramref name="output"/> (exit code 0); the first thing wrong goes to
    /// <paramref name="error"/> as one line (exit code <see cref="BadArguments"/>).
    /// </summary>
    public static LaunchParse Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound on the game's own clock, then print frame figures" };
        var frames = new Option<int?>("--frames") { Description = $"Quit after N frames (headless default: {LaunchOptions.DefaultHeadlessFrames})", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames", 1) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as a PNG file", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, for a repeatable run", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed", int.MinValue) };
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder for saves, settings and the log (default: {DefaultDataDir})", HelpName = "DIR" };
        var settings = new Option<string?>("--settings") { Description = "A JSON file of remote game settings to use instead of the defaults", HelpName = "FILE" };
        var level = new Option<int?>("--level") { Description = "Start at level N", HelpName = "N", CustomParser = r => WholeNumber(r, "--level", 1, Kerbside.Game.Core.Var.MaxLevel) };
        var screen = new Option<string?>("--screen") { Description = "Put one screen on show (for screenshots)", HelpName = "NAME", Hidden = true };
        var showroom = new Option<bool>("--showroom") { Description = "Line up every car model for a screenshot", Hidden = true };
        var effectsDemo = new Option<bool>("--effects-demo") { Description = "Play every driving effect on a stage for a screenshot", Hidden = true };
        var giveCars = new Option<string?>("--give-cars") { Description = "Hand these cars (comma-separated names) to the player as won cards", HelpName = "NAMES", Hidden = true };
        var untilMenu = new Option<bool>("--until-menu") { Description = "Quit once the main menu takes input, printing the time from launch", Hidden = true };
        var untilShown = new Option<string?>("--until-shown") { Description = "Quit once NAME (a screen or an overlay) is on show and has stood a moment", HelpName = "NAME", Hidden = true };
        var autoPark = new Option<bool>("--autopark") { Description = "Let the self-playing bot play run after run (with --headless: as fast as the machine allows, printing every run and the totals)" };
        var dev = new Option<bool>("--dev") { Description = "Show the development panel on the main menu", Hidden = true };
        var record = new Option<string?>("--record") { Description = "Record a replay of the play into FILE (written when the program ends, also after a crash or a closed window)", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play the replay FILE back (in the window, or with --headless as fast as it goes) and check that it runs the same", HelpName = "FILE" };
        var language = new Option<string?>("--language") { Description = "Speak this language instead of the system's", HelpName = "CODE", Hidden = true };
        var daysAhead = new Option<int?>("--days-ahead") { Description = "Run the game's clock N days ahead (the daily missions change)", HelpName = "N", Hidden = true, CustomParser = r => WholeNumber(r, "--days-ahead", 0, 3660) };
        var windowSize = new Option<(int Width, int Height)?>("--window-size")
        {
            Description = "Open the window at WxH (for screenshots in landscape)",
            HelpName = "WxH",
            Hidden = true,
            CustomParser = r =>
            {
                var parts = r.Tokens.Count == 1 ? r.Tokens[0].Value.Split('x') : [];
                if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                    && w is >= 180 and <= 8192 && h is >= 180 and <= 8192)
                {
                    return (w, h);
                }
                r.AddError("--window-size needs a width and a height as WxH, like 1280x720");
                return null;
            },
        };
        var bench = new Option<int?>("--bench")
        {
            Description = $"Let the game play itself for SECONDS (default {LaunchOptions.DefaultBenchSeconds}) in a 720x1280 window as fast as it draws, then print frame times and draw calls (with --screen: that screen, its lists scrolling)",
            HelpName = "SECONDS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? LaunchOptions.DefaultBenchSeconds : WholeNumber(r, "--bench", 1),
        };
        language.Validators.Add(r =>
        {
            var code = r.GetValueOrDefault<string?>();
            var shipped = Kerbside.Game.Services.BraskKit.ShippedLanguages();
            if (code is null || !shipped.Contains(code.Replace('_', '-'), StringComparer.OrdinalIgnoreCase))
            {
                r.AddError($"--language: '{code}' is none of {string.Join(", ", shipped)}");
            }
        });
        screen.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is null || Kerbside.Game.Widgets.ScreenRegistry.FindShowcase(name) is null)
            {
                r.AddError($"--screen: '{name}' is none of {string.Join(", ", Kerbside.Game.Widgets.ScreenRegistry.ShowcaseNames)}");
            }
        });
        record.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            {
                r.AddError("--record needs a file name");
            }
            else if (Directory.Exists(path))
            {
                r.AddError($"--record: '{path}' is a folder");
            }
        });
        replay.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
            {
                r.AddError($"--replay: no such file '{path}'");
            }
        });
        screenshot.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            {
                r.AddError("--screenshot needs a file name");
            }
            else if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError($"--screenshot saves PNG images: '{path}' does not end in .png");
            }
            else if (Directory.Exists(path))
            {
                r.AddError($"--screenshot: '{path}' is a folder");
            }
        });
        dataDir.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            {
                r.AddError("--data-dir needs a folder name");
            }
            else if (File.Exists(path))
            {
                r.AddError($"--data-dir: '{path}' is a file, not a folder");
            }
        });
        settings.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
            {
                r.AddError($"--settings: no such file '{path}'");
            }
            else if (Unreadable(path, Kerbside.Game.Services.BraskKit.MaxRemoteSettingsBytes, "remote settings") is { } problem)
            {
                r.AddError($"--settings: {problem}");
            }
        });

        var root = new RootCommand("Kerbside: drift along an endless street and park in the gaps.")
        {
            headless, frames, screenshot, seed, dataDir, settings, level, record, replay, bench, screen, showroom, effectsDemo, autoPark, untilMenu, untilShown, dev, giveCars, daysAhead, windowSize, language,
        };
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window: it cannot be used with --headless");
            }
            if (r.GetValue(replay) is not null)
            {
                foreach (var (option, name) in new (Option, string)[] { (record, "--record"), (seed, "--seed"), (level, "--level"), (settings, "--settings"), (autoPark, "--autopark"), (bench, "--bench"), (giveCars, "--give-cars") })
                {
                    if (r.GetResult(option) is not null)
                    {
                        r.AddError($"--replay plays what the replay holds: it cannot be used with {name}");
                    }
                }
            }
            if (r.GetValue(headless) && r.GetResult(bench) is not null)
            {
                r.AddError("--bench measures the window: it cannot be used with --headless");
            }
        });

        var result = root.Parse(args);
        var invocation = new InvocationConfiguration { Output = output, Error = error };
        if (result.Action is HelpAction)
        {
            return new LaunchParse(null, result.Invoke(invocation));
        }
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"kerbside: {OneLine(result.Errors[0].Message)} (see --help)");
            return new LaunchParse(null, BadArguments);
        }
        if (result.Action is not null)
        {
            // --version, and any other option that only prints
            return new LaunchParse(null, result.Invoke(invocation));
        }
        var benchRun = result.GetResult(bench) is not null;
        // the bot's runs must never touch the player's save
        var temporaryData = (benchRun || result.GetValue(autoPark)) && result.GetValue(dataDir) is null;
        var options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
            Seed = result.GetValue(seed),
            // a throw-away folder is made at the launch (TemporaryDataFolder), in the system's temporary folder
            DataDir = temporaryData ? Path.GetTempPath() : Path.GetFullPath(result.GetValue(dataDir) ?? DefaultDataDir),
            DataDirGiven = result.GetValue(dataDir) is not null,
            TemporaryDataDir = temporaryData,
            SettingsFile = result.GetValue(settings) is { } file ? Path.GetFullPath(file) : null,
            Level = result.GetValue(level),
            Screen = result.GetValue(screen),
            Showroom = result.GetValue(showroom),
            EffectsDemo = result.GetValue(effectsDemo),
            AutoPark = result.GetValue(autoPark),
            Record = result.GetValue(record) is { } recordFile ? Path.GetFullPath(recordFile) : null,
            Replay = result.GetValue(replay) is { } replayFile ? Path.GetFullPath(replayFile) : null,
            GiveCars = result.GetValue(giveCars) is { } gifts
                ? gifts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                : null,
            UntilMenu = result.GetValue(untilMenu),
            UntilShown = result.GetValue(untilShown),
            Dev = result.GetValue(dev),
            DaysAhead = result.GetValue(daysAhead) ?? 0,
            WindowSize = result.GetValue(windowSize),
            Language = result.GetValue(language),
            BenchSeconds = benchRun ? result.GetValue(bench) : null,
        };
        return new LaunchParse(options, 0);
    }

    private static int? WholeNumber(ArgumentResult r, string name, int min, int max = int.MaxValue)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{name} needs a value");
            return null;
        }
        var text = r.Tokens[0].Value;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            // digits too many for any number the game keeps are still a number: say how large it may be
            var digits = text.TrimStart('+', '-');
            if (digits.Length > 0 && digits.All(char.IsAsciiDigit))
            {
                r.AddError(text.StartsWith('-') ? $"{name} must be at least {min}, not {text}" : $"{name} must be at most {max}, not {text}");
                return null;
            }
            r.AddError($"{name} needs a whole number, not '{text}'");
            return null;
        }
        if (value < min)
        {
            r.AddError($"{name} must be at least {min}, not {value}");
            return null;
        }
        if (value > max)
        {
            r.AddError($"{name} must be at most {max}, not {value}");
            return null;
        }
        return (int)value;
    }

    /// <summary>
    /// Why a file named on the command line cannot be read whole within the bound of its kind (a file grown huge,
    /// a device like /dev/zero that never ends, a file the player may not read); none when it can.
    /// </summary>
    private static string? Unreadable(string path, long maxBytes, string kind)
    {
        try
        {
            Kerbside.Engine.Storage.BoundedFile.ReadAllBytes(path, maxBytes, kind);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is Kerbside.Engine.Storage.FileTooLargeException ? e.Message : $"'{path}' cannot be read: {e.Message}";
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
}

/// <summary>--version: the game's version and when it was built, on one line.</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(VersionInfo.Current.Title);
        return 0;
    }
}
