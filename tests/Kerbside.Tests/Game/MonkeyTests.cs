using Kerbside.Game.Core;
using Kerbside.Game.Widgets;
using Kerbside.Monkey;

namespace Kerbside.Tests.Game;

/// <summary>
/// A short run of the monkey (run it at length by hand: `dotnet tools/Kerbside.Monkey/bin/Debug/net10.0/Kerbside.Monkey.dll 30 --seed 1`).
/// </summary>
public sealed class MonkeyTests
{
    [Fact]
    public void Random_play_never_throws_always_finds_the_way_back_to_the_main_menu_and_repeats_by_its_seed()
    {
        using var sandbox = new ProgressSandbox(withDataFolder: false);

        var first = GameMonkey.Run(seed: 7, gameMinutes: 2.2);
        var again = GameMonkey.Run(seed: 7, gameMinutes: 2.2);

        Assert.True(first.Exceptions == 0 && first.StuckStates == 0, string.Join("\n", first.Notes));
        Assert.Equal(2, first.Watchdogs);
        Assert.Contains("MainMenu", first.ScreensSeen);
        Assert.Contains("InGame", first.ScreensSeen);
        Assert.Equal(first.Fingerprint, again.Fingerprint);
        Assert.Equal(string.Join(", ", first.ScreensSeen.Order()), string.Join(", ", again.ScreensSeen.Order()));
    }

    [Fact]
    public void The_watchdog_follows_a_won_cars_presentation_in_the_garage_back_to_the_main_menu()
    {
        // A car won with room in the deck: the garage walks the player through placing it, and its back button
        // waits until the car is placed (the long monkey run was stuck here).
        using var garage = new GarageFixture(owned: ["Pebble", "Dumpling"], deck: ["Pebble", "Dumpling"]);
        Kerbside.Game.Collection.CarGifts.Give(["Sidewinder"]);
        Kerbside.Game.Collection.Garage.needsGarage = false;
        var opened = garage.Open();
        Assert.True(opened.force_press_cell is not null, "no walk-through to follow");

        var (back, _) = GameMonkey.Watchdog(garage.Game.Host, new Random(1));

        Assert.True(back, $"still in [{string.Join(", ", MenuScreen.screens.Where(s => s.open).Select(s => s.ScreenName))}]");
        Assert.Contains(Var.selectedCars, c => c.carName == "Sidewinder");
    }
}
