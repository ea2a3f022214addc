using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>One place on the leaderboard: a level reached and the day it was first reached.</summary>
public readonly record struct LeaderboardEntry(long Score, DateTime Date);

/// <summary>
/// The desktop's leaderboard of the best levels, kept in "leaderboard.json" in the data folder. There is
/// one player on a desktop, so the board is that player's own best levels, highest first, each with the
/// day it was first reached. The file is always written whole (a crash leaves the old board or the new
/// one, never half of one); a board that cannot be read is logged and the one before it is used.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>The places kept; lower levels fall off the end.</summary>
    public const int Capacity = 10;

    // ten rows take a kilobyte; a larger file is not read
    private const long MaxFileBytes = 1L << 20;

    private readonly List<LeaderboardEntry> _entries = [];

    /// <summary>Reads the board of that data folder; without a folder the board lives in memory only.</summary>
    public LocalLeaderboard(string? dataFolder)
    {
        FilePath = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Best first; never more than <see cref="Capacity"/>, no level twice.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries => _entries;

    /// <summary>The highest level on the board, or 0 when it is empty.</summary>
    public long Best => _entries.Count > 0 ? _entries[0].Score : 0;

    /// <summary>
    /// Records a level reached on <paramref name="when"/>. A level already on the board keeps the day it
    /// was first reached; a level below every one of a full board is not kept (the report still counts
    /// as made). False only for a level below 1 or a board that could not be written.
    /// </summary>
    public bool Report(long score, DateTime when)
    {
        if (score < 1)
        {
            Log.Warning($"LEADERBOARD: a report of {score} was refused: levels start at 1");
            return false;
        }
        if (!Insert(new LeaderboardEntry(score, when)))
        {
            return true;
        }
        return Write();
    }

    // True when the board changed.
    private bool Insert(LeaderboardEntry entry)
    {
        var at = 0;
        while (at < _entries.Count && _entries[at].Score > entry.Score)
        {
            at++;
        }
        if (at < _entries.Count && _entries[at].Score == entry.Score)
        {
            if (_entries[at].Date <= entry.Date)
            {
                return false;
            }
            _entries[at] = entry;
            return true;
        }
        if (at >= Capacity)
        {
            return false;
        }
        _entries.Insert(at, entry);
        if (_entries.Count > Capacity)
        {
            _entries.RemoveAt(_entries.Count - 1);
        }
        return true;
    }

    private bool Write()
    {
        if (FilePath is null)
        {
            return true;
        }
        var file = new BoardFile { entries = [] };
        foreach (var e in _entries)
        {
            file.entries.Add(new BoardFileEntry { level = e.Score, date = e.Date.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) });
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonRecords.Write(file), keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LEADERBOARD: {FilePath} could not be written: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }
        if (TryRead(FilePath, out var fault))
        {
            return;
        }
        var backup = AtomicFile.BackupPath(FilePath);
        if (fault is not null)
        {
            Log.Error($"LEADERBOARD: {FilePath} could not be read ({fault}); trying {backup}");
        }
        if (!TryRead(backup, out var backupFault) && backupFault is not null)
        {
            Log.Error($"LEADERBOARD: {backup} could not be read either ({backupFault}); the board starts empty");
        }
    }

    // False with a null fault when the file does not exist.
    private bool TryRead(string path, out string? fault)
    {
        fault = null;
        _entries.Clear();
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            text = BoundedFile.ReadAllText(path, MaxFileBytes, "a leaderboard");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return false;
        }
        if (!JsonRecords.TryParse<BoardFile>(text, out var file, out var error))
        {
            fault = error;
            return false;
        }
        foreach (var row in file.entries ?? [])
        {
            // A hand-edited or foreign row is skipped; the rest of the board still counts.
            if (row is null || row.level < 1
                || !DateTime.TryParse(row.date, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                continue;
            }
            Insert(new LeaderboardEntry(row.level, date));
        }
        return true;
    }

    private sealed class BoardFile
    {
        public List<BoardFileEntry>? entries;
    }

    private sealed class BoardFileEntry
    {
        public long level;
        public string? date;
    }
}
