using Kerbside.Monkey;

namespace Kerbside.Tests.Game;

/// <summary>
/// A short soak of the self-playing bot (run it at length by hand: `dotnet tools/Kerbside.Monkey/bin/Debug/net10.0/Kerbside.Monkey.dll soak 60`).
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class BotSoakTests
{
    [Fact]
    public void Run_after_run_the_bot_meets_no_exception_every_run_ends_and_the_heap_stays_flat()
    {
        using var sandbox = new ProgressSandbox(withDataFolder: false);

        var report = BotSoak.Run(seed: 5, gameMinutes: 4, heapEveryMinutes: 1);

        Assert.True(report.Exceptions == 0 && report.StuckRuns == 0, string.Join("\n", report.Notes));
        Assert.True(report.RunsEnded >= 3, report.ToString());
        Assert.Equal(4, report.Heap.Count);
        Assert.True(report.Heap[^1].ManagedMb < report.Heap[0].ManagedMb + 20, report.ToString());
    }
}
