using Kerbside.Engine;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Game;

/// <summary>The game in the main menu with a chosen collection and deck, and the garage a tap away.</summary>
internal sealed class GarageFixture : IDisposable
{
    public GarageFixture(string[] owned, string[] deck, string? dataFolder = null, CarCatalogue? catalogue = null)
    {
        Game = new GameTestHost(dataFolder: dataFolder);
        Game.Step(2);
        if (catalogue is not null)
        {
            CarCatalogue.Use(catalogue);
        }
        Var.unlockedCars = [.. owned.Select(n => new SaveCar(n, 1))];
        Var.selectedCars = [.. deck.Select(n => new SaveCar(n, 1))];
        foreach (var car in CarCatalogue.Current.playerCars)
        {
            car.carsOwned = owned.Contains(car.carName) ? 1 : 0;
        }
        LuckyWheel.lastCars.Clear();
    }

    public GameTestHost Game { get; }

    public GarageNew Garage => (GarageNew)UiTest.Ui.garage!;

    public static string[] Deck => [.. Var.selectedCars.Select(c => c.carName)];

    /// <summary>Opens the garage as the main menu's button does and waits for its opening to end.</summary>
    public GarageNew Open()
    {
        UiTest.Ui.OpenGarage();
        Assert.True(Game.RunUntil(() => Garage.setupComplete, 300), "the garage's opening never ended");
        return Garage;
    }

    public GarageCarCell ListCell(string carName) => Garage.ListCellOf(carName) ?? throw new InvalidOperationException("no list cell for " + carName);

    public GarageCarCell Slot(int index) => Garage.selecteCarsParent!.cells[index];

    /// <summary>Taps a cell as the player does and lets the put-down that may follow land.</summary>
    public void Tap(GarageCarCell cell)
    {
        Garage.didSelectCell(cell);
        Game.Step();
        Assert.True(Game.RunUntil(() => !Garage.putDownRunning, 300), "a put-down never landed");
    }

    /// <summary>
    /// Taps a cell where it is drawn on screen: the pointer goes down and up at its centre, through the screen's
    /// hit tests, so a layer lying over the cell takes the tap instead. Then lets the put-down that may follow land.
    /// </summary>
    public void TapOnScreen(GarageCarCell cell)
    {
        UiTest.Tap(Game, cell.button ?? throw new InvalidOperationException("the cell has no button"));
        Assert.True(Game.RunUntil(() => !Garage.putDownRunning, 300), "a put-down never landed");
    }

    /// <summary>Plays the placement walk-through with taps on screen: the raised new car, then the deck slot the finger shows.</summary>
    public void PlayWalkThrough()
    {
        var car = Garage.force_press_cell ?? throw new InvalidOperationException("no walk-through is waiting");
        TapOnScreen(car);
        Assert.True(Garage.is_tutorial, "the tap on the raised new car did not count");
        var slot = Garage.tutorial_cell ?? throw new InvalidOperationException("the walk-through shows no slot");
        // the slot is raised above the dimming a moment later; only then can it be tapped
        Assert.True(Game.RunUntil(() => Garage.HasOwnLayer(slot.GameObject), 120), "the slot was never raised");
        TapOnScreen(slot);
        Assert.False(Garage.is_tutorial, "the tap on the slot did not end the walk-through");
    }

    public static void SetLevel(string carName, int level) => App.Current.Settings.SetInt(SettingsKeys.Upgrade(carName), level);

    public void Dispose()
    {
        Game.Dispose();
        CarCatalogue.Use(null);
    }
}
