using System.Globalization;
using Kerbside.Monkey;

// The monkey: random taps, drags, keys, back presses and window resizes over every screen of the game, on the
// headless host and its fixed clock, seeded and so repeatable; a watchdog checks that the game can always be
// brought back to the main menu.
//   monkey [minutes=30] [--seed N]        minutes of game time; the exit code is the number of faults (at most 100)
//   soak [minutes=60] [--seed N]          the self-playing bot run after run: no exception, every run ends, a flat heap
var seed = 1;
double? minutes = null;
var soak = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length)
    {
        seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "soak")
    {
        soak = true;
    }
    else if (args[i] != "monkey")
    {
        minutes = double.Parse(args[i], CultureInfo.InvariantCulture);
    }
}
if (soak)
{
    var soakReport = BotSoak.Run(seed, minutes ?? 60, progress: Console.Out);
    Console.WriteLine(soakReport);
    foreach (var note in soakReport.Notes.Take(30))
    {
        Console.WriteLine("  " + note);
    }
    return Math.Min(soakReport.Faults, 100);
}
var report = GameMonkey.Run(seed, minutes ?? 30, Console.Out);
Console.WriteLine(report);
foreach (var note in report.Notes.Take(30))
{
    Console.WriteLine("  " + note);
}
return Math.Min(report.Faults, 100);
