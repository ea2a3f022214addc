using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;

namespace Kerbside.SaveCheck;

/// <summary>The figures of a crash-safety run.</summary>
public sealed record CrashReport(int Kills, int SavesSeen, int Failures, TimeSpan Time, IReadOnlyList<string> FailureNotes)
{
    public override string ToString() =>
        $"crash safety: {Kills} kills, {SavesSeen} saves started by the killed processes, {Failures} failures, {Time.TotalSeconds:F1} s";
}

/// <summary>
/// Crash safety: a child process saves in a loop, writing into the progress, the money and the
/// missions the number of the save it is about to make, and is killed outright (SIGKILL) at a random
/// moment. After each kill the save, the settings and the mission save must load as they are (no
/// recovery needed), all hold the same save, the last started or the one before, never fall back to
/// a new game, and be a usable game. The next child goes on from what it finds.
/// </summary>
public static class CrashCheck
{
    public const string ChildMode = "child";

    public static CrashReport Run(int kills, int seed, string[] childCommand, TextWriter? progress = null)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-crash-").FullName;
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        var notes = new List<string>();
        var savesSeen = 0;
        var lastChecked = 0;
        try
        {
            for (var k = 1; k <= kills; k++)
            {
                var (ready, lastStarted, error) = RunAndKill(childCommand, folder, TimeSpan.FromMilliseconds(rng.Next(0, 250)));
                if (error is not null)
                {
                    notes.Add($"kill {k}: {error}");
                    continue;
                }
                savesSeen += lastStarted - ready;
                var problem = CheckAfterKill(folder, ready, lastStarted, lastChecked, out var loaded);
                if (problem is not null)
                {
                    notes.Add($"kill {k}: {problem}");
                }
                lastChecked = loaded;
                if (progress is not null && k % 25 == 0)
                {
                    progress.WriteLine($"  {k} kills, save number {loaded}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return new CrashReport(kills, savesSeen, notes.Count, clock.Elapsed, notes);
    }

    private static (int Ready, int LastStarted, string? Error) RunAndKill(string[] command, string folder, TimeSpan delay)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in command.Skip(1))
        {
            info.ArgumentList.Add(arg);
        }
        info.ArgumentList.Add(ChildMode);
        info.ArgumentList.Add(folder);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the child process did not start");
        var gate = new Lock();
        int? ready = null;
        var lastStarted = 0;
        var readySignal = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }
            lock (gate)
            {
                if (line.StartsWith("READY ", StringComparison.Ordinal))
                {
                    ready = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
                    lastStarted = ready.Value;
                    readySignal.Set();
                }
                else if (line.StartsWith("SAVING ", StringComparison.Ordinal))
                {
                    lastStarted = int.Parse(line[7..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!readySignal.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            child.WaitForExit();
            return (0, 0, "the child never became ready");
        }
        Thread.Sleep(delay);
        if (child.HasExited)
        {
            child.WaitForExit();
            return (0, 0, $"the child stopped by itself with code {child.ExitCode}");
        }
        child.Kill(); // SIGKILL: no handler, no flush, no clean-up runs.
        child.WaitForExit();
        lock (gate)
        {
            return (ready!.Value, lastStarted, null);
        }
    }

    private static string? CheckAfterKill(string folder, int ready, int lastStarted, int lastChecked, out int loaded)
    {
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = lastStarted, CatchHandlerExceptions = false });
        Var.Load();
        loaded = Var.dollarsEarned;
        var money = Var.GetEarnedMoney();
        if (Var.saveRecovery != SaveRecovery.None)
        {
            return $"the save needed recovery ({Var.saveRecovery}) after a kill";
        }
        if (host.App.Settings.Recovery != Kerbside.Engine.Storage.SettingsRecovery.None)
        {
            return $"the settings needed recovery ({host.App.Settings.Recovery}) after a kill";
        }
        if (loaded != lastStarted && loaded != lastStarted - 1)
        {
            return $"the save holds number {loaded}; the last save started was {lastStarted}";
        }
        if (loaded < lastChecked || (lastChecked > 0 && loaded == 0))
        {
            return $"progress went back from {lastChecked} to {loaded}";
        }
        // The money (a setting) and the missions are written with the save: all three tell one save.
        if (money != loaded)
        {
            return $"the money says {money} while the save says {loaded}";
        }
        var missions = Var.LoadMissionData();
        var missionNumber = missions?.missions[0]?.challangeCompleteValue;
        if (loaded > 0 && missionNumber != Child.MissionGoalFor(loaded))
        {
            return $"the mission save holds {missionNumber?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "nothing"} while the save says {loaded}";
        }
        if (Var.currentLevel != Child.LevelFor(loaded))
        {
            return $"save number {loaded} has level {Var.currentLevel}, not {Child.LevelFor(loaded)}";
        }
        var problems = ProgressChecks.Problems();
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }
}

/// <summary>The child of the crash check: loads the save, then saves changing progress until it is killed.</summary>
public static class Child
{
    public static int LevelFor(int number) => number == 0 ? 1 : 1 + number % 40;

    /// <summary>The goal the first mission of save number <paramref name="number"/> holds.</summary>
    public static double MissionGoalFor(int number) => 10 + number;

    public static int Run(string folder)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = Environment.ProcessId, CatchHandlerExceptions = false });
        Var.Load();
        var number = Var.dollarsEarned;
        Console.Out.WriteLine($"READY {number}");
        Console.Out.Flush();
        while (true)
        {
            number++;
            Console.Out.WriteLine($"SAVING {number}");
            Console.Out.Flush();
            Save(number, host.App.Settings);
        }
    }

    /// <summary>
    /// Save number <paramref name="number"/>: its number in the progress, the money and the missions, a car won
    /// and a park counted, all saved at once as at the end of a run.
    /// </summary>
    public static void Save(int number, Kerbside.Engine.Storage.SettingsStore settings)
    {
        var cars = CarCatalogue.Current.playerCars;
        Var.dollarsEarned = number;
        Var.currentLevel = LevelFor(number);
        Var.stars = number % 7;
        Var.parkingsCountTotalL = number * 2;
        Var.luckyWheelShuffleBag = [number % 15, 5, 1, number % 2];
        var car = cars[number % cars.Length];
        if (!Var.IsCarUnlocked(car.carName))
        {
            Var.unlockedCars.Add(new SaveCar(car.carName, 1));
        }
        Var.parkingsSpecificCar.Add(new SaveCar(car.carName, number));
        if (Var.parkingsSpecificCar.Count > 30)
        {
            Var.parkingsSpecificCar.RemoveAt(0);
        }
        // As at the end of a run: the money is banked and the missions counted, then all is saved at once.
        settings.SetInt(SettingsKeys.EarnedMoney, number);
        for (var slot = 0; slot < CurrentMissions.SlotCount; slot++)
        {
            Var.currentMissions.missions[slot] = new MissionSaveData { challenge = slot, challangeCompleteValue = MissionGoalFor(number), reward = 1, difficulty = 1 };
        }
        Var.Save();
    }
}
