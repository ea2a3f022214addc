using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class TutorialParkTests
{
    [Fact]
    public void The_tutorial_eases_time_to_a_standstill_at_each_prompt_and_completes_after_a_park_on_each_side()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-tutorial").FullName;
        using var f = new DriveFixture(tutorialDone: false, dataFolder: folder);
        Assert.True(Var.TutorialActive());
        var logic = f.Game.Logic;
        logic.StartGame();
        for (var side = 0; side < 2; side++)
        {
            // phase 0: touches do nothing until the car is 0.6 s before the tutorial spot
            Assert.True(f.Game.RunUntil(() => logic.tutorialParkingSpot is not null, 1200), "no tutorial spot was placed");
            // An early press must not start a park. It is let go again before phase 1, so that the
            // later Hold counts as a new press.
            f.Input.Hold(Key.Left);
            f.Game.Step(3);
            Assert.Equal(Vehicle.State.Driving, f.Car.state);
            f.Input.Release(Key.Left);
            Assert.True(f.Game.RunUntil(() => logic.tutorialPhase == 1, 1200));
            Assert.Equal(TutorialPauseType.Hold, logic.tutorialPauseType);
            // The prompt is set before time has stopped, since the time scale eases down to 0. The
            // wait is therefore separate from the phase check, and stepping must go on working
            // while game time stands still.
            Assert.True(f.Game.RunUntil(() => f.Game.Host.App.Time.TimeScale == 0f, 60));

            // phase 1: the press starts the park and time runs again
            f.Input.Hold(Key.Left);
            f.Game.Step();
            Assert.Equal(2, logic.tutorialPhase);
            Assert.False(logic.tutorialPause);
            Assert.Equal(Vehicle.State.Parking, f.Car.state);

            // phase 2: held to 0.8 s, the game stops again and asks for the release
            var ok = f.Game.RunUntil(() => logic.tutorialPauseType == TutorialPauseType.Release, 200);
            Assert.True(ok, $"{f.Car.state} {GameLogic.LOSE_TYPE} {logic.tutorialPhase} {logic.tutorialPause} {f.Game.Host.App.Time.TimeScale} x {f.Car.Transform.Position.X}");
            Assert.True(f.Game.RunUntil(() => f.Game.Host.App.Time.TimeScale == 0f, 60));
            f.Input.Release(Key.Left);
            // One step after the release is enough for the car to be parked and the tutorial state
            // cleared, while the time scale still needs further steps to climb back to 1.
            f.Game.Step();
            Assert.Equal(Vehicle.State.Parked, f.Car.state);
            Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
            Assert.Equal(0, logic.tutorialPhase);
            Assert.Null(logic.tutorialParkingSpot);
            Assert.True(f.Game.RunUntil(() => f.Game.Host.App.Time.TimeScale == 1f, 60));
            // The first round must set only the left flag, and the second adds the right one.
            // Completion depends on both, so it is still false after the first round.
            Assert.Equal(side == 0 ? (true, false) : (true, true), (logic.tutorialParkedLeft, logic.tutorialParkedRight));
            Assert.Equal(side == 1, Var.tutorialComplete);
        }
        // the completed tutorial was saved
        Assert.True(File.Exists(Path.Combine(folder, SaveFiles.GameSaveName)), $"{SaveFiles.DataFolder} {string.Join(",", Directory.GetFiles(folder))}");
        // The flag is already true in memory. Clearing it first means that only the saved file can
        // make it true again.
        Var.tutorialComplete = false;
        Var.Load();
        Assert.True(Var.tutorialComplete, $"{Var.saveRecovery}");
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The drift is started with the pointer on one half, let go too early (the tutorial asks to hold on), then held
    /// again on the same half or the other: the finger ring's (bottom right), or the mirrored place on the left. Letting
    /// go of that second press at "let go" parks, whichever half either press was on.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_let_go_prompt_answers_the_release_of_whichever_half_was_pressed_last(bool firstOnSpotSide, bool againOnSpotSide)
    {
        using var f = new DriveFixture(tutorialDone: false);
        var logic = f.Game.Logic;
        var time = f.Game.Host.App.Time;
        logic.StartGame();
        Assert.True(f.Game.RunUntil(() => logic.tutorialPhase == 1 && time.TimeScale == 0f, 2400), "the tutorial never asked to hold");
        var spotRight = ((ParkingSpot)logic.tutorialParkingSpot!).Transform.Position.X > 0f;
        var ring = f.Game.Host.App.Scenes.Current.FindIncludingInactive("Finger")!.GetComponent<UiImage>()!.Rect.ScreenRect.Center;
        var mirrored = ring with { X = f.Game.Host.App.Input.ScreenSize.X - ring.X };
        Assert.True(ring.X > f.Game.Host.App.Input.ScreenSize.X * 0.5f);
        Vector2 On(bool spotSide) => spotSide == spotRight ? ring : mirrored;
        var ui = UiSystem.Of(f.Game.Host.App.Scenes.Current);
        Assert.False(ui.IsPointerOverUI() || ui.Raycast(ring) is not null || ui.Raycast(mirrored) is not null);

        f.Input.PointerDown(On(firstOnSpotSide));
        f.Game.Step();
        Assert.Equal(Vehicle.State.Parking, f.Car.state);
        f.Game.Step(10);
        f.Input.PointerUp();
        f.Game.Step();
        Assert.Equal(TutorialPauseType.Hold, logic.tutorialPauseType);

        f.Input.PointerDown(On(againOnSpotSide));
        f.Game.Step();
        Assert.False(logic.tutorialPause);
        Assert.True(f.Game.RunUntil(() => logic.tutorialPauseType == TutorialPauseType.Release && time.TimeScale == 0f, 200), "the tutorial never asked to let go");
        f.Input.PointerUp();
        f.Game.Step();
        Assert.Equal(Vehicle.State.Parked, f.Car.state);
        Assert.Equal(LoseType.None, GameLogic.LOSE_TYPE);
        Assert.Equal(spotRight, logic.tutorialParkedRight);
    }
}
