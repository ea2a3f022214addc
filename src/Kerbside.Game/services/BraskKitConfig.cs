namespace Kerbside.Game.Services;

/// <summary>
/// The publisher's keys for this game. They are settings of each installation, never part of the
/// program, and never written to the log (<see cref="ToString"/> hides them).
/// </summary>
public sealed class BraskKitConfig
{
    /// <summary>The app key of this platform, 7 characters.</summary>
    public string? appKey;

    /// <summary>The attribution service's API key, 32 characters.</summary>
    public string? attributionApiKey;

    /// <summary>The analytics game key, 32 hex digits.</summary>
    public string? analyticsGameKey;

    /// <summary>The analytics game secret, 40 hex digits.</summary>
    public string? analyticsGameSecret;

    public bool HasAnyKey => appKey is not null || attributionApiKey is not null || analyticsGameKey is not null || analyticsGameSecret is not null;

    public override string ToString() => $"BraskKitConfig (keys {(HasAnyKey ? "set" : "unset")}, values hidden)";

    /// <summary>Clears every key that does not have its expected form; returns what was wrong, without the values.</summary>
    internal List<string> DropMalformedKeys()
    {
        var problems = new List<string>();
        appKey = Check(appKey, nameof(appKey), 7, hex: false, problems);
        attributionApiKey = Check(attributionApiKey, nameof(attributionApiKey), 32, hex: false, problems);
        analyticsGameKey = Check(analyticsGameKey, nameof(analyticsGameKey), 32, hex: true, problems);
        analyticsGameSecret = Check(analyticsGameSecret, nameof(analyticsGameSecret), 40, hex: true, problems);
        return problems;
    }

    private static string? Check(string? value, string name, int length, bool hex, List<string> problems)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }
        if (value.Length != length)
        {
            problems.Add($"{name} should have {length} characters but has {value.Length}");
            return null;
        }
        if (hex && !value.All(Uri.IsHexDigit))
        {
            problems.Add($"{name} should be hex digits only");
            return null;
        }
        if (value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            problems.Add($"{name} should not hold spaces or control characters");
            return null;
        }
        return value;
    }
}
