using Kerbside.Engine.Storage;

namespace Kerbside.SaveCheck.PowerCut;

/// <summary>
/// A stand-in for the disk that does every step for real in one folder and writes down, in order, each step that
/// changes the folder (<see cref="Ops"/>): the record the power-cut check builds its crash states from. Nothing is
/// flushed for real, as nothing here is meant to survive a power cut, so it is also the quick disk the check loads
/// its crash states with.
/// </summary>
public sealed class RecordingFileSystem(string folder) : IFileSystem
{
    private readonly string _folder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
    private readonly List<DiskOp> _ops = [];

    /// <summary>The steps so far.</summary>
    public IReadOnlyList<DiskOp> Ops => _ops;

    public bool FileExists(string path) => File.Exists(path);

    public bool FolderExists(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public IEnumerable<string> FilesIn(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern);

    public void CreateFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            // the data folder itself is there before any save: nothing the record needs
            Directory.CreateDirectory(path);
        }
    }

    public IFileWriter CreateNew(string path)
    {
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096);
        var name = NameOf(path);
        Add(name, () => new CreateOp(name!));
        return new Writer(this, name, stream);
    }

    public void Rename(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: true);
        }
        var (a, b) = (NameOf(from), NameOf(to));
        if ((a is null) != (b is null))
        {
            throw new InvalidOperationException($"a rename into or out of the checked folder: {from} to {to}");
        }
        Add(a, () => new RenameOp(a!, b!));
    }

    public void Delete(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        File.Delete(path);
        var name = NameOf(path);
        Add(name, () => new DeleteOp(name!));
    }

    public void SyncFolder(string folder)
    {
        if (string.Equals(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), _folder, StringComparison.Ordinal))
        {
            _ops.Add(new SyncFolderOp());
        }
    }

    private void Add(string? name, Func<DiskOp> op)
    {
        if (name is not null)
        {
            _ops.Add(op());
        }
    }

    // the name in the checked folder; none for a file elsewhere (not recorded)
    private string? NameOf(string path)
    {
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        if (string.Equals(parent, _folder, StringComparison.Ordinal))
        {
            return Path.GetFileName(full);
        }
        if (full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the checked folder's files are all at its top: {full}");
        }
        return null;
    }

    private sealed class Writer(RecordingFileSystem disk, string? name, FileStream stream) : IFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            var offset = stream.Position;
            stream.Write(bytes);
            var copy = bytes.ToArray();
            disk.Add(name, () => new WriteOp(name!, offset, copy));
        }

        public void FlushToDisk()
        {
            stream.Flush();
            disk.Add(name, () => new FlushOp(name!));
        }

        public void Dispose() => stream.Dispose();
    }
}
