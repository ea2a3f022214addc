namespace Kerbside.Tests;

/// <summary>
/// The tests that start the desktop program and open its window on the one display: they take their
/// turns one after another, while every other class of tests runs beside them, each in a game
/// session of its own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// Tests that measure the whole process (its managed heap): they run alone, after the others, so that no
/// test beside them moves the figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
