using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Collection;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Game;

/// <summary>The focus in a scrolling list: a cell out of view can be reached with the keys, and is scrolled into view.</summary>
public sealed class ListFocusTests
{
    private static void Press(GameTestHost game, Key key) => UiTest.Press(game, key);

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    [Fact]
    public void The_keyboard_alone_reaches_the_last_car_of_a_full_garage_and_sees_it()
    {
        using var game = new GameTestHost();
        // every car of the game: far more than the list shows at once
        CarGifts.Give(CarCatalogue.Current.playerCars.Select(c => c.carName));
        LuckyWheel.lastCars.Clear();
        Garage.needsGarage = false;
        game.Host.RunSeconds(0.5f);
        var ui = UiTest.Ui;
        ui.OpenGarage();
        Assert.True(game.RunUntil(() => ui.garage is GarageNew { setupComplete: true, AcceptsInput: true }, 600));
        game.Host.RunSeconds(1f);
        var garage = (GarageNew)ui.garage!;
        var view = garage.scrollList!.Rect;
        var cells = garage.carCells.Where(c => c.button is { IsActiveAndEnabled: true }).ToList();
        // the last cell in reading order: the lowest row, then the rightmost
        var last = cells.OrderBy(c => c.button!.Rect.ScreenRect.Y).ThenBy(c => c.button!.Rect.ScreenRect.X).Last();
        Assert.False(Inside(last.button!.Rect.ScreenRect, view.ScreenRect), "the last car is in view from the start: the list proves nothing");

        var focus = UiSystem.Of(game.Host.App.Scenes.Current);
        foreach (var key in new[] { Key.Down, Key.Right })
        {
            for (var i = 0; i < 80; i++)
            {
                var before = focus.Focused;
                Press(game, key);
                if (i > 2 && ReferenceEquals(before, focus.Focused))
                {
                    break;
                }
            }
        }
        game.Host.RunSeconds(0.3f);
        Assert.True(focus.FocusVisible);
        Assert.Same(last.button, focus.Focused);
        Assert.True(Inside(last.button!.Rect.ScreenRect, view.ScreenRect), $"the focused car {last.button.Rect.ScreenRect} lies outside the list's view {view.ScreenRect}");
    }
}
