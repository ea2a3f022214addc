using System.Globalization;
using System.Text;

namespace Kerbside.Engine.Storage;

/// <summary>A file holds more than a file of its kind can: it is refused before it fills the memory.</summary>
public sealed class FileTooLargeException(string path, long limit, string kind)
    : IOException($"'{path}' holds more than {BoundedFile.Size(limit)}, more than {kind} can be")
{
    public string FilePath { get; } = path;

    /// <summary>The most the file's kind may hold.</summary>
    public long Limit { get; } = limit;
}

/// <summary>
/// Reading a whole file with a bound that fits its kind: at most that many bytes are ever read, so a file grown
/// huge, or a device that never ends (/dev/zero), is refused with <see cref="FileTooLargeException"/> (an
/// <see cref="IOException"/>, so a reader that already copes with an unreadable file copes with it too).
/// </summary>
public static class BoundedFile
{
    private const int Chunk = 64 * 1024;

    /// <summary>The file's bytes; <see cref="FileTooLargeException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, string kind)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // a regular file tells its length; a device or a pipe says 0 (or cannot say) and is read to the bound
        var known = stream.CanSeek ? stream.Length : 0;
        if (known > maxBytes)
        {
            throw new FileTooLargeException(path, maxBytes, kind);
        }
        using var bytes = new MemoryStream(known > 0 ? (int)known : 0);
        var buffer = new byte[(int)Math.Min(Chunk, maxBytes + 1)];
        int n;
        while ((n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - bytes.Length))) > 0)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > maxBytes)
            {
                throw new FileTooLargeException(path, maxBytes, kind);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>The file as text (UTF-8 unless a byte-order mark says otherwise), read as <see cref="ReadAllBytes"/> reads it.</summary>
    public static string ReadAllText(string path, long maxBytes, string kind)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes, kind)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A size for a message: "4 MB", "64 KB", "100 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? (bytes >> 10).ToString(CultureInfo.InvariantCulture) + " KB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}
