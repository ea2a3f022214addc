namespace Kerbside.Engine.Hosting;

/// <summary>What the game asks of the device besides drawing, sound and input.</summary>
public interface IPlatform
{
    /// <summary>Opens a web address in the system's browser. The caller has checked the address.</summary>
    bool OpenUrl(string url);

    bool InternetReachable { get; }

    DateTime LocalNow { get; }

    /// <summary>The language of the system: a two-letter code like "en", with the region where the game's texts tell regions apart ("pt-BR").</summary>
    string Language { get; }

    bool IsDevelopmentBuild { get; }
}

/// <summary>A platform for tests: a fixed clock that tests move, and a record of opened addresses.</summary>
public sealed class TestPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = [];

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public bool InternetReachable { get; set; } = true;

    public DateTime LocalNow { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public string Language { get; set; } = "en";

    public bool IsDevelopmentBuild { get; set; } = true;
}
