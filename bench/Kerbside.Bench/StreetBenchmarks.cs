using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Launch;
using Kerbside.Game.Street;

namespace Kerbside.Bench;

/// <summary>
/// One headless frame of the whole game while the street streams past a self-driving car: chunks,
/// road pieces and kerb items placed ahead and handed back behind, props checked against the cars,
/// then the frame's render collection. Goal: no allocation per frame.
/// <para>
/// <see cref="ParkedCarBodies"/> false parks plain carriers without physics bodies in place of the cars'
/// own roadside cars, so that the street's own cost shows apart from what showing a car's physics body
/// costs the physics layer.
/// </para>
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class StreetBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>1: London in the main menu (the car drives itself); 32: Hong Kong in a run, beyond the end level.</summary>
    [Params(1, 32)]
    public int Level { get; set; }

    [Params(true, false)]
    public bool ParkedCarBodies { get; set; }

    private sealed class PlainCar : Vehicle
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        Kerbside.Engine.Core.GameSession.Begin();
        _host = new HeadlessHost(new EngineOptions { Seed = 5, CatchHandlerExceptions = false });
        GameStartup.Install(_host.App, new GameLaunchOptions { SkipLoadingScene = true, Level = Level });
        _host.Step();
        Var.tutorialComplete = true;
        if (!ParkedCarBodies)
        {
            The.resources!.templates.roadsideVehicle = (parent, model) => new GameObject(model.carName, parent).AddComponent<PlainCar>();
            The.world!.SetEnvironment(The.world.currentEnvironment);
            The.world.RegenerateWorld();
        }
        if (Level > 1)
        {
            The.gameLogic!.StartGame();
        }
        // Long enough for every pooled piece to have been shown once.
        _host.Step(3000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Kerbside.Engine.Core.GameSession.Begin();
    }

    [Benchmark(Description = "street frame: streaming, props, render collection")]
    public void Frame() => _host.Step();
}
