namespace Kerbside.SaveCheck.PowerCut;

/// <summary>
/// Every folder a power cut may leave after the first steps of a record (after SQLite's crash tests, whose file
/// layer drops what was not synced, and the crash states of the ALICE study). What the disk is sure to hold is
/// the folder's names as of its last flush and each file's bytes as of that file's last flush; past that:
/// <list type="bullet">
/// <item>each new name, rename and removal since the folder's last flush may or may not have reached the disk;
/// two that touch a common name reach it in their order (the later one never without the earlier), others in
/// any order;</item>
/// <item>a file's writes since its last flush may be missing, from any one on; the first one missing may have
/// reached the disk in part, cut at a 512-byte boundary of the file.</item>
/// </list>
/// A state maps each name of the folder to its bytes (none for a folder).
/// </summary>
public static class CrashStates
{
    /// <summary>The disk writes whole sectors: a write cut short ends on one of their boundaries.</summary>
    public const int SectorBytes = 512;

    /// <summary>
    /// The folders a power cut right after the first <paramref name="count"/> steps of <paramref name="ops"/> may
    /// leave, from <paramref name="start"/>, a folder wholly on the disk. A state may come more than once.
    /// </summary>
    public static IEnumerable<Dictionary<string, byte[]?>> After(IReadOnlyDictionary<string, byte[]?> start, IReadOnlyList<DiskOp> ops, int count)
    {
        var files = new List<FileBody>();
        var synced = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, bytes) in start)
        {
            synced[name] = files.Count;
            files.Add(new FileBody(bytes));
        }
        var live = new Dictionary<string, int>(synced, StringComparer.Ordinal);
        var pending = new List<NameChange>();
        for (var i = 0; i < count; i++)
        {
            switch (ops[i])
            {
                case CreateOp c:
                    live[c.Name] = files.Count;
                    pending.Add(new NameChange(NameChangeKind.New, c.Name, null, files.Count));
                    files.Add(new FileBody([]));
                    break;
                case WriteOp w:
                    files[Live(live, w.Name, w)].Write(w.Offset, w.Bytes);
                    break;
                case FlushOp f:
                    files[Live(live, f.Name, f)].Flush();
                    break;
                case RenameOp r:
                    var moved = Live(live, r.From, r);
                    live.Remove(r.From);
                    live[r.To] = moved;
                    pending.Add(new NameChange(NameChangeKind.Rename, r.To, r.From, moved));
                    break;
                case DeleteOp d:
                    Live(live, d.Name, d);
                    live.Remove(d.Name);
                    pending.Add(new NameChange(NameChangeKind.Removal, d.Name, null, -1));
                    break;
                case SyncFolderOp:
                    synced = new Dictionary<string, int>(live, StringComparer.Ordinal);
                    pending.Clear();
                    break;
            }
        }
        foreach (var reached in NameChangesThatReachedTheDisk(pending, 0, [], []))
        {
            var names = new Dictionary<string, int>(synced, StringComparer.Ordinal);
            foreach (var change in reached)
            {
                change.ApplyTo(names);
            }
            var entries = names.OrderBy(n => n.Key, StringComparer.Ordinal).ToList();
            foreach (var contents in Contents(entries, files, 0, new byte[]?[entries.Count]))
            {
                var state = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
                for (var k = 0; k < entries.Count; k++)
                {
                    state[entries[k].Key] = contents[k];
                }
                yield return state;
            }
        }
    }

    private static int Live(Dictionary<string, int> live, string name, DiskOp op) =>
        live.TryGetValue(name, out var file) ? file : throw new InvalidOperationException($"{op}: there is no {name} at that step");

    // every set of the pending name changes whose members never come without an earlier change of a common name
    private static IEnumerable<List<NameChange>> NameChangesThatReachedTheDisk(List<NameChange> pending, int i, List<NameChange> chosen, HashSet<string> missing)
    {
        if (i == pending.Count)
        {
            yield return [.. chosen];
            yield break;
        }
        var change = pending[i];
        if (!change.Names.Any(missing.Contains))
        {
            chosen.Add(change);
            foreach (var set in NameChangesThatReachedTheDisk(pending, i + 1, chosen, missing))
            {
                yield return set;
            }
            chosen.RemoveAt(chosen.Count - 1);
        }
        var added = change.Names.Where(missing.Add).ToList();
        foreach (var set in NameChangesThatReachedTheDisk(pending, i + 1, chosen, missing))
        {
            yield return set;
        }
        foreach (var name in added)
        {
            missing.Remove(name);
        }
    }

    // every mix of what each named file may hold
    private static IEnumerable<byte[]?[]> Contents(List<KeyValuePair<string, int>> entries, List<FileBody> files, int k, byte[]?[] chosen)
    {
        if (k == entries.Count)
        {
            yield return (byte[]?[])chosen.Clone();
            yield break;
        }
        foreach (var bytes in files[entries[k].Value].MayHold())
        {
            chosen[k] = bytes;
            foreach (var mix in Contents(entries, files, k + 1, chosen))
            {
                yield return mix;
            }
        }
    }

    private enum NameChangeKind
    {
        New,
        Rename,
        Removal,
    }

    /// <summary>One change to the folder's names: <see cref="Name"/> new for <see cref="File"/>, renamed from <see cref="From"/>, or removed.</summary>
    private sealed record NameChange(NameChangeKind Kind, string Name, string? From, int File)
    {
        public IEnumerable<string> Names => From is null ? [Name] : [From, Name];

        public void ApplyTo(Dictionary<string, int> names)
        {
            switch (Kind)
            {
                case NameChangeKind.New:
                    names[Name] = File;
                    break;
                case NameChangeKind.Rename:
                    // a rename never reaches the disk without the file it moves (they share its old name)
                    names.Remove(From!);
                    names[Name] = File;
                    break;
                case NameChangeKind.Removal:
                    names.Remove(Name);
                    break;
            }
        }
    }

    /// <summary>A file's bytes as flushed and the writes since (a folder: none).</summary>
    private sealed class FileBody(byte[]? bytes)
    {
        private byte[]? _flushed = bytes;
        private readonly List<(long Offset, byte[] Bytes)> _unflushed = [];

        public void Write(long offset, byte[] bytes) => _unflushed.Add((offset, bytes));

        public void Flush()
        {
            foreach (var (offset, bytes) in _unflushed)
            {
                _flushed = Written(_flushed!, offset, bytes);
            }
            _unflushed.Clear();
        }

        /// <summary>What the disk may hold of the file: as flushed, then with one more write after another, the last perhaps in part.</summary>
        public List<byte[]?> MayHold()
        {
            if (_flushed is null)
            {
                return [null];
            }
            var may = new List<byte[]?> { _flushed };
            var bytes = _flushed;
            foreach (var (offset, write) in _unflushed)
            {
                var cut = (offset / SectorBytes + 1) * SectorBytes;
                for (; cut < offset + write.Length; cut += SectorBytes)
                {
                    may.Add(Written(bytes, offset, write[..(int)(cut - offset)]));
                }
                bytes = Written(bytes, offset, write);
                may.Add(bytes);
            }
            return may;
        }

        private static byte[] Written(byte[] bytes, long offset, byte[] write)
        {
            var result = new byte[Math.Max(bytes.Length, offset + write.Length)];
            bytes.CopyTo(result, 0);
            write.CopyTo(result, offset);
            return result;
        }
    }
}
