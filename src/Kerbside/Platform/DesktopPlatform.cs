using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Desktop.Platform;

/// <summary>The desktop's clock, language, network state and browser.</summary>
public sealed class DesktopPlatform(bool devOption = false) : IPlatform
{
    public bool InternetReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    /// <summary>How far the game's clock runs ahead of the system's (a developer's way to see the next days).</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>The clock of a recorded or replayed run (it moves with the game's frames); none for the wall clock.</summary>
    public Func<DateTime>? Clock { get; set; }

    public DateTime LocalNow => (Clock?.Invoke() ?? DateTime.Now) + ClockOffset;

    /// <summary>The language asked for on the command line ("--language"), spoken instead of the system's.</summary>
    public string? LanguageAsked { get; init; }

    public string Language => LanguageAsked ?? LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The system's language as the game's text files are named: its two letters ("de" for German in Austria too),
    /// except Portuguese, which the game speaks as Brazil does ("pt-BR", the file pt-br.json): a reader in Portugal
    /// reads that far better than English.
    /// </summary>
    public static string LanguageOf(CultureInfo culture)
    {
        var name = culture.TwoLetterISOLanguageName;
        // The invariant culture answers "iv", which no text table knows.
        if (string.IsNullOrEmpty(name) || name == "iv")
        {
            return "en";
        }
        return name == "pt" ? "pt-BR" : name;
    }

    /// <summary>A Debug build of the program, or one started with --dev: the development panel can be reached.</summary>
    public bool IsDevelopmentBuild => IsDevelopment(BuiltForDebugging, devOption);

    /// <summary>A development build is one built in the Debug configuration or started with the hidden --dev option; never otherwise.</summary>
    public static bool IsDevelopment(bool builtForDebugging, bool devOption) => builtForDebugging || devOption;

    public static bool BuiltForDebugging
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    /// <summary>
    /// Hands an absolute http(s) address to the system's opener as one argument, never through a shell,
    /// so that no address can smuggle in a command or a local file.
    /// </summary>
    public bool OpenUrl(string url)
    {
        var start = OpenerFor(url, CurrentSystem());
        if (start is null)
        {
            Log.Warning($"not opening '{url}': only absolute http and https addresses are opened");
            return false;
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>Only absolute web addresses with a host, and no control characters that an opener could misread.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url.Trim() != url)
        {
            return false;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    public enum OperatingSystemKind
    {
        Linux,
        MacOs,
        Windows,
    }

    /// <summary>How the address is opened on that system, or null when it is refused.</summary>
    public static ProcessStartInfo? OpenerFor(string url, OperatingSystemKind system)
    {
        if (!IsOpenableUrl(url))
        {
            return null;
        }
        var start = new ProcessStartInfo
        {
            FileName = system switch
            {
                OperatingSystemKind.MacOs => "open",
                OperatingSystemKind.Windows => "explorer.exe",
                _ => "xdg-open",
            },
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    private static OperatingSystemKind CurrentSystem() =>
        OperatingSystem.IsWindows() ? OperatingSystemKind.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOs
        : OperatingSystemKind.Linux;
}
