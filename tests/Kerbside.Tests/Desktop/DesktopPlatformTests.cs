/*
 * Checks the choices the desktop program makes around its window: development builds, opening web
 * addresses, language, display check, window size and key mapping. Most tests are tables that pass
 * the facts of a system in as arguments, such as its kind, its variables or its monitor size, so
 * one machine can check the cases of another. A few ask a real DesktopPlatform instead, and what
 * those return may depend on the build or the machine. No test opens a window or shares state with
 * another.
 */
using System.Globalization;
using Kerbside.Desktop;
using Kerbside.Desktop.Hosting;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Input;
using Kerbside.Game.Services;
using Raylib_cs;
using static Kerbside.Desktop.Platform.DesktopPlatform;

namespace Kerbside.Tests.Desktop;

public sealed class DesktopPlatformTests
{
    /// <summary>
    /// Both facts are arguments, so the debug and the release case are checked whichever way the
    /// tests were built.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Only_a_debug_build_or_the_dev_option_makes_a_development_build(bool debugBuild, bool devOption, bool development) =>
        Assert.Equal(development, DesktopPlatform.IsDevelopment(debugBuild, devOption));

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--dev" }, true)]
    public void The_hidden_dev_option_reaches_the_platform(string[] args, bool dev)
    {
        var options = LaunchCommand.Parse(args, TextWriter.Null, TextWriter.Null).Options!;
        Assert.Equal(dev, options.Dev);
        // In a debug build the row without the option is a development build as well, hence the
        // "or" in the expected value.
        Assert.Equal(dev || DesktopPlatform.BuiltForDebugging, new DesktopPlatform(options.Dev).IsDevelopmentBuild);
    }

    [Theory]
    [InlineData(OperatingSystemKind.Linux, "xdg-open")]
    [InlineData(OperatingSystemKind.MacOs, "open")]
    [InlineData(OperatingSystemKind.Windows, "explorer.exe")]
    public void A_web_address_goes_to_the_system_opener_as_one_argument_without_a_shell(OperatingSystemKind system, string opener)
    {
        // The space, the ampersand and the semicolon would split the address or start a second
        // command if a shell read it.
        const string url = "https://example.com/store?game=kerbside&ref=a b;rm -rf ~";

        var start = OpenerFor(url, system);

        Assert.NotNull(start);
        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([url], start.ArgumentList);
        // ProcessStartInfo takes either Arguments or ArgumentList, and starting a process with
        // both filled throws.
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://play.example.com/store/apps/details?id=kerbside")]
    public void Http_and_https_addresses_are_opened(string url)
    {
        Assert.True(IsOpenableUrl(url));
    }

    /// <summary>
    /// Besides other schemes, the rows cover text that an opener could read as an option or a path,
    /// a scheme with no host, a leading space, and a line break or null character after a good
    /// address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com\n--new-window")]
    [InlineData("https://example.com\u0000.evil")]
    public void Anything_else_is_refused(string url)
    {
        Assert.False(IsOpenableUrl(url));
        Assert.Null(OpenerFor(url, OperatingSystemKind.Linux));
        // Calls the real method, which must return false for an address that the two functions
        // above refuse.
        Assert.False(new DesktopPlatform().OpenUrl(url));
    }

    [Fact]
    public void The_language_is_a_two_letter_code()
    {
        // The value comes from the machine running the test, so only its shape is checked: "en", a
        // three-letter code, or one with a region such as "pt-BR".
        Assert.Matches("^[a-z]{2,3}(-[A-Z]{2})?$", new DesktopPlatform().Language);
    }

    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("fr-FR", "fr")]
    [InlineData("fr-CA", "fr")]
    [InlineData("es-ES", "es")]
    [InlineData("es-MX", "es")]
    [InlineData("it-IT", "it")]
    [InlineData("pt-BR", "pt-br")]
    [InlineData("pt-PT", "pt-br")]
    [InlineData("pl-PL", "pl")]
    [InlineData("nl-NL", "nl")]
    [InlineData("nl-BE", "nl")]
    [InlineData("tr-TR", "tr")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void The_systems_language_picks_the_text_file_a_player_there_reads(string culture, string file)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "strings");
        var language = DesktopPlatform.LanguageOf(CultureInfo.GetCultureInfo(culture));
        // Candidates are tried in order and the first with a file in the output folder wins, so
        // the result depends on which files ship. "ja-JP" ends at "en" only while no Japanese file
        // comes earlier in its list; with no match at all, First throws.
        var picked = LocalizedStrings.Candidates(language).First(c => File.Exists(Path.Combine(folder, c + ".json")));
        Assert.Equal(file, picked);
    }

    /// <summary>
    /// The last input has three states: true when the X11 display opens, false when it refuses,
    /// null when the library is missing. An empty variable counts as unset, and with both unset
    /// that is the problem reported, even though the library is missing too.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":99", null, false, "':99' cannot be opened")]
    [InlineData(":0", null, null, "libX11 is missing")]
    [InlineData(":0", "wayland-0", null, "libX11 is missing")]
    [InlineData(":0", null, true, null)]
    [InlineData(":1", "wayland-0", true, null)] // Wayland with XWayland
    [InlineData(null, "wayland-0", true, "needs XWayland")] // Wayland alone: raylib's window would crash
    public void The_display_check_names_what_is_missing(string? display, string? wayland, bool? x11Opens, string? problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Skip throws, so nothing below runs on other systems.
            Assert.Skip("only X11 and Wayland systems are checked");
        }
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // The lookup reads the dictionary, so the real environment is neither used nor changed.
        var found = DisplayCheck.FindProblem(name => env.GetValueOrDefault(name), () => x11Opens);

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found);
            Assert.StartsWith("Kerbside needs a display", found);
            Assert.Contains("--headless", found);
            Assert.DoesNotContain('\n', found);
        }
    }

    /// <summary>
    /// The rows fit a height of 85% of the monitor's: 1080 gives 918, and 918 * 9 / 16 = 516.4
    /// gives 516. At 500 by 1400 that height would need a width of 669, so 90% of the width is
    /// taken instead: 450, and 450 * 16 / 9 = 800.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(2560, 1440, 689, 1224)]
    [InlineData(500, 1400, 450, 800)] // a tall, narrow monitor: the width decides
    [InlineData(0, 0, 540, 960)] // unknown monitor
    public void The_window_is_portrait_9_by_16_and_fits_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowRun.PortraitSize(monitorWidth, monitorHeight));
    }

    [Fact]
    public void Every_game_key_has_its_own_keyboard_key()
    {
        // None and Count are left out because they stand for no key that could be pressed.
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();

        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();

        // Null would mean a game key that no keyboard key reaches; the count below catches two
        // game keys sharing one.
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        // Swapped keys would still be distinct, so a few pairs are checked by name.
        Assert.Equal(KeyboardKey.F12, RaylibInput.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Z, RaylibInput.ToRaylib(Key.Z));
        Assert.Equal(KeyboardKey.Nine, RaylibInput.ToRaylib(Key.Digit9));
    }
}
