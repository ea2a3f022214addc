using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;

namespace Kerbside.SaveCheck.PowerCut;

/// <summary>The saves the power-cut check cuts short.</summary>
public enum SaveKind
{
    /// <summary>A new player's first save: the folder holds nothing yet.</summary>
    FirstSave,

    /// <summary>The second save: the files of the first are there, no backups yet.</summary>
    OrdinarySave,

    /// <summary>A save over files that all have their backups.</summary>
    SaveWithBackups,

    /// <summary>The save game was unreadable: the loader sets it aside, loads the backup, and the game saves.</summary>
    SaveAfterDamagedFile,
}

/// <summary>The figures of a power-cut run of one kind of save.</summary>
public sealed record PowerCutReport(SaveKind Kind, int Steps, int States, int Failures, TimeSpan Time, IReadOnlyList<string> FailureNotes)
{
    public override string ToString() =>
        $"power cut, {PowerCutCheck.Label(Kind)}: {Steps} steps on the disk, {States} crash states loaded, {Failures} failures, {Time.TotalSeconds:F1} s";
}

/// <summary>
/// Power cuts at every step of a save. A save (the save game, the missions and the settings written together,
/// with their backups and the journal) runs on a disk that records its steps; for every number of steps done,
/// every folder a power cut then may leave (<see cref="CrashStates"/>) is loaded by the game's own loader, as
/// the next start would. What it loads must be the last save that returned or the one under way, whole (the
/// same progress, money, missions and settings as a clean load of that save gives, and no recovery that the
/// clean load did not need); it must never crash, and the game must save again from it. A file set aside as
/// damaged must stay somewhere in the folder.
/// </summary>
public static class PowerCutCheck
{
    public static string Label(SaveKind kind) => kind switch
    {
        SaveKind.FirstSave => "first save ever",
        SaveKind.OrdinarySave => "ordinary save",
        SaveKind.SaveWithBackups => "save with backups",
        _ => "save after a damaged file was set aside",
    };

    public static PowerCutReport Run(SaveKind kind, TextWriter? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var work = Directory.CreateTempSubdirectory("kerbside-powercut-").FullName;
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        var scratch = Directory.CreateDirectory(Path.Combine(work, "state")).FullName;
        var wasOnConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var (saved, damaged) = Prepare(kind, data);
            var start = Snapshot(data);

            // the record: the launch (which sets a damaged file aside) and the save, each ending in a folder as it then is
            var ends = new List<(int Steps, Dictionary<string, byte[]?> Folder)>();
            var disk = new RecordingFileSystem(data);
            GameSession.Begin();
            using (var host = new HeadlessHost(new EngineOptions { DataFolder = data, Files = disk, Seed = 1, CatchHandlerExceptions = false }))
            {
                Var.Load();
                if (disk.Ops.Count > 0)
                {
                    ends.Add((disk.Ops.Count, Snapshot(data)));
                }
                Child.Save(saved + 1, host.App.Settings);
                ends.Add((disk.Ops.Count, Snapshot(data)));
            }
            var ops = disk.Ops;
            if (ops.Count != ends[^1].Steps)
            {
                ends.Add((ops.Count, Snapshot(data)));
            }

            var loads = new Dictionary<string, Loaded>(StringComparer.Ordinal);
            var failed = new Dictionary<string, string>(StringComparer.Ordinal);
            Loaded LoadOnce(Dictionary<string, byte[]?> state)
            {
                var key = Key(state);
                if (!loads.TryGetValue(key, out var loaded))
                {
                    loaded = Load(state, scratch);
                    loads[key] = loaded;
                }
                return loaded;
            }

            // what a clean load gives before the record and after each of its parts
            List<Loaded> results = [LoadOnce(start), .. ends.Select(e => LoadOnce(e.Folder))];
            if (results[^1].Fingerprint == results[0].Fingerprint || results[^1].Problems.Count > 0)
            {
                failed["setup"] = $"the save under test went wrong: {results[0].Summary} became {results[^1].Summary} {string.Join("; ", results[^1].Problems)}";
            }
            for (var done = 0; done <= ops.Count; done++)
            {
                // the last part that returned, and the one under way (none right at the end of a part)
                var returnedParts = ends.Count(e => e.Steps <= done);
                var returned = results[returnedParts];
                var underWay = returnedParts < ends.Count && done > (returnedParts == 0 ? 0 : ends[returnedParts - 1].Steps) ? results[returnedParts + 1] : null;
                foreach (var state in CrashStates.After(start, ops, done))
                {
                    var key = Key(state);
                    if (failed.ContainsKey(key))
                    {
                        continue;
                    }
                    var loaded = LoadOnce(state);
                    var problems = new List<string>(loaded.Problems);
                    if (loaded.Fingerprint != returned.Fingerprint && loaded.Fingerprint != underWay?.Fingerprint)
                    {
                        problems.Add($"loaded {loaded.Summary}; the last save that returned is {returned.Summary}" +
                            (underWay is null ? "" : $" and the one under way {underWay.Summary}"));
                    }
                    if (damaged is not null && !state.Values.Any(v => v is not null && v.AsSpan().SequenceEqual(damaged)))
                    {
                        problems.Add("the damaged save is gone from the folder");
                    }
                    if (problems.Count > 0)
                    {
                        failed[key] = $"cut after step {done}{(done > 0 ? $" ({Short(ops[done - 1].ToString()!)})" : "")}, folder {Describe(state)}: {string.Join("; ", problems)}";
                    }
                }
                if (progress is not null && done % 10 == 0)
                {
                    progress.WriteLine($"  {Label(kind)}: {done} of {ops.Count} steps, {loads.Count} states");
                }
            }
            return new PowerCutReport(kind, ops.Count, loads.Count, failed.Count, clock.Elapsed, [.. failed.Values]);
        }
        finally
        {
            Log.ToConsole = wasOnConsole;
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>What loading a folder gave: the whole of it to compare, a short form to tell, and what went wrong.</summary>
    private sealed record Loaded(string Fingerprint, string Summary, List<string> Problems);

    // the folder as the kind's save finds it; the number of the last save in it, and the damaged file's bytes
    private static (int Saved, byte[]? Damaged) Prepare(SaveKind kind, string data)
    {
        var saves = kind switch
        {
            SaveKind.FirstSave => 0,
            SaveKind.OrdinarySave => 1,
            _ => 2,
        };
        for (var n = 1; n <= saves; n++)
        {
            GameSession.Begin();
            using var host = new HeadlessHost(new EngineOptions { DataFolder = data, Files = new RecordingFileSystem(data), Seed = n, CatchHandlerExceptions = false });
            Var.Load();
            Child.Save(n, host.App.Settings);
        }
        if (kind != SaveKind.SaveAfterDamagedFile)
        {
            return (saves, null);
        }
        var path = Path.Combine(data, SaveFiles.GameSaveName);
        var good = File.ReadAllBytes(path);
        var damaged = good[..(good.Length / 2)];
        File.WriteAllBytes(path, damaged);
        return (saves, damaged);
    }

    private static Loaded Load(Dictionary<string, byte[]?> state, string folder)
    {
        Materialize(folder, state);
        GameSession.Begin();
        var problems = new List<string>();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Files = new RecordingFileSystem(folder), Seed = 1, CatchHandlerExceptions = false });
            Var.Load();
            var missions = Var.LoadMissionData();
            var settings = host.App.Settings;
            var goal = missions?.missions[0]?.challangeCompleteValue.ToString(CultureInfo.InvariantCulture) ?? "none";
            var summary = string.Create(CultureInfo.InvariantCulture,
                $"save {Var.dollarsEarned} (level {Var.currentLevel}, {Var.unlockedCars.Count} cars) with money {Var.GetEarnedMoney()} and missions {goal}") +
                (Var.saveRecovery == SaveRecovery.None ? "" : $", save {Var.saveRecovery}") +
                (settings.Recovery == Kerbside.Engine.Storage.SettingsRecovery.None ? "" : $", settings {settings.Recovery}");
            var fingerprint = summary + "|" + Hash(GameDataFormat.Serialize(Var.ToGameData())) + "|" +
                (missions is null ? "none" : Hash(MissionSaveFormat.Serialize(missions))) + "|" + Hash(settings.Serialize());
            problems.AddRange(ProgressChecks.Problems());
            // the game goes on from what it found: its next save must work
            Var.Save();
            if (SaveHealth.Problem is { } problem)
            {
                problems.Add($"the next save failed: {problem}");
            }
            return new Loaded(fingerprint, summary, problems);
        }
        catch (Exception e)
        {
            problems.Add($"the loader threw {e.GetType().Name}: {e.Message}");
            return new Loaded("crash", "a crash", problems);
        }
    }

    /// <summary>The folder's top-level files (their bytes) and folders (none).</summary>
    public static Dictionary<string, byte[]?> Snapshot(string folder)
    {
        var state = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder))
        {
            state[Path.GetFileName(file)] = File.ReadAllBytes(file);
        }
        foreach (var sub in Directory.GetDirectories(folder))
        {
            state[Path.GetFileName(sub)] = null;
        }
        return state;
    }

    /// <summary>Makes <paramref name="folder"/> hold exactly <paramref name="state"/>.</summary>
    public static void Materialize(string folder, IReadOnlyDictionary<string, byte[]?> state)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }
        foreach (var sub in Directory.GetDirectories(folder))
        {
            Directory.Delete(sub, recursive: true);
        }
        foreach (var (name, bytes) in state)
        {
            if (bytes is null)
            {
                Directory.CreateDirectory(Path.Combine(folder, name));
            }
            else
            {
                File.WriteAllBytes(Path.Combine(folder, name), bytes);
            }
        }
    }

    private static string Key(Dictionary<string, byte[]?> state)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, bytes) in state.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            hash.AppendData(BitConverter.GetBytes(bytes?.Length ?? -1));
            hash.AppendData(bytes ?? []);
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes))[..16];

    private static string Describe(Dictionary<string, byte[]?> state) =>
        state.Count == 0 ? "empty" : string.Join(", ", state.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{Short(s.Key)} {(s.Value is null ? "(a folder)" : $"{s.Value.Length} B")}"));

    // temporary files by their kind, without the process and the random part of their names
    private static string Short(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"\.\d+\.[0-9a-f]{32}\.", ".*.");
}
