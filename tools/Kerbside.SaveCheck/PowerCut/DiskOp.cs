namespace Kerbside.SaveCheck.PowerCut;

/// <summary>One step a save took on the disk, by the names of the one data folder it works in.</summary>
public abstract record DiskOp;

/// <summary>A new, empty file (its name is on the disk only once the folder is flushed).</summary>
public sealed record CreateOp(string Name) : DiskOp
{
    public override string ToString() => $"create {Name}";
}

/// <summary>Bytes written into a file at <paramref name="Offset"/> (on the disk only once the file is flushed).</summary>
public sealed record WriteOp(string Name, long Offset, byte[] Bytes) : DiskOp
{
    public override string ToString() => $"write {Bytes.Length} bytes at {Offset} into {Name}";
}

/// <summary>The file's bytes so far are flushed to the disk.</summary>
public sealed record FlushOp(string Name) : DiskOp
{
    public override string ToString() => $"flush {Name}";
}

/// <summary>A rename, replacing a file of the new name.</summary>
public sealed record RenameOp(string From, string To) : DiskOp
{
    public override string ToString() => $"rename {From} to {To}";
}

/// <summary>A file removed.</summary>
public sealed record DeleteOp(string Name) : DiskOp
{
    public override string ToString() => $"delete {Name}";
}

/// <summary>The folder's names (new files, renames, removals so far) are flushed to the disk.</summary>
public sealed record SyncFolderOp : DiskOp
{
    public override string ToString() => "flush the folder";
}
