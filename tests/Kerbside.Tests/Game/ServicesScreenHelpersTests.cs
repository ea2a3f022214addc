using Kerbside.Engine.Scenes;
using Kerbside.Engine.Timing;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Tests.Game;

/// <summary>The two helpers the reward screens build on: a label that follows the language, and a rewarded button that follows the breaks.</summary>
public sealed class ServicesScreenHelpersTests
{
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / Clock.FixedStep);

    [Fact]
    public void A_localized_label_shows_its_key_in_the_player_language_and_follows_a_change()
    {
        using var scope = new BraskKitScope();
        scope.WriteFile("strings/en.json", """{ "cards_n": "{0} cards", "ready": "Ready" }""");
        scope.WriteFile("strings/de.json", """{ "cards_n": "{0} Karten" }""");
        BraskKit.StringsFolder = Path.Combine(scope.DataFolder, "strings");
        using var host = scope.NewHost();
        var text = new GameObject(host.App.Scenes.Current, "Label").AddComponent<UiText>();
        var label = text.GameObject.AddComponent<BraskKitLocalizedUIText>();
        label.SetKey("cards_n", 3);
        Assert.Equal("3 cards", text.Text);

        host.Platform.Language = "de";
        host.Step();
        Assert.Equal("3 Karten", text.Text);
        Assert.Equal("de", label.ShownLanguage);

        // A key missing in German comes from English; capitals when asked.
        label.upperCase = true;
        label.SetKey("ready");
        Assert.Equal("READY", text.Text);

        // A text given as it is stays as given, whatever the language.
        label.upperCase = false;
        label.SetText("Gift in 2:00");
        host.Platform.Language = "en";
        host.Step(3);
        Assert.Equal("Gift in 2:00", text.Text);
    }

    [Fact]
    public void A_label_made_from_a_text_just_looked_up_follows_the_chosen_language_until_its_screen_writes_its_own()
    {
        using var scope = new BraskKitScope();
        scope.WriteFile("strings/en.json", """{ "title": "Garage", "cards_n": "{0} cards", "other": "Other" }""");
        scope.WriteFile("strings/de.json", """{ "title": "Werkstatt", "cards_n": "{0} Karten", "language_name": "Deutsch" }""");
        BraskKit.StringsFolder = Path.Combine(scope.DataFolder, "strings");
        using var host = scope.NewHost();
        var root = UiRect.Create("Root", null);
        var title = UiKit.Label(root, "Title", BraskKit.getLocalizedString("title"), 50f);
        var count = UiKit.Label(root, "Count", BraskKit.getLocalizedString("cards_n", 3), 50f);
        var earlier = BraskKit.getLocalizedString("title");
        BraskKit.getLocalizedString("other");
        // a text looked up before another one, or only equal to one: the label does not know its key
        var stale = UiKit.Label(root, "Stale", earlier, 50f);
        var equal = UiKit.Label(root, "Equal", "Garage", 50f);
        var written = UiKit.Label(root, "Written", BraskKit.getLocalizedString("title"), 50f);
        host.Step();
        written.Text = "$120";

        GameLanguage.Choose("de");
        host.Step();
        Assert.Equal("Werkstatt", title.Text);
        Assert.Equal("3 Karten", count.Text);
        Assert.Equal("Garage", stale.Text);
        Assert.Equal("Garage", equal.Text);
        // the screen's own text stays its own
        Assert.Equal("$120", written.Text);
        Assert.Equal("de", host.App.Settings.GetString(GameLanguage.SettingsKey));

        GameLanguage.Choose("");
        host.Step();
        Assert.Equal("Garage", title.Text);
        Assert.False(host.App.Settings.HasKey(GameLanguage.SettingsKey));
        // the languages by their names in themselves: the file's own, else the one the system knows
        Assert.Equal([new ShippedLanguage("de", "Deutsch"), new ShippedLanguage("en", "English")], GameLanguage.Shipped());
    }

    [Fact]
    public void A_rewarded_button_can_be_pressed_exactly_while_a_break_can_start_checked_every_second()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        var owner = new GameObject(host.App.Scenes.Current, "Screen");
        var button = new GameObject(host.App.Scenes.Current, "Spin").AddComponent<UiButton>();
        button.Interactable = false;
        // Game time stopped under the screen: the check counts real time.
        host.App.Time.TimeScale = 0f;

        BraskKit.CheckAd(owner.AddComponent<UiCanvasMarker>(), button, BraskKitApp.ad_rewarded_luckywheel);
        host.Step();
        Assert.True(button.Interactable);

        // A break starts: the button follows at the next check, within a second.
        host.Step(FramesFor(0.2f));
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, _ => { });
        host.Step(FramesFor(0.5f));
        Assert.True(button.Interactable);
        host.Step(FramesFor(0.4f));
        Assert.False(button.Interactable);

        // It ends (3 s): pressable again by the next check.
        host.Step(FramesFor(3.1f));
        Assert.True(button.Interactable);

        // With the screen gone the check ends with it.
        owner.Destroy();
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_continue, _ => { });
        host.Step(FramesFor(2f));
        Assert.True(button.Interactable);
    }

    private sealed class UiCanvasMarker : Component
    {
    }
}
