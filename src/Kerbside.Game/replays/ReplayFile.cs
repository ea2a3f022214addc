using System.IO.Compression;
using System.Text;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Replays;

/// <summary>How the recording of a replay stopped.</summary>
public enum ReplayEnding : byte
{
    /// <summary>The program quit as asked (the frames ran out, the player quit).</summary>
    Quit = 0,

    /// <summary>The window was closed.</summary>
    WindowClosed = 1,

    /// <summary>The program stopped on a fault; what was played up to it is kept.</summary>
    Crashed = 2,
}

/// <summary>A replay that cannot be played: damaged, cut short, or from another version of the game.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded run: what it started from (the game's version, the seed, the level, the deck, the remote settings and
/// the save game) and what the player did on every frame, as run-length coded input, with the presses of buttons and
/// fingerprints of the game's state at checkpoints.
/// </summary>
/// <remarks>
/// The file is binary and small: a header "KERBRPL", the format number, the fields, and a CRC-32 of everything before
/// it, so that a damaged file is told from a good one before anything of it is used.
/// </remarks>
public sealed class ReplayFile
{
    /// <summary>The format written. 2 added the pauses; files of format 1 (none) are still read.</summary>
    public const ushort FormatVersion = 2;

    private const ushort OldestReadable = 1;

    /// <summary>Checkpoints are taken this many frames apart (and on the last frame).</summary>
    public const int CheckpointEvery = 30;

    /// <summary>A frame's record: the actions, and in the bits above them what the pointer did.</summary>
    public const ushort PointerHeldBit = 1 << 13;

    public const ushort PointerOnlyDriftBit = 1 << 14;

    private const ushort ActionBits = 0x0FFF;

    private static readonly byte[] Magic = "KERBRPL\0"u8.ToArray();

    // Far beyond any real replay; a length past it is damage, not a run.
    private const int MaxItems = 50_000_000;

    /// <summary>
    /// The most a replay file may hold: hours of play take a few megabytes (the settings and the save game in it
    /// are bounded too); a larger file is refused before it is read.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public string GameVersion { get; set; } = "";

    public int Seed { get; set; }

    public int Level { get; set; }

    /// <summary>The local time the run was recorded at: the replay's clock starts from it, so that timed offers come the same.</summary>
    public long StartTicks { get; set; }

    /// <summary>The tutorial was done when the run's first frame began.</summary>
    public bool TutorialComplete { get; set; }

    /// <summary>The player chose the kerb themselves when the run's first frame began.</summary>
    public bool ManualDirection { get; set; }

    /// <summary>The cars of the deck, by name.</summary>
    public List<string> Deck { get; } = [];

    /// <summary>The remote settings' JSON text; empty for the built-in ones.</summary>
    public string Settings { get; set; } = "";

    /// <summary>The save game the run started from; empty for a new player.</summary>
    public byte[] SaveGame { get; set; } = [];

    /// <summary>The input, run-length coded: a frame record and the number of frames it held for.</summary>
    public List<(ushort Record, int Frames)> Runs { get; } = [];

    /// <summary>The buttons pressed, by frame and place.</summary>
    public List<(int Frame, string Path)> Presses { get; } = [];

    /// <summary>The run paused (true) or went on (false), by the frame it happened in.</summary>
    public List<(int Frame, bool Paused)> Pauses { get; } = [];

    /// <summary>The game state's fingerprint after a frame.</summary>
    public List<(int Frame, ulong Hash)> Checkpoints { get; } = [];

    public ReplayEnding Ending { get; set; }

    /// <summary>Frames recorded.</summary>
    public int FrameCount
    {
        get
        {
            var n = 0L;
            foreach (var (_, frames) in Runs)
            {
                n += frames;
            }
            return (int)Math.Min(n, int.MaxValue);
        }
    }

    /// <summary>Adds one frame's record, joining it to the last run when it is the same.</summary>
    public void Append(ushort record)
    {
        if (Runs.Count > 0 && Runs[^1].Record == record && Runs[^1].Frames < int.MaxValue)
        {
            Runs[^1] = (record, Runs[^1].Frames + 1);
        }
        else
        {
            Runs.Add((record, 1));
        }
    }

    /// <summary>A frame record: the actions held, whether the pointer is held, and which drift actions the pointer alone holds.</summary>
    public static ushort Record(InputAction actions, bool pointerHeld, bool pointerOnlyDrift) =>
        (ushort)(((ushort)actions & ActionBits) | (pointerHeld ? PointerHeldBit : 0) | (pointerOnlyDrift ? PointerOnlyDriftBit : 0));

    public static InputAction ActionsOf(ushort record) => (InputAction)(record & ActionBits);

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(Level);
            w.Write(StartTicks);
            w.Write(TutorialComplete);
            w.Write(ManualDirection);
            w.Write7BitEncodedInt(Deck.Count);
            foreach (var car in Deck)
            {
                w.Write(car);
            }
            w.Write(Settings);
            var save = Deflate(SaveGame);
            w.Write7BitEncodedInt(save.Length);
            w.Write(save);
            w.Write7BitEncodedInt(Runs.Count);
            foreach (var (record, frames) in Runs)
            {
                w.Write(record);
                w.Write7BitEncodedInt(frames);
            }
            WriteByFrame(w, Presses, (w, path) => w.Write(path));
            WriteByFrame(w, Pauses, (w, paused) => w.Write(paused));
            WriteByFrame(w, Checkpoints, (w, hash) => w.Write(hash));
            w.Write((byte)Ending);
        }
        var bytes = body.ToArray();
        var crc = Crc32(bytes);
        var all = new byte[bytes.Length + 4];
        bytes.CopyTo(all, 0);
        BitConverter.TryWriteBytes(all.AsSpan(bytes.Length), crc);
        return all;
    }

    /// <summary>Writes the replay atomically: a crash while writing leaves the old file or none, never half of one.</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, ToBytes());

    /// <summary>Reads a replay; <see cref="ReplayException"/> with one line for the player when it cannot be used.</summary>
    public static ReplayFile Load(string path, string expectedVersion)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes, "a replay");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayException($"cannot read the replay '{path}': {e.Message}");
        }
        return Parse(bytes, expectedVersion, path);
    }

    public static ReplayFile Parse(byte[] bytes, string expectedVersion, string name = "replay")
    {
        if (bytes.Length < Magic.Length + 6 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayException($"'{name}' is not a Kerbside replay");
        }
        var bodyLength = bytes.Length - 4;
        var stored = BitConverter.ToUInt32(bytes, bodyLength);
        var format = BitConverter.ToUInt16(bytes, Magic.Length);
        if (format is < OldestReadable or > FormatVersion)
        {
            throw new ReplayException($"'{name}' is a replay of format {format}; this game plays format {FormatVersion}");
        }
        if (Crc32(bytes.AsSpan(0, bodyLength)) != stored)
        {
            throw new ReplayException($"the replay '{name}' is damaged (its check sum does not match)");
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bodyLength), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            r.ReadUInt16();
            var file = new ReplayFile { GameVersion = r.ReadString() };
            if (file.GameVersion != expectedVersion)
            {
                throw new ReplayException($"the replay '{name}' was recorded by Kerbside {file.GameVersion}; this is Kerbside {expectedVersion}");
            }
            file.Seed = r.ReadInt32();
            file.Level = r.ReadInt32();
            file.StartTicks = r.ReadInt64();
            file.TutorialComplete = r.ReadBoolean();
            file.ManualDirection = r.ReadBoolean();
            var deck = Count(r, bodyLength);
            for (var i = 0; i < deck; i++)
            {
                file.Deck.Add(r.ReadString());
            }
            file.Settings = r.ReadString();
            file.SaveGame = Inflate(r.ReadBytes(Count(r, bodyLength)));
            var runs = Count(r, bodyLength);
            for (var i = 0; i < runs; i++)
            {
                var record = r.ReadUInt16();
                var frames = r.Read7BitEncodedInt();
                if (frames < 1)
                {
                    throw new InvalidDataException("a run of no frames");
                }
                file.Runs.Add((record, frames));
            }
            ReadByFrame(r, bodyLength, file.Presses, r => r.ReadString());
            if (format >= 2)
            {
                ReadByFrame(r, bodyLength, file.Pauses, r => r.ReadBoolean());
            }
            ReadByFrame(r, bodyLength, file.Checkpoints, r => r.ReadUInt64());
            file.Ending = (ReplayEnding)r.ReadByte();
            if (r.BaseStream.Position != bodyLength)
            {
                throw new InvalidDataException("bytes after the end");
            }
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or OverflowException or IOException or DecoderFallbackException)
        {
            throw new ReplayException($"the replay '{name}' is damaged ({e.Message.TrimEnd('.')})");
        }
    }

    // A list of things that happened on frames, in frame order: its count, then each frame as the distance
    // from the one before and the thing itself.
    private static void WriteByFrame<T>(BinaryWriter w, List<(int Frame, T Value)> items, Action<BinaryWriter, T> write)
    {
        w.Write7BitEncodedInt(items.Count);
        var last = 0;
        foreach (var (frame, value) in items)
        {
            w.Write7BitEncodedInt(frame - last);
            last = frame;
            write(w, value);
        }
    }

    private static void ReadByFrame<T>(BinaryReader r, int limit, List<(int Frame, T Value)> into, Func<BinaryReader, T> read)
    {
        var count = Count(r, limit);
        var frame = 0;
        for (var i = 0; i < count; i++)
        {
            frame = checked(frame + r.Read7BitEncodedInt());
            into.Add((frame, read(r)));
        }
    }

    private static int Count(BinaryReader r, int limit)
    {
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxItems || n > limit)
        {
            throw new InvalidDataException($"a count of {n}");
        }
        return n;
    }

    private static byte[] Deflate(byte[] data)
    {
        if (data.Length == 0)
        {
            return [];
        }
        using var output = new MemoryStream();
        using (var z = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }
        return output.ToArray();
    }

    /// <summary>The most save game a replay holds: a save game is small, and a stream that unpacks to more is damage.</summary>
    public const int MaxSaveBytes = 16 * 1024 * 1024;

    private static byte[] Inflate(byte[] data)
    {
        if (data.Length == 0)
        {
            return [];
        }
        using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > MaxSaveBytes)
            {
                throw new InvalidDataException("a save game too large to be one");
            }
        }
        return output.ToArray();
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[i] = c;
        }
        return table;
    }

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }
}
