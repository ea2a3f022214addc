using Kerbside.Engine;
using Kerbside.Game;
using Kerbside.Game.Collection;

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

    public static void SetLevel(string carName, int level) => App.Current.Settings.SetInt(SettingsKeys.Upgrade(carName), level);

    public void Dispose()
    {
        Game.Dispose();
        CarCatalogue.Use(null);
    }
}
