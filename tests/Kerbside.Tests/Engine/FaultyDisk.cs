/*
 * Passes storage calls on to the real disk, but lets a test break two of them: creating a file and
 * renaming one. For those, a delegate is asked first, and an exception it returns is thrown before
 * the disk is touched, while null lets the call through.
 */
using Kerbside.Engine.Storage;

namespace Kerbside.Tests.Engine;

/// <summary>The disk, with faults where a test puts them.</summary>
internal sealed class FaultyDisk : IFileSystem
{
    public Func<string, Exception?> Create { get; init; } = _ => null;

    public Func<string, string, Exception?> Rename { get; init; } = (_, _) => null;

    private static DiskFileSystem Disk => DiskFileSystem.Instance;

    public bool FileExists(string path) => Disk.FileExists(path);

    public bool FolderExists(string path) => Disk.FolderExists(path);

    public byte[] ReadAllBytes(string path) => Disk.ReadAllBytes(path);

    public IEnumerable<string> FilesIn(string folder, string pattern) => Disk.FilesIn(folder, pattern);

    public void CreateFolder(string path) => Disk.CreateFolder(path);

    public IFileWriter CreateNew(string path) => Create(path) is { } fault ? throw fault : Disk.CreateNew(path);

    /// <summary>
    /// Implemented explicitly because the public Rename property already takes the name, so
    /// Rename(from, to) in the body calls the test's delegate.
    /// </summary>
    void IFileSystem.Rename(string from, string to)
    {
        if (Rename(from, to) is { } fault)
        {
            throw fault;
        }
        Disk.Rename(from, to);
    }

    public void Delete(string path) => Disk.Delete(path);

    public void SyncFolder(string folder) => Disk.SyncFolder(folder);
}
