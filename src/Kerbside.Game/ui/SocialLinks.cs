using Kerbside.Engine;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ui;

/// <summary>
/// Opening the web addresses the game links to (its store page, its social pages). Addresses come from
/// settings, so they are checked before the platform gets them: only complete http and https addresses
/// with a host and no user name are opened; anything else is refused and logged.
/// </summary>
public static class SocialLinks
{
    /// <summary>True for an address the game may hand to the platform's browser.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048 || url.Trim() != url)
        {
            return false;
        }
        foreach (var c in url)
        {
            // No spaces or control characters: an opener could read them as a second argument or command.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && !string.IsNullOrEmpty(uri.Host)
            // "https://store.example.com@elsewhere.test" would show one host and open another.
            && string.IsNullOrEmpty(uri.UserInfo);
    }

    /// <summary>Opens the address in the browser; false when it was refused or could not be opened.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"refused to open '{Printable(url)}': only http and https web addresses are opened");
            return false;
        }
        if (!App.HasCurrent)
        {
            return false;
        }
        if (!App.Current.Platform.OpenUrl(url!))
        {
            Log.Warning($"the browser could not open {url}");
            return false;
        }
        return true;
    }

    // The refused address goes to the log as one line, whatever it holds.
    private static string Printable(string? url)
    {
        if (url is null)
        {
            return "(none)";
        }
        var chars = url.Length > 200 ? url[..200].ToCharArray() : url.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }
        return new string(chars);
    }
}
