using System.Runtime.InteropServices;

namespace Kerbside.Engine.Core;

/// <summary>Work that runs beside the game's frames and must leave them the processor.</summary>
public static class BackgroundWork
{
    private const int NiceLevel = 10;

    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own at low priority (not a pool thread: those must keep
    /// their priority for whatever they do next); the task ends with its result or its exception.
    /// </summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            LowerThisThread();
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }

    /// <inheritdoc cref="Run{T}(string, Func{T})"/>
    public static Task Run(string name, Action work) => Run<object?>(name, () =>
    {
        work();
        return null;
    });

    /// <summary>
    /// Lowers the calling thread's priority, so that on a machine with few cores the frames come first. On Linux a
    /// thread has its own nice value, which .NET's thread priority does not set; elsewhere the thread priority does.
    /// Failing to lower it is harmless: the work only competes a little more.
    /// </summary>
    public static void LowerThisThread()
    {
        try
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            if (OperatingSystem.IsLinux())
            {
                _ = setpriority(0, gettid(), NiceLevel);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ThreadStateException or PlatformNotSupportedException)
        {
            Log.Info($"a background thread keeps its priority: {e.Message}");
        }
    }

    // which = PRIO_PROCESS (0) with a thread id sets that thread alone
    // (plain imports of int functions: the engine keeps out of unsafe code)
    [DllImport("libc")]
    private static extern int setpriority(int which, int who, int prio);

    [DllImport("libc")]
    private static extern int gettid();
}
