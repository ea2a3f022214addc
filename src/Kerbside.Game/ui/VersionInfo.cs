using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kerbside.Game.Ui;

/// <summary>What the version panel says about this build: when the game's code was built, on what, and its number.</summary>
public sealed record VersionInfo(string buildDate, string buildTime, string buildDevice, string buildCount)
{
    private static VersionInfo? _current;

    /// <summary>This build, read from the game's assembly: its version and the time its file was written.</summary>
    public static VersionInfo Current => _current ??= Read();

    private static VersionInfo Read()
    {
        var assembly = typeof(VersionInfo).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "1.0.0";
        // a source revision after '+' is noise on a phone-sized panel
        var cut = version.IndexOf('+', StringComparison.Ordinal);
        if (cut > 0)
        {
            version = version[..cut];
        }
        var built = DateTime.UtcNow;
        try
        {
            if (!string.IsNullOrEmpty(assembly.Location))
            {
                built = File.GetLastWriteTimeUtc(assembly.Location);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
        return new VersionInfo(
            built.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            built.ToString("HH:mm", CultureInfo.InvariantCulture),
            RuntimeInformation.OSDescription,
            version);
    }
}
