/*
 * Plays the walk-through for a newly won car by tapping the cells' buttons instead of calling
 * didSelectCell, first on the car and then on its slot.
 */
using Kerbside.Game;
using Kerbside.Game.Collection;

namespace Kerbside.Tests.Game;

/// <summary>The garage under real taps: the pointer goes down and up where the cells are drawn.</summary>
public sealed class GarageTapTests
{
    [Fact]
    public void The_walk_through_is_played_with_taps_on_the_raised_car_and_slot()
    {
        using var g = new GarageFixture(["Pebble", "Dumpling"], ["Pebble", "Dumpling"]);
        CarGifts.Give(["Sidewinder"]);
        var garage = g.Open();
        var car = g.ListCell("Sidewinder");
        Assert.Same(car, garage.force_press_cell);
        g.Game.Host.RunSeconds(0.5f);
        UiTest.Tap(g.Game, car.button!);
        Assert.True(garage.is_tutorial, "the tap on the raised new car did not count");
        g.Game.Host.RunSeconds(0.8f);
        // The deck fills slots 0 and 1, so slot 2 is the first empty one.
        UiTest.Tap(g.Game, g.Slot(2).button!);
        g.Game.RunUntil(() => !garage.putDownRunning);
        Assert.Equal(["Pebble", "Dumpling", "Sidewinder"], GarageFixture.Deck);
    }
}
