/*
 * Checks the view that draws a car model inside a UI cell: the car fits and fills a square cell at
 * two sizes, and a view shows one car at a time. Each test lays out a cell in a UiHarness, calls
 * Show with a car name, then renders a frame and reads the models that frame holds.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Widgets;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Game;

public sealed class CarModelViewTests
{
    public static TheoryData<string> CollectableCars()
    {
        var data = new TheoryData<string>();
        foreach (var car in CarCatalogue.Current.playerCars)
        {
            data.Add(car.carName);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CollectableCars))]
    public void Every_collectable_car_sits_inside_its_cell_and_fills_it_well(string carName)
    {
        using var ui = new UiHarness();
        // a garage-sized cell, and a big card's (the placement grows with the rectangle)
        foreach (var side in new[] { 300f, 675f })
        {
            var cell = ui.Rect("cell");
            cell.SizeDelta = new Vector2(side, side);
            var view = CarModelView.Create(cell);
            Assert.True(view.Show(carName));
            var model = Assert.Single(ui.Frame().Ui.Models);
            var box = cell.ScreenRect;
            var car = model.ScreenBounds;
            Assert.True(car.X >= box.X && car.Right <= box.Right && car.Y >= box.Y && car.Bottom <= box.Bottom, $"{carName} pokes out of a {side} cell: {car} in {box}");
            // the lowest fifth stays free for the earnings label
            Assert.True(car.Bottom <= box.Y + box.Height * 0.85f, $"{carName} covers the label at the bottom of its cell: {car}");
            // In the 300 cell the two limits let the car reach at most 255 below the top and ask
            // for a width of at least 180; in the 675 cell they are 573.75 and 405.
            Assert.True(car.Width >= box.Width * 0.6f, $"{carName} is lost in its cell: {car.Width} of {box.Width}");
            // The cell must be gone before the next size is tried, since Assert.Single expects one
            // model in the whole frame.
            cell.GameObject.Destroy();
            ui.Host.Step();
        }
    }

    [Fact]
    public void A_view_shows_the_car_asked_for_and_nothing_for_an_unknown_name()
    {
        using var ui = new UiHarness();
        var cell = ui.Rect("cell");
        cell.SizeDelta = new Vector2(300f, 300f);
        var view = CarModelView.Create(cell);
        Assert.True(view.Show("Pebble"));
        Assert.Equal("Pebble", view.car_object!.Name);
        Assert.Single(ui.Frame().Ui.Models);

        // another car takes the place of the first, never beside it
        Assert.True(view.Show("Parcel"));
        ui.Host.Step();
        Assert.Equal("Parcel", view.car_object!.Name);
        Assert.Single(ui.Frame().Ui.Models);

        // An unknown name returns false and also clears the car shown before, rather than leaving
        // Parcel on screen.
        Assert.False(view.Show("Hovercraft"));
        ui.Host.Step();
        Assert.Null(view.skin);
        Assert.Empty(ui.Frame().Ui.Models);
    }
}
