using System.Runtime.CompilerServices;

namespace Kerbside.Engine.Core;

/// <summary>
/// One game: everything that lives from a launch to its quit (or for one test) and survives scene
/// reloads. The game's static vocabulary (<c>Var.score</c>, <c>The.player</c>, <c>Rng.Shared</c>…)
/// forwards to the state held here, so a new session is a fresh start of the program without
/// starting a new process, and two tests running side by side each play their own game.
/// </summary>
/// <remarks>
/// Each class keeps its part in a small state object of its own, made the first time that class is
/// used in the session; a class asks for it with <see cref="Get{T}"/>. The current session follows
/// the flow of execution (async continuations and tasks started from it see the same one), and is
/// made on first use where nothing began one, so tools and tests that call the game without starting
/// it keep working.
/// </remarks>
public sealed class GameSession
{
    private static readonly AsyncLocal<GameSession?> _current = new();
    private static int _kinds;

    private readonly Lock _gate = new();
    private object?[] _parts = new object?[128];

    /// <summary>The session of this flow of execution, begun here if none was.</summary>
    public static GameSession Current => _current.Value ?? Begin();

    /// <summary>Starts a fresh game for this flow of execution and what it starts from here on.</summary>
    public static GameSession Begin()
    {
        var session = new GameSession();
        _current.Value = session;
        return session;
    }

    /// <summary>This session's part of type <typeparamref name="T"/>, made fresh on its first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Get<T>() where T : class, new() => Current.Part<T>();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T Part<T>() where T : class, new()
    {
        var index = Kind<T>.Index;
        var parts = _parts;
        if ((uint)index < (uint)parts.Length && parts[index] is { } part)
            return Unsafe.As<T>(part);
        return Make<T>(index);
    }

    private T Make<T>(int index) where T : class, new()
    {
        // Made outside the lock: a part whose initialisers read another part of the same session
        // must be able to make that one. A worker that raced the main thread to the same part takes
        // the one that landed first.
        var part = new T();
        lock (_gate)
        {
            if (index >= _parts.Length)
            {
                var grown = new object?[Math.Max(index + 1, _parts.Length * 2)];
                Array.Copy(_parts, grown, _parts.Length);
                _parts = grown;
            }
            return Unsafe.As<T>(_parts[index] ??= part);
        }
    }

    private static class Kind<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref _kinds) - 1;
    }
}
