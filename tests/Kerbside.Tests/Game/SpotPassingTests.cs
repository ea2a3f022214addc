/*
 * Exercises how the game counts free spots the car drives past and when that ends the run.
 * StartRun builds a live game with the car moving, and each test then puts a spot 4 units ahead of
 * the car and steps the game until the car has gone by. What is checked sits in the static Var
 * counters, in GameLogic and on the spot record itself. The first test covers a legal spot with
 * passing allowed and forbidden, the second the kinds of slot that must not count.
 */
using System.Numerics;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class SpotPassingTests
{
    /// <summary>A run under way on level 2 (no tutorial), the car at its run speed.</summary>
    private static GameTestHost StartRun(int seed = 1)
    {
        var game = new GameTestHost(seed, level: 2);
        Var.tutorialComplete = true;
        game.Step(3);
        game.Logic.StartGame();
        game.Step(3);
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Driving_past_a_free_spot_counts_it_and_ends_the_run_only_when_passing_is_forbidden(bool canPass)
    {
        using var game = StartRun();
        BraskKit.gameConfig.canPassParkingSpots = canPass;
        var world = The.world!;
        var car = The.player!;
        // The counters start at different non-zero values, so each assertion can tell a reset from
        // an untouched counter: the spot is on the left kerb (negative X), so the total and left
        // counts must drop to 0 while the right count stays 3.
        Var.parkingSpotsPassed = 2;
        Var.notMissedParkingSpotsActive = 5;
        Var.notMissedParkingSpotsLActive = 4;
        Var.notMissedParkingSpotsRActive = 3;
        var spot = world.GetParkingSpot(new Vector3(-Var.roadWidth, 0, car.Transform.Position.Z + 4f))!;
        spot.SwitchType(ParkingSpot.Type.Normal);
        Assert.True(game.RunUntil(() => spot.passed, 120));
        Assert.Equal(3, Var.parkingSpotsPassed);
        Assert.Equal(0, Var.notMissedParkingSpotsActive);
        Assert.Equal(0, Var.notMissedParkingSpotsLActive);
        Assert.Equal(3, Var.notMissedParkingSpotsRActive);
        game.Step(2);
        // Counted once only.
        Assert.Equal(3, Var.parkingSpotsPassed);
        Assert.Equal(canPass, game.Logic.sessionActive);
        Assert.Equal(canPass ? LoseType.None : LoseType.DidntPark, GameLogic.LOSE_TYPE);
        Assert.Equal(!canPass, spot.anim!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Slots_of_parked_cars_and_no_parking_areas_are_never_counted_as_passed(bool parkedCar, bool noParking)
    {
        using var game = StartRun();
        var world = The.world!;
        var car = The.player!;
        var spot = world.GetParkingSpot(new Vector3(Var.roadWidth, 0, car.Transform.Position.Z + 4f))!;
        spot.SwitchType(ParkingSpot.Type.Illegal);
        spot.parked = parkedCar;
        if (noParking)
        {
            // A slot counts as a no-parking area through its contents, not its type, so any free
            // pooled content will do here.
            spot.illegalSpotContents = world.illegalParkingSpotPool.First(World.IsFree);
        }
        var before = Var.parkingSpotsPassed;
        game.Step(90);
        // Proves that the car really got beyond the spot; without it, an unset passed flag could
        // just mean the car had not arrived yet.
        Assert.True(car.Transform.Position.Z > spot.Transform.Position.Z);
        Assert.False(spot.passed);
        Assert.Equal(before, Var.parkingSpotsPassed);
    }
}
