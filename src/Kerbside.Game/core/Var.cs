namespace Kerbside.Game.Core;

/// <summary>
/// The game's static state, which lives for the whole launch and survives every scene reload:
/// tuning values read from the remote game settings (Var.Tuning.cs), saved progress and its file
/// (Var.Progress.cs) and the state of the current run (Var.Run.cs).
/// </summary>
public static partial class Var
{
}
