using Kerbside.Engine;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;
using Kerbside.Game.Ui;

namespace Kerbside.Tests.Game;

/// <summary>The garage as the player uses it: deck edits, the presentation of won cars, the walk-through and leaving.</summary>
public sealed class GarageTests
{
    private static readonly string[] Owned = ["Pebble", "Dumpling", "Teacup", "Sidewinder"];

    private static GarageCarCell Cell(GarageFixture g, string where) => where.StartsWith("slot", StringComparison.Ordinal)
        ? g.Slot(int.Parse(where[4..], System.Globalization.CultureInfo.InvariantCulture))
        : g.ListCell(where);

    [Theory]
    // a list car onto an empty slot joins the deck
    [InlineData("Teacup", "slot2", "Pebble,Dumpling,Teacup", "Pebble,Dumpling,Teacup")]
    // a list car onto an occupied slot replaces it; the former car is back in the list
    [InlineData("Teacup", "slot0", "Teacup,Dumpling", "Teacup,Dumpling")]
    // a deck car put on an empty slot goes back: nothing changes
    [InlineData("slot0", "slot3", "Pebble,Dumpling", "Pebble,Dumpling")]
    // a deck car onto another deck car: the two swap
    [InlineData("slot0", "slot1", "Dumpling,Pebble", "Dumpling,Pebble")]
    // a list car tapped while another is picked up: nothing is placed
    [InlineData("Teacup", "Sidewinder", "Pebble,Dumpling", "Pebble,Dumpling")]
    public void Deck_edits_change_the_deck_and_are_saved_at_once(string pick, string target, string deck, string hiddenInList)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-garage-").FullName;
        using (var g = new GarageFixture(Owned, ["Pebble", "Dumpling"], folder))
        {
            var garage = g.Open();
            g.Tap(Cell(g, pick));
            Assert.NotNull(garage.selected_cell);
            Assert.True(garage.bigCard!.Showing);
            g.Tap(Cell(g, target));
            if (target.StartsWith("slot", StringComparison.Ordinal))
            {
                Assert.Null(garage.selected_cell);
            }
            else
            {
                // still picked up: only a deck slot places the card
                garage.deselectCard();
                g.Game.RunUntil(() => !garage.putDownRunning);
            }
            Assert.Equal(deck, string.Join(",", GarageFixture.Deck));
            var slotNames = garage.selecteCarsParent!.cells.Select(c => c.skin?.carName).Where(n => n is not null);
            Assert.Equal(deck, string.Join(",", slotNames));
            foreach (var name in Owned)
            {
                // a deck car has no list cell on show; every other owned car has one
                Assert.Equal(!hiddenInList.Split(',').Contains(name), g.ListCell(name).GameObject.ActiveSelf);
            }
            g.Game.RunUntil(() => false, 60);
            Assert.All(garage.carCells.Where(c => c.GameObject.ActiveSelf), c => Assert.Equal(1f, c.Rect.Scale.X, 2));
        }
        // the edit reached the save file: a new launch reads the same deck
        using var again = new GameTestHost(dataFolder: folder);
        Assert.Equal(deck, string.Join(",", GarageFixture.Deck));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Taps_during_the_opening_or_a_put_down_are_ignored()
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Dumpling"]);
        var garage = g.Garage;
        UiTest.Ui.OpenGarage();
        g.Game.Step();
        Assert.False(garage.setupComplete);
        garage.didSelectCell(g.ListCell("Teacup"));
        Assert.Null(garage.selected_cell);
        g.Game.RunUntil(() => garage.setupComplete);

        garage.didSelectCell(g.ListCell("Teacup"));
        garage.didSelectCell(g.Slot(2));
        Assert.True(garage.putDownRunning);
        // while the card flies into slot 2, a tap on slot 0 must not move it again nor pick anything up
        garage.didSelectCell(g.Slot(0));
        garage.didSelectCell(g.ListCell("Sidewinder"));
        g.Game.RunUntil(() => !garage.putDownRunning);
        Assert.Equal(["Pebble", "Dumpling", "Teacup"], GarageFixture.Deck);
        Assert.Null(garage.selected_cell);
        Assert.Null(garage.selected_cell_clone);
    }

    [Fact]
    public void A_first_copy_while_the_deck_has_room_walks_the_player_through_placing_it()
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Dumpling"]);
        CarGifts.Give(["Late Bloomer"]);
        Assert.True(Garage.needsGarage);
        var garage = g.Open();
        var car = g.ListCell("Late Bloomer");
        Assert.Same(car, garage.force_press_cell);
        Assert.True(car.ShowsNewBadge);
        Assert.True(UiTest.Shown(car.tutorial_finger));

        // only the new car counts: another car, or back, does nothing
        g.Tap(g.ListCell("Teacup"));
        garage.BackBtn();
        Assert.Same(car, garage.force_press_cell);
        Assert.Null(garage.selected_cell);
        Assert.True(UiTest.Shown(garage));

        g.Tap(car);
        Assert.True(garage.is_tutorial);
        Assert.Same(g.Slot(2), garage.tutorial_cell);
        Assert.False(car.ShowsNewBadge);
        Assert.Equal(0, App.Current.Settings.GetInt(SettingsKeys.IsNew("Late Bloomer")));
        g.Game.Host.RunSeconds(0.6f);
        Assert.True(UiTest.Shown(g.Slot(2).tutorial_finger));

        // the second empty slot is not the one the walk-through asks for
        g.Tap(g.Slot(3));
        Assert.Equal(["Pebble", "Dumpling"], GarageFixture.Deck);
        g.Tap(g.Slot(2));
        Assert.Equal(["Pebble", "Dumpling", "Late Bloomer"], GarageFixture.Deck);
        Assert.False(garage.is_tutorial);
        Assert.Null(garage.tutorial_cell);
        Assert.Empty(LuckyWheel.lastCars);
        Assert.Equal("Late Bloomer", g.Slot(2).skin?.carName);
    }

    [Fact]
    public void A_first_copy_with_a_full_deck_is_only_highlighted()
    {
        using var g = new GarageFixture([.. Owned], ["Pebble", "Dumpling", "Teacup", "Sidewinder"]);
        CarGifts.Give(["Bramble"]);
        var garage = g.Open();
        var cell = g.ListCell("Bramble");
        Assert.Same(cell, garage.highlighted_cell);
        Assert.Null(garage.force_press_cell);
        Assert.True(garage.HasOwnLayer(cell.GameObject));
        g.Game.Host.RunSeconds(2.6f);
        Assert.Null(garage.highlighted_cell);
        Assert.False(garage.HasOwnLayer(cell.GameObject));
        Assert.Equal(["Pebble", "Dumpling", "Teacup", "Sidewinder"], GarageFixture.Deck);
        Assert.Equal(1f, cell.Rect.Scale.X, 2);
    }

    [Theory]
    // a further copy of a list car counts up on its list cell, of a deck car on its deck slot
    [InlineData("Teacup", false)]
    [InlineData("Pebble", true)]
    public void A_further_copy_counts_the_earnings_up_from_one_copy_fewer_in_2_1_seconds(string carName, bool inDeck)
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Dumpling"]);
        CarGifts.Give([carName]);
        var garage = g.Open();
        var cell = garage.highlighted_cell!;
        Assert.NotNull(cell);
        Assert.Equal(inDeck, cell.is_selected_car);
        Assert.Equal(carName, cell.skin!.carName);
        // a common car earns 20 with one card and 26 with two
        Assert.Equal("EARNS $20", cell.EarningsText);
        var seen = new HashSet<string>();
        for (var t = 0f; t < 1.9f; t += 1f / 60f)
        {
            g.Game.Step();
            seen.Add(cell.EarningsText);
        }
        Assert.True(cell.animating_earnings, "the count-up ended before 2.1 s");
        Assert.Contains("EARNS $23", seen);
        Assert.DoesNotContain("EARNS $26", seen);
        g.Game.Host.RunSeconds(0.3f);
        Assert.False(cell.animating_earnings);
        Assert.Equal("EARNS $26", cell.EarningsText);
        // a tap ends the presentation early; the label keeps the new earnings
        g.Tap(cell);
        Assert.Null(garage.highlighted_cell);
        Assert.Equal("EARNS $26", cell.EarningsText);
    }

    [Fact]
    public void Won_cars_are_presented_most_recent_first_and_an_unknown_name_is_skipped()
    {
        using var g = new GarageFixture([.. Owned], ["Pebble", "Dumpling", "Teacup", "Sidewinder"]);
        CarGifts.Give(["Bramble"]);
        LuckyWheel.lastCars.Add("No Such Car");
        CarGifts.Give(["Parcel"]);
        var garage = g.Open();
        Assert.Equal(["Parcel"], garage.presented);
        g.Tap(garage.highlighted_cell!);
        Assert.Equal(["Parcel", "Bramble"], garage.presented);
        g.Game.Host.RunSeconds(2.6f);
        Assert.Null(garage.highlighted_cell);
        // the name no car has waits until the garage is left
        Assert.Equal(["No Such Car"], LuckyWheel.lastCars);
        garage.BackBtn();
        Assert.Empty(LuckyWheel.lastCars);
    }

    [Fact]
    public void The_last_won_cars_are_the_list_the_new_car_draw_bonus_reads()
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Dumpling"]);
        CarGifts.Give(["Bramble"]);
        Assert.Same(CarDeck.lastWonCars, LuckyWheel.lastCars);
        // the fresh car outweighs its rarity by the new-car bonus in draws that do not check the city
        var commons = CarDeck.GetSkinListFromRarity(CarRarity.Common);
        var bramble = Enumerable.Range(0, 400).Count(_ => CarDeck.GetNextCar(commons, false)?.carName == "Bramble");
        // 11500 of 25000 with the bonus, 1500 of 15000 without
        Assert.InRange(bramble, 140, 230);
    }

    [Theory]
    [InlineData(false, "MainMenu")]
    [InlineData(true, "AndroidRateUs")]
    public void Leaving_the_garage_opens_the_main_menu_or_the_waiting_rating_question(bool needsRateUs, string screen)
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Dumpling"]);
        var garage = g.Open();
        Assert.False(The.player!.GameObject.ActiveSelf);
        Var.needsRateUs = needsRateUs;
        Assert.Equal(BackKeyAction.PressedGarageBack, BackKey.Handle());
        g.Game.Host.RunSeconds(0.5f);
        Assert.False(UiTest.Shown(garage));
        Assert.True(UiTest.Shown(Kerbside.Game.Widgets.MenuScreen.GetByName(screen)));
        Assert.False(Var.needsRateUs);
        if (!needsRateUs)
        {
            // back in the menu, the car stands there again
            Assert.True(The.player!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_car_waiting_for_the_garage_opens_it_when_the_scene_starts()
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Dumpling", "Teacup", "Sidewinder"]);
        CarGifts.Give(["Bramble"]);
        MenuFlowTests.Reload(g.Game);
        Assert.True(g.Game.RunUntil(() => g.Garage is { setupComplete: true }, 300));
        Assert.False(Garage.needsGarage);
        Assert.Equal("Bramble", g.Garage.highlighted_cell?.skin?.carName);
    }

    [Fact]
    public void A_deck_name_no_car_has_leaves_its_slot_empty_and_a_car_can_take_it()
    {
        using var g = new GarageFixture(Owned, ["Pebble", "Gone", "Dumpling"]);
        var garage = g.Open();
        Assert.Null(g.Slot(1).skin);
        Assert.Equal("Dumpling", g.Slot(2).skin?.carName);
        g.Tap(g.ListCell("Teacup"));
        g.Tap(g.Slot(1));
        Assert.Equal(["Pebble", "Teacup", "Dumpling"], GarageFixture.Deck);
        Assert.Equal("Teacup", g.Slot(1).skin?.carName);
    }
}
