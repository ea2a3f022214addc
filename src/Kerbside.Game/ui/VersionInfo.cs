using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kerbside.Game.Ui;

/// <summary>What the version panel says about this build: when the game's code was built, on what, and its number.</summary>
public sealed record VersionInfo(string buildDate, string buildTime, string buildDevice, string buildCount)
{
    /// <summary>The key of the build's time among the game assembly's metadata (written by the build, in UTC).</summary>
    public const string BuiltKey = "KerbsideBuilt";

    private static VersionInfo? _current;

    /// <summary>This build, read from the game's assembly: the version the repository gives it and the time the build stamped in.</summary>
    public static VersionInfo Current => _current ??= Of(typeof(VersionInfo).Assembly);

    /// <summary>The game's name, version and build time in one line: what --version prints and the log starts with.</summary>
    public string Title => $"Kerbside {buildCount} (built {buildDate} {buildTime} UTC)";

    /// <summary>
    /// The version and build time an assembly carries. The time is the build's own, stamped into the assembly when
    /// it was compiled: the assembly's file says nothing (a single-file program has none, a copy has the copier's time).
    /// </summary>
    public static VersionInfo Of(Assembly assembly)
    {
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "1.0.0";
        // a source revision after '+' is noise on a phone-sized panel
        var cut = version.IndexOf('+', StringComparison.Ordinal);
        if (cut > 0)
        {
            version = version[..cut];
        }
        var stamp = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == BuiltKey)?.Value;
        var known = DateTime.TryParseExact(stamp, "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var built);
        return new VersionInfo(
            known ? built.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "unknown",
            known ? built.ToString("HH:mm", CultureInfo.InvariantCulture) : "unknown",
            RuntimeInformation.OSDescription,
            version);
    }
}
