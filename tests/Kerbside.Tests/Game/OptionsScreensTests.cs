/*
 * Drives the options, rating and exit screens as a player would: start a game host, tap buttons or
 * press Escape, let game time pass, then check what is shown and what was stored. Time moves only
 * through RunSeconds and Step in the visible steps, so the waits between taps matter. Sound,
 * haptics and the current menus are reached through static members, which is why a swapped haptic
 * device has to be put back after a test.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>The small screens: options with its saved switches, rate us, and the exit question.</summary>
public sealed class OptionsScreensTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// settings folder and no saved switch leaks into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-options-" + Guid.NewGuid().ToString("N"));

    public OptionsScreensTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Haptics.Device is static and would outlive the test, leaving a counting device in place for
    /// later ones. The hosts are disposed inside the test methods, so they are finished with the
    /// folder before it is deleted.
    /// </summary>
    public void Dispose()
    {
        Haptics.Device = new NullHapticDevice();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Only Vibrate raises the count; Impact leaves it unchanged.
    /// </summary>
    private sealed class CountingHaptics : IHapticDevice
    {
        public int Vibrations { get; private set; }

        public void Impact(HapticImpact strength)
        {
        }

        public void Vibrate() => Vibrations++;
    }

    /// <summary>
    /// Expects a freshly started game, because it taps the Settings button right after the first
    /// wait. The second wait lets the options open before the check, so callers receive a menu that
    /// is already shown.
    /// </summary>
    internal static OptionsMenu OpenOptions(GameTestHost game)
    {
        game.Host.RunSeconds(0.6f);
        UiTest.Tap(game, UiTest.Button("Settings"));
        game.Host.RunSeconds(0.6f);
        var options = (OptionsMenu)UiTest.Ui.optionsMenu!;
        Assert.True(UiTest.Shown(options));
        return options;
    }

    [Fact]
    public void The_switches_are_saved_at_once_and_come_back_on_the_next_launch()
    {
        // The block ends this host before the next one starts on the same folder, but the file is
        // read inside the block, while the game is still running.
        using (var game = new GameTestHost(dataFolder: _folder))
        {
            var options = OpenOptions(game);
            Assert.True(UiTest.Shown(options.soundCheckmark));
            Assert.True(UiTest.Shown(options.vibrationCheckmark));
            UiTest.Tap(game, options.soundButton!);
            UiTest.Tap(game, options.vibrationButton!);
            Assert.False(Audio.enabled);
            Assert.False(Haptics.enabled);
            Assert.False(UiTest.Shown(options.soundCheckmark));
            Assert.False(UiTest.Shown(options.vibrationCheckmark));
            // On the disk already, not only when the game quits.
            var stored = File.ReadAllText(Path.Combine(_folder, "settings.json"));
            Assert.Contains("\"AudioEnabled\": 0", stored);
            Assert.Contains("\"VibrationEnabled\": 0", stored);
        }
        // Only sound is switched back on here. The third launch then has to find sound on and
        // vibration still off, which shows that the two switches are stored independently.
        using (var next = new GameTestHost(dataFolder: _folder))
        {
            Assert.False(Audio.enabled);
            Assert.False(Haptics.enabled);
            var options = OpenOptions(next);
            Assert.False(UiTest.Shown(options.soundCheckmark));
            UiTest.Tap(next, options.soundButton!);
            Assert.True(Audio.enabled);
        }
        using var third = new GameTestHost(dataFolder: _folder);
        Assert.True(Audio.enabled);
        Assert.False(Haptics.enabled);
    }

    [Fact]
    public void Switching_vibration_on_vibrates_once_and_switching_it_off_does_not()
    {
        using var game = new GameTestHost();
        var device = new CountingHaptics();
        Haptics.Device = device;
        var options = OpenOptions(game);
        // Vibration starts on, so the first tap turns it off and the count stays 0; the second
        // turns it on and the count becomes 1.
        UiTest.Tap(game, options.vibrationButton!);
        Assert.False(Haptics.enabled);
        Assert.Equal(0, device.Vibrations);
        UiTest.Tap(game, options.vibrationButton!);
        Assert.True(Haptics.enabled);
        Assert.Equal(1, device.Vibrations);
        // Off, nothing reaches the device.
        Haptics.enabled = false;
        Haptics.Impact(HapticImpact.Heavy);
        Haptics.Vibrate();
        Assert.Equal(1, device.Vibrations);
    }

    [Fact]
    public void The_options_hide_the_street_car_and_the_money_until_they_close()
    {
        using var game = new GameTestHost();
        var options = OpenOptions(game);
        Assert.False(The.player!.GameObject.ActiveSelf);
        Assert.False(UiTest.Shown(UiTest.Ui.currencyHolder));
        Assert.Same(options, The.optionsMenu);
        UiTest.Tap(game, UiTest.Button("Privacy"));
        Assert.True(BraskKit.gdprConsentRevoked);

        UiTest.Tap(game, UiTest.Button("OptionsClose"));
        game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(options));
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
        Assert.True(The.player!.GameObject.ActiveSelf);
        Assert.True(UiTest.Shown(UiTest.Ui.currencyHolder));
    }

    [Fact]
    public void The_options_show_the_settings_version_of_the_remote_settings()
    {
        using var game = new GameTestHost();
        // The two versions start out different, 1 and 7, and are set before the menu opens. The
        // final 7 can therefore only come from opening the options.
        SecretMenu.settingsVersion = 1;
        BraskKit.gameConfig.settingsVersion = 7;
        OpenOptions(game);
        Assert.Equal(7, SecretMenu.settingsVersion);
    }

    /// <summary>
    /// The cases sit on both sides of the boundary: 3 stars is the highest rating that opens
    /// nothing, 4 the lowest that opens the store page.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Only_four_or_five_stars_lead_to_the_store_page(int stars, bool opened)
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var rate = (RateUs)UiTest.Ui.rateUs!;
        MenuScreen.Open(rate, true);
        game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(rate.postRateBottom));
        UiTest.Tap(game, UiTest.Button("RateStar" + stars));
        Assert.Equal(stars, rate.rating);
        Assert.True(UiTest.Shown(rate.postRateBottom));
        // Stars are counted by colour, so a rating of 4 needs exactly four icons in the fullStar
        // colour.
        Assert.Equal(stars, rate.stars.Count(s => s.icon.Color == rate.fullStar));
        UiTest.Tap(game, UiTest.Button("Rate"));
        // The rating decides only whether the link opens. With any of the tested ratings the
        // screen is marked as rated and closes to the main menu.
        Assert.Equal(opened ? [Var.playStoreLink] : [], game.Host.Platform.OpenedUrls);
        Assert.True(rate.rated);
        game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(rate));
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
    }

    [Fact]
    public void The_rate_screen_offers_no_thanks_only_after_three_seconds()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        var rate = (RateUs)UiTest.Ui.rateUs!;
        MenuScreen.Open(rate, true);
        // The two waits bracket the limit, counted from opening the screen: at 2.9 seconds the
        // button is hidden, at 3.1 it is shown. The 0.6 seconds before opening do not count.
        game.Host.RunSeconds(2.9f);
        Assert.False(UiTest.Shown(rate.cancelButton!.GameObject));
        game.Host.RunSeconds(0.2f);
        Assert.True(UiTest.Shown(rate.cancelButton.GameObject));
        game.Host.RunSeconds(0.5f);
        // Being shown is not the same as being fully visible: the alpha is checked after another
        // half second, when it must have reached 1 to three decimals.
        Assert.Equal(1f, rate.cancelButton.Alpha, 3);
        UiTest.Tap(game, UiTest.Button("RateNoThanks"));
        Assert.Empty(game.Host.Platform.OpenedUrls);
        game.Host.RunSeconds(0.5f);
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
    }

    [Fact]
    public void The_back_key_asks_before_the_game_quits()
    {
        using var game = new GameTestHost();
        game.Host.RunSeconds(0.6f);
        PressBack(game);
        var exit = UiTest.Ui.exitFromGame!;
        Assert.True(UiTest.Shown(exit));
        // The question lies over the main menu instead of replacing it, so both are shown.
        Assert.True(UiTest.Shown(UiTest.Ui.mainMenu));
        game.Host.RunSeconds(0.5f);
        // Back again, or stay: the question goes away and the game goes on.
        PressBack(game);
        game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(exit));
        PressBack(game);
        game.Host.RunSeconds(0.5f);
        UiTest.Tap(game, UiTest.Button("Stay"));
        game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(exit));
        // Two dismissals, one by the back key and one by Stay, must leave no quit request behind
        // before Quit is tried.
        Assert.False(game.Host.App.QuitRequested);

        PressBack(game);
        game.Host.RunSeconds(0.5f);
        UiTest.Tap(game, UiTest.Button("Quit"));
        Assert.True(game.Host.App.QuitRequested);
    }

    /// <summary>
    /// One step sees the key down and the next sees it up. Without the release step, a following
    /// call would find the key still held instead of a new press.
    /// </summary>
    private static void PressBack(GameTestHost game)
    {
        game.Host.Input.Hold(Key.Escape);
        game.Step();
        game.Host.Input.Release(Key.Escape);
        game.Step();
    }
}
