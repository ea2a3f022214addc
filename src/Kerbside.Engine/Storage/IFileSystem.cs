namespace Kerbside.Engine.Storage;

/// <summary>
/// The few file operations the player's files are kept with: a new file and its bytes, flushing them to the
/// disk, renaming, deleting, flushing a folder's own list of names, and the reads that writing and loading
/// need. The saves go through this rather than through the framework's file calls so that a check can stand
/// in for the disk and see every step of a save in order (the power-cut check of the save-check tool records
/// them and builds every folder a power cut could leave). The disk's own is <see cref="DiskFileSystem"/>.
/// </summary>
/// <remarks>
/// What reaches the disk when: the bytes of a file after <see cref="IFileWriter.FlushToDisk"/>; a new name, a
/// rename or a removal only after <see cref="SyncFolder"/> of the folder that holds it. Until then a power cut
/// may keep or lose each of them.
/// </remarks>
public interface IFileSystem
{
    bool FileExists(string path);

    bool FolderExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>The files of a folder whose names match <paramref name="pattern"/> (with * and ?), full paths.</summary>
    IEnumerable<string> FilesIn(string folder, string pattern);

    /// <summary>Makes the folder (and its parents) when it is missing.</summary>
    void CreateFolder(string path);

    /// <summary>A new file, open for writing; fails when something already has that name.</summary>
    IFileWriter CreateNew(string path);

    /// <summary>Renames a file or a folder; a file of the new name is replaced in the same step.</summary>
    void Rename(string from, string to);

    void Delete(string path);

    /// <summary>Puts the folder's list of names (new files, renames, removals) on the disk.</summary>
    void SyncFolder(string folder);
}

/// <summary>A file being written (see <see cref="IFileSystem.CreateNew"/>).</summary>
public interface IFileWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>The bytes written so far reach the disk itself, not only the system's cache.</summary>
    void FlushToDisk();
}
