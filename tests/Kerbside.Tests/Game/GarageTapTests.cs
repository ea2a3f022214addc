/*
 * Exercises the garage through simulated pointer, wheel and key input, so a layer left lying over
 * a cell makes a test fail. GarageFixture sets up the owned cars and the deck; a car given before
 * the garage opens starts the placement walk-through, in which the raised car and then a deck slot
 * are tapped. Two of the tests pass a gesture name to UseTheList, one after finishing the
 * walk-through and one after leaving it midway, to check that the list responds.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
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
        // The slot is raised above the dimming a moment after the first tap; tapped sooner, it
        // would not be reached.
        g.Game.Host.RunSeconds(0.8f);
        // Index 2 is the first slot after the deck's two cars, so the new car ends up third.
        UiTest.Tap(g.Game, g.Slot(2).button!);
        g.Game.RunUntil(() => !garage.putDownRunning);
        Assert.Equal(["Pebble", "Dumpling", "Sidewinder"], GarageFixture.Deck);
    }

    private static UiSystem Ui(GarageFixture g) => UiSystem.Of(g.Game.Host.App.Scenes.Current);

    /// <summary>
    /// One frame held and one released, so that repeated calls count as separate presses.
    /// </summary>
    private static void Press(GarageFixture g, InputAction action)
    {
        g.Game.Host.Input.Hold(action);
        g.Game.Step();
        g.Game.Host.Input.Release(action);
        g.Game.Step();
    }

    // The list answers the player's hand: a tap picks a car up, a drag or the wheel scrolls, the arrows reach its cells.
    private static void UseTheList(GarageFixture g, string way)
    {
        var garage = g.Garage;
        var list = garage.scrollList!;
        var view = list.Rect.ScreenRect;
        // Read before the gesture; the scrolling cases measure the distance from it, whichever way
        // the list moves.
        var top = list.NormalizedPosition;
        switch (way)
        {
            case "tap":
                var teacup = g.ListCell("Teacup");
                // Goes through the hit tests, so a dimming layer left behind would take the tap
                // and Teacup would not be selected.
                g.TapOnScreen(teacup);
                Assert.Same(teacup, garage.selected_cell);
                break;
            case "wheel":
                // The wheel acts on what lies under the pointer, so the pointer moves over the
                // list and a frame runs first.
                g.Game.Host.Input.PointerMove(view.Center);
                g.Game.Step();
                g.Game.Host.Input.Scroll(-3f);
                Assert.True(g.Game.RunUntil(() => MathF.Abs(list.NormalizedPosition - top) > 0.01f, 60), "the wheel did not scroll the list");
                break;
            case "drag":
                var from = view.Center;
                g.Game.Host.Input.PointerDown(from);
                g.Game.Step();
                // Ten moves of 30, one per frame, add up to 300, so the list sees a drag rather
                // than a tap.
                for (var i = 1; i <= 10; i++)
                {
                    g.Game.Host.Input.PointerMove(from - new System.Numerics.Vector2(0f, 30f * i));
                    g.Game.Step();
                }
                g.Game.Host.Input.PointerUp();
                g.Game.Step();
                Assert.True(MathF.Abs(list.NormalizedPosition - top) > 0.01f, "the drag did not scroll the list");
                // Letting go at the end of a drag must not pick up a car.
                Assert.Null(garage.selected_cell);
                break;
            case "arrows":
                var cells = garage.carCells.Select(c => c.button).ToHashSet();
                // Stops as soon as a list cell has the focus, after at most 12 presses; the dark
                // background's button must not take the focus on the way.
                for (var i = 0; i < 12 && !cells.Contains(Ui(g).Focused); i++)
                {
                    Press(g, InputAction.NavigateDown);
                    Assert.NotSame(garage.bg_fade_black_button, Ui(g).Focused);
                }
                Assert.True(Ui(g).FocusVisible);
                Assert.Contains(Ui(g).Focused, cells);
                break;
        }
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("drag")]
    [InlineData("wheel")]
    [InlineData("arrows")]
    public void After_the_walk_through_the_list_answers_taps_drags_the_wheel_and_the_arrows(string way)
    {
        // Teacup is owned but outside the deck, which gives the tap case a car to pick up.
        using var g = new GarageFixture(["Pebble", "Dumpling", "Teacup"], ["Pebble", "Dumpling"]);
        CarGifts.Give(["Sidewinder"]);
        g.Open();
        g.PlayWalkThrough();
        Assert.Equal(["Pebble", "Dumpling", "Sidewinder"], GarageFixture.Deck);
        UseTheList(g, way);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("wheel")]
    public void A_garage_left_during_the_walk_through_opens_again_with_its_list_free(string way)
    {
        using var g = new GarageFixture(["Pebble", "Dumpling", "Teacup"], ["Pebble", "Dumpling"]);
        CarGifts.Give(["Sidewinder"]);
        var garage = g.Open();
        Assert.NotNull(garage.force_press_cell);
        // another screen takes over before the new car was placed
        UiTest.Ui.OpenMainMenu();
        // Both conditions matter: the garage must be gone and the main menu must take input before
        // its button can be tapped.
        Assert.True(g.Game.RunUntil(() => !garage.GameObject.ActiveInHierarchy && UiTest.Ui.mainMenu is { AcceptsInput: true }, 300));
        UiTest.Tap(g.Game, UiTest.Button("Garage"));
        Assert.True(UiTest.Shown(garage), "the main menu's garage button did not open the garage");
        Assert.True(g.Game.RunUntil(() => garage.setupComplete, 300), "the garage's opening never ended");
        // The walk-through does not resume: the reopened garage demands no particular cell.
        Assert.Null(garage.force_press_cell);
        UseTheList(g, way);
    }
}
