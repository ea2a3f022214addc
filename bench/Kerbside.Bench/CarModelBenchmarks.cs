using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Launch;

namespace Kerbside.Bench;

/// <summary>
/// A list full of car models in the interface on the headless host: the game scene with the developer's page
/// of every collectable car (each a 3D model in a cell of a clipped scrolling list) over the main menu.
/// A frame is the game's step plus the gathering of everything the renderer is handed (the interface's
/// layout, its commands and every model's meshes). Goal: no allocation per frame, idle or scrolling.
/// </summary>
[MemoryDiagnoser]
public class CarModelListFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private CarModelsShowcase _page = null!;
    private float _position;

    [GlobalSetup]
    public void Setup()
    {
        _host = CarModelHost.Start();
        _page = CarModelHost.BuildPage();
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => CarModelHost.Stop(_host);

    [Benchmark(Description = "list of every car model: idle frame")]
    public void IdleFrame() => _host.Step();

    [Benchmark(Description = "list of every car model: scrolling frame")]
    public void ScrollingFrame()
    {
        _position = (_position + 0.01f) % 1f;
        _page.list!.NormalizedPosition = _position;
        _host.Step();
    }
}

/// <summary>
/// Building the cells of every collectable car (a frame, a 3D model, a name each), as a screen's Setup does
/// when it opens with the whole collection; the cells of the previous build are taken down between builds.
/// Goal: 100 ms at most.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class CarModelListSetupBenchmarks
{
    private HeadlessHost _host = null!;
    private CarModelsShowcase? _page;

    [GlobalSetup]
    public void Setup() => _host = CarModelHost.Start();

    [GlobalCleanup]
    public void Cleanup() => CarModelHost.Stop(_host);

    [IterationCleanup]
    public void TakeDown()
    {
        _page?.GameObject.Destroy();
        _page = null;
        _host.Step();
    }

    [Benchmark(Description = "cells of every car model: build")]
    public void Build() => _page = CarModelHost.BuildPage();
}

/// <summary>
/// The same build the first time in a fresh program: every car's meshes are made on the way (the street may
/// not have shown that car yet). Goal: 100 ms at most.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1)]
public class CarModelListFirstSetupBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = CarModelHost.Start();

    [GlobalCleanup]
    public void Cleanup() => CarModelHost.Stop(_host);

    [Benchmark(Description = "cells of every car model: first build in a fresh program")]
    public void Build() => CarModelHost.BuildPage();
}

internal static class CarModelHost
{
    public static HeadlessHost Start()
    {
        Kerbside.Engine.Core.GameSession.Begin();
        var host = new HeadlessHost(new EngineOptions { Seed = 3, CatchHandlerExceptions = false });
        GameStartup.Install(host.App, new GameLaunchOptions { SkipLoadingScene = true });
        host.Step(30);
        return host;
    }

    public static CarModelsShowcase BuildPage() =>
        CarModelsShowcase.Build(The.gameUI!.canvasRect, CarCatalogue.Current.playerCars);

    public static void Stop(HeadlessHost host)
    {
        host.Dispose();
        Kerbside.Engine.Core.GameSession.Begin();
    }
}
