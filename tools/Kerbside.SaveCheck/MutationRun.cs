using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.SaveCheck;

/// <summary>How a damaged file loaded.</summary>
public enum MutationOutcome
{
    /// <summary>Read as it was (the damage hit nothing that matters).</summary>
    AsItWas,

    /// <summary>Read, with damaged parts set right.</summary>
    Mended,

    /// <summary>The good backup beside it was read instead.</summary>
    RestoredBackup,

    /// <summary>Given up on: a new game, the defaults, a new deal.</summary>
    Fresh,
}

/// <summary>One of the player's files as the mutation check damages, loads and judges it.</summary>
public interface IMutatedFile
{
    /// <summary>The file's name in the data folder.</summary>
    string FileName { get; }

    /// <summary>A good copy of the file and a good backup of it, made in the (empty) data folder.</summary>
    (byte[] Good, byte[] Backup) GoodCopies(string folder);

    /// <summary>Whether this damaged copy gets the good backup beside it (may draw from <paramref name="rng"/>).</summary>
    bool WithBackup(Random rng);

    /// <summary>Anything to set up before the load (may draw from <paramref name="rng"/>).</summary>
    void BeforeLoad(HeadlessHost host, Random rng);

    /// <summary>Loads the damaged file as the game does; run on a worker, under the time limit.</summary>
    object? Load(string path);

    /// <summary>How the load went; what is wrong with its result (or with playing on from it) goes to <paramref name="problems"/>.</summary>
    MutationOutcome Judge(object? loaded, string path, int mutation, List<string> problems);
}

/// <summary>
/// The mutation loop every file shares: damaged copies (cut short, bytes flipped or overwritten, bytes inserted
/// or removed, random bytes of random length, a plausible number overwritten), some with a good backup beside
/// them, are loaded one after another. Every load must finish within the time limit without an exception; with
/// a good backup an unreadable file must give the backup, never a fresh start; the rest is the file's own judge.
/// </summary>
public static class MutationRun
{
    public static MutationReport Run(IMutatedFile target, int mutations, int seed, TimeSpan loadLimit, TextWriter? progress = null, string progressLabel = "")
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-mutate-").FullName;
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        var notes = new List<string>();
        var counts = new int[4];
        var longest = TimeSpan.Zero;
        var wasOnConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = seed, CatchHandlerExceptions = false });
            var (good, backup) = target.GoodCopies(folder);
            var path = Path.Combine(folder, target.FileName);
            for (var i = 1; i <= mutations; i++)
            {
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }
                var (kind, bytes) = Mutate(good, rng);
                File.WriteAllBytes(path, bytes);
                var withBackup = target.WithBackup(rng);
                if (withBackup)
                {
                    File.WriteAllBytes(Kerbside.Engine.Storage.AtomicFile.BackupPath(path), backup);
                }
                target.BeforeLoad(host, rng);
                var load = Stopwatch.StartNew();
                var task = Task.Run(() => target.Load(path));
                // a load that throws is counted below, not thrown here
                if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(loadLimit))
                {
                    notes.Add($"mutation {i} ({kind}): the load did not finish within {loadLimit.TotalSeconds} s");
                    // the stuck load still holds the game's state: no further load can be trusted
                    break;
                }
                load.Stop();
                longest = load.Elapsed > longest ? load.Elapsed : longest;
                if (task.Exception is { } e)
                {
                    notes.Add($"mutation {i} ({kind}): {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                    continue;
                }
                var problems = new List<string>();
                var outcome = target.Judge(task.Result, path, i, problems);
                counts[(int)outcome]++;
                if (outcome == MutationOutcome.Fresh && withBackup)
                {
                    problems.Add("a fresh start although a good backup was there");
                }
                if (problems.Count > 0)
                {
                    notes.Add($"mutation {i} ({kind}): {string.Join("; ", problems)}");
                }
                if (progress is not null && i % 5000 == 0)
                {
                    progress.WriteLine($"  {i} mutations{progressLabel}");
                }
            }
        }
        finally
        {
            Log.ToConsole = wasOnConsole;
            Directory.Delete(folder, recursive: true);
        }
        return new MutationReport(
            mutations, counts[(int)MutationOutcome.AsItWas], counts[(int)MutationOutcome.Mended], counts[(int)MutationOutcome.RestoredBackup],
            counts[(int)MutationOutcome.Fresh], notes.Count, longest, clock.Elapsed, notes);
    }

    internal static (string Kind, byte[] Bytes) Mutate(byte[] good, Random rng)
    {
        var b = (byte[])good.Clone();
        switch (rng.Next(7))
        {
            case 0:
                return ("cut short", b[..rng.Next(b.Length)]);
            case 1:
                var flips = rng.Next(1, 9);
                for (var f = 0; f < flips; f++)
                {
                    b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                }
                return ($"{flips} bits flipped", b);
            case 2:
                var at = rng.Next(b.Length);
                var run = rng.Next(1, 33);
                for (var j = at; j < Math.Min(b.Length, at + run); j++)
                {
                    b[j] = (byte)rng.Next(256);
                }
                return ("bytes overwritten", b);
            case 3:
                var noise = new byte[rng.Next(0, 4097)];
                rng.NextBytes(noise);
                return ($"{noise.Length} random bytes", noise);
            case 4:
                var insertAt = rng.Next(b.Length);
                var inserted = new byte[rng.Next(1, 17)];
                rng.NextBytes(inserted);
                return ("bytes inserted", [.. b[..insertAt], .. inserted, .. b[insertAt..]]);
            case 5:
                var from = rng.Next(b.Length);
                var to = Math.Min(b.Length, from + rng.Next(1, 33));
                return ("bytes removed", [.. b[..from], .. b[to..]]);
            default:
                // A plausible but wrong number: an int-sized value written over a random place.
                var pos = rng.Next(Math.Max(1, b.Length - 4));
                BitConverter.TryWriteBytes(b.AsSpan(pos, 4), rng.Next(2) == 0 ? -rng.Next(1, 1000) : rng.Next());
                return ("a number overwritten", b);
        }
    }
}
