using System.Globalization;
using Kerbside.Monkey;

// The monkey: random taps, drags, keys, back presses and window resizes over every screen of the game, on the
// headless host and its fixed clock, seeded and so repeatable; a watchdog checks that the game can always be
// brought back to the main menu.
//   monkey [minutes=30] [--seed N]   minutes of game time; the exit code is the number of faults (at most 100)
var seed = 1;
var minutes = 30.0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length)
    {
        seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else
    {
        minutes = double.Parse(args[i], CultureInfo.InvariantCulture);
    }
}
var report = GameMonkey.Run(seed, minutes, Console.Out);
Console.WriteLine(report);
foreach (var note in report.Notes.Take(30))
{
    Console.WriteLine("  " + note);
}
return Math.Min(report.Exceptions + report.StuckStates, 100);
