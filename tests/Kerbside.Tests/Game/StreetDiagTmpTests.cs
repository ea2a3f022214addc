/*
 * Measures how many bytes the current thread allocates per frame while the street runs, in three
 * set-ups, and hands the figures out as the message of Assert.Fail.
 */
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game;

namespace Kerbside.Tests.Game;

public sealed class StreetDiagTmpTests
{
    private sealed class Plain : Vehicle { }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Alloc(int mode)
    {
        var sb = new System.Text.StringBuilder();
        using var game = new GameTestHost(level: 5);
        // Mode 0 keeps the street as it is, mode 1 swaps in bare vehicles, and mode 2 does that
        // and also empties the active props, so differences between modes show what each part
        // costs.
        if (mode >= 1)
        {
            // rebuild the pools with plain cars
            The.resources!.templates.roadsideVehicle = (p, m) => new GameObject("plain", p).AddComponent<Plain>();
            The.world!.SetEnvironment(The.world.currentEnvironment);
            The.world.RegenerateWorld();
        }
        if (mode == 2)
        {
            The.world!.activeProps.Clear();
        }
        // Warms up for 1500 frames so that start-up allocations stay out of the count.
        game.Step(1500);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var worst = 0L;
        var worstFrame = 0;
        var frames = 0;
        for (var i = 0; i < 1500; i++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var d = GC.GetAllocatedBytesForCurrentThread() - a;
            if (d > 0) frames++;
            // The strict comparison keeps the first frame when several tie for worst.
            if (d > worst) { worst = d; worstFrame = i; }
        }
        var total = GC.GetAllocatedBytesForCurrentThread() - before;
        sb.AppendLine($"mode {mode}: {total / 1500.0:F1} B/frame, {frames} frames allocating, worst {worst} at {worstFrame}");
        Assert.Fail(sb.ToString());
    }
}
