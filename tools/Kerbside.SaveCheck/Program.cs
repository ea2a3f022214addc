using System.Globalization;
using Kerbside.SaveCheck;
using Kerbside.SaveCheck.PowerCut;

// Save-game reliability checks.
//   crash  [kills=200]     : kill a saving child process at random moments and check every save after it
//   mutate [count=20000]   : load damaged save, settings and mission files and check the game stays usable
//   powercut               : cut the power at every step of four kinds of save and load every folder it may leave
//   all    [kills] [count] : all three
// Options: --seed N. The exit code is the number of failures (capped at 100).
var seed = 12345;
var rest = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length)
    {
        seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else
    {
        rest.Add(args[i]);
    }
}
var mode = rest.Count > 0 ? rest[0] : "all";
int Arg(int index, int fallback) => rest.Count > index ? int.Parse(rest[index], CultureInfo.InvariantCulture) : fallback;

if (mode == CrashCheck.ChildMode)
{
    return Child.Run(rest[1]);
}

var failures = 0;
if (mode is "crash" or "all")
{
    var report = CrashCheck.Run(Arg(1, 200), seed, SelfCommand(), Console.Out);
    Console.WriteLine(report);
    foreach (var note in report.FailureNotes.Take(20))
    {
        Console.WriteLine("  " + note);
    }
    failures += report.Failures;
}
if (mode is "mutate" or "all")
{
    var count = Arg(mode == "all" ? 2 : 1, 20000);
    var report = MutationCheck.Run(count, seed, TimeSpan.FromSeconds(5), Console.Out);
    Console.WriteLine(report);
    foreach (var note in report.FailureNotes.Take(20))
    {
        Console.WriteLine("  " + note);
    }
    failures += report.Failures;
    foreach (var file in new[] { FileMutationCheck.Settings, FileMutationCheck.Missions })
    {
        var fileReport = FileMutationCheck.Run(file, count, seed, TimeSpan.FromSeconds(5), Console.Out);
        Console.WriteLine($"{file}: {fileReport}");
        foreach (var note in fileReport.FailureNotes.Take(20))
        {
            Console.WriteLine("  " + note);
        }
        failures += fileReport.Failures;
    }
}
if (mode is "powercut" or "all")
{
    foreach (var kind in Enum.GetValues<SaveKind>())
    {
        var report = PowerCutCheck.Run(kind);
        Console.WriteLine(report);
        foreach (var note in report.FailureNotes.Take(10))
        {
            Console.WriteLine("  " + note);
        }
        failures += report.Failures;
    }
}
return Math.Min(failures, 100);

// The command that starts this same tool again: the apphost, or the runtime with this assembly.
static string[] SelfCommand()
{
    var dll = typeof(CrashCheck).Assembly.Location;
    return [Environment.ProcessPath ?? "dotnet", .. Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? new[] { dll } : []];
}
