namespace Kerbside.Engine.Core;

/// <summary>
/// Content read once for the whole program (a catalogue, a tuning file): it never changes after it is
/// read, so every game session in the process shares it. A session may put other content in its place
/// (a test's fixture, a tool's own file) without the games beside it seeing that.
/// </summary>
/// <typeparam name="T">The content; one shared copy per type.</typeparam>
public sealed class SharedContent<T>(Func<T> load) where T : class
{
    private readonly Lock _gate = new();
    private T? _loaded;

    /// <summary>What the current session plays with: its own content if it put some in place, else the program's.</summary>
    public T Current => GameSession.Get<InPlace>().Content ?? Loaded;

    /// <summary>The program's content, read on first use (also from a worker while the loading screen shows).</summary>
    public T Loaded
    {
        get
        {
            if (Volatile.Read(ref _loaded) is { } loaded)
            {
                return loaded;
            }
            lock (_gate)
            {
                return _loaded ??= load();
            }
        }
    }

    /// <summary>The program's content if it was read already, without reading it.</summary>
    public T? LoadedIfRead => Volatile.Read(ref _loaded);

    /// <summary>Puts <paramref name="content"/> in place for the current session; none goes back to the program's.</summary>
    public void Use(T? content) => GameSession.Get<InPlace>().Content = content;

    private sealed class InPlace
    {
        internal T? Content;
    }
}
