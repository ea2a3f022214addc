using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>How many draws the street costs, on the busiest stretch of each city.</summary>
public sealed class StreetDrawTests
{
    /// <summary>Draws the street itself may cost in a frame: chunks, road pieces, paint, no-parking areas, props.</summary>
    public const int StreetBudget = 80;

    /// <summary>Draws the whole frame may cost: the street and every car on it, parked, driving or wrecked.</summary>
    public const int FrameBudget = 150;

    private static int CarDraws(Scene scene)
    {
        var n = 0;
        foreach (var car in scene.FindAll<Vehicle>())
        {
            if (car.IsDestroyed || !car.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var r in car.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Enabled && !r.Batched && r.Mesh is not null && r.Material is not null)
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Theory]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(35)]
    [InlineData(36)]
    public void The_street_draws_in_few_calls_on_a_busy_stretch(int level)
    {
        using var game = new GameTestHost(seed: level, level: level);
        Var.tutorialComplete = true;
        game.Step(3);
        game.Logic.StartGame();
        var frame = new RenderFrame();
        var worstStreet = 0;
        var worstTotal = 0;
        for (var i = 0; i < 40 && game.Logic.sessionActive; i++)
        {
            game.Step(30);
            game.Host.App.BuildFrame(frame);
            var total = frame.Opaque.Count + frame.Transparent.Count;
            var street = total - CarDraws(game.Host.App.Scenes.Current);
            worstStreet = Math.Max(worstStreet, street);
            worstTotal = Math.Max(worstTotal, total);
        }
        TestContext.Current.TestOutputHelper?.WriteLine($"{The.world!.currentEnvironment!.levelCode} level {level}: street {worstStreet}, with the cars {worstTotal}");
        Assert.InRange(worstStreet, 1, StreetBudget);
        Assert.InRange(worstTotal, worstStreet, FrameBudget);
    }
}
