using System.Globalization;
using Kerbside.Engine.Audio;
using Kerbside.Game.Sound;

namespace Kerbside.Desktop;

/// <summary>
/// The hidden `--export-sounds DIR` option: synthesises every sound of the game and writes each clip as a WAV file,
/// to listen to and to measure. It runs before the ordinary command line and opens no window.
/// </summary>
public static class SoundExport
{
    public const string Option = "--export-sounds";

    /// <summary>The exit code of the export, or none when the option was not given.</summary>
    public static int? TryRun(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var at = -1;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == Option)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            return null;
        }
        if (at + 1 >= args.Count || string.IsNullOrWhiteSpace(args[at + 1]) || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine($"kerbside: {Option} needs a folder to write the sounds into");
            return LaunchCommand.BadArguments;
        }
        var dir = Path.GetFullPath(args[at + 1]);
        try
        {
            Directory.CreateDirectory(dir);
            var bank = SoundBank.Build();
            var count = 0;
            foreach (var clip in bank.AllClips())
            {
                WavFile.Write(Path.Combine(dir, clip.Name + ".wav"), clip);
                count++;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} sounds written to {dir} (synthesised in {bank.BuildTime.TotalMilliseconds:0} ms)"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"kerbside: cannot write the sounds to '{dir}': {e.Message}");
            return LaunchCommand.BadArguments;
        }
    }
}
