namespace Kerbside.Engine.Hosting;

public sealed class EngineOptions
{
    /// <summary>The per-user folder for saves, settings and logs; none keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>What the data folder's files are written through; the disk unless a check stands in for it.</summary>
    public Storage.IFileSystem? Files { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Background scene preparation runs inline (headless hosts: no thread timing in tests).</summary>
    public bool SynchronousLoading { get; init; }

    /// <summary>A failing handler is logged and the frame goes on (off in tests, to see the fault).</summary>
    public bool CatchHandlerExceptions { get; init; } = true;
}
