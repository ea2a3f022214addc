/*
 * Feeds short lists of disk steps to CrashStates.After and compares the folders it returns with
 * folders written out by hand. The number passed last says how many of the steps were done before
 * the power went, so one list can be cut at several points. The table of name changes goes through
 * Parse and Show, which turn a folder into a line of text and back. The two tests of longer files
 * look at the bytes themselves, because Show tells no more than a file's first byte.
 */
using Kerbside.SaveCheck.PowerCut;

namespace Kerbside.Tests.Game;

/// <summary>
/// The power-cut check's builder of crash states: from a folder on the disk and the steps after it, exactly
/// the folders a power cut may leave. Files here hold one byte each; a state is written "name:byte".
/// </summary>
public sealed class CrashStatesTests
{
    /// <summary>
    /// Each row is a description, the starting folder, the steps and the states expected, in any
    /// order. In the row with a and c both renames touch the name a, so three states are expected
    /// and not four: "a:3" without "b:1" would mean that the second rename came without the first.
    /// </summary>
    public static TheoryData<string, string, DiskOp[], string[]> NameChanges => new()
    {
        {
            "an unsynced rename is both done and not done; the new file's own name may be missing too",
            "a:1",
            [new CreateOp("t"), new WriteOp("t", 0, [2]), new FlushOp("t"), new RenameOp("t", "a")],
            ["a:1", "a:1 t:2", "a:2"]
        },
        {
            "a folder flush puts the rename on the disk",
            "a:1",
            [new CreateOp("t"), new WriteOp("t", 0, [2]), new FlushOp("t"), new RenameOp("t", "a"), new SyncFolderOp()],
            ["a:2"]
        },
        {
            "renames of other names reach the disk in any order",
            "x:1 y:2",
            [new RenameOp("x", "x2"), new RenameOp("y", "y2")],
            ["x:1 y:2", "x2:1 y:2", "x:1 y2:2", "x2:1 y2:2"]
        },
        {
            "a later change of a name never comes without the earlier one: the old file is never lost",
            "a:1 c:3",
            [new RenameOp("a", "b"), new RenameOp("c", "a")],
            ["a:1 c:3", "b:1 c:3", "a:3 b:1"]
        },
        {
            "a removal is kept or lost like a rename, after its folder flush it stays",
            "a:1 j:9",
            [new DeleteOp("j"), new SyncFolderOp(), new DeleteOp("a")],
            ["a:1", ""]
        },
        {
            "an unflushed write may be missing although the file's name is on the disk",
            "",
            [new CreateOp("n"), new WriteOp("n", 0, [5]), new SyncFolderOp()],
            ["n:-", "n:5"]
        },
    };

    [Theory]
    [MemberData(nameof(NameChanges))]
    public void A_power_cut_leaves_each_unsynced_change_done_or_not_in_the_order_of_its_names(string what, string start, DiskOp[] ops, string[] expected)
    {
        // Different choices of lost steps can read the same once shown, so repeats are dropped
        // before both sides are sorted alike.
        var states = CrashStates.After(Parse(start), ops, ops.Length).Select(Show).Distinct().Order(StringComparer.Ordinal);
        Assert.True(expected.Order(StringComparer.Ordinal).SequenceEqual(states), $"{what}: got [{string.Join(" | ", states)}]");
    }

    [Fact]
    public void An_unflushed_write_is_cut_at_any_512_byte_boundary_and_whole_once_flushed()
    {
        // The values run from 1 to 251, so a gap filled with zeros cannot pass for written data,
        // and the pattern does not repeat from one 512-byte sector to the next.
        var bytes = Enumerable.Range(0, 1300).Select(i => (byte)(i % 251 + 1)).ToArray();
        DiskOp[] ops = [new CreateOp("f"), new SyncFolderOp(), new WriteOp("f", 0, bytes), new FlushOp("f")];

        // Three steps stop just short of the flush. The folder sync comes before the write, so "f"
        // is expected in every state and the lookup may rely on it.
        var beforeFlush = CrashStates.After(new Dictionary<string, byte[]?>(), ops, 3).Select(s => s["f"]!).ToList();
        Assert.Equal([0, 512, 1024, 1300], beforeFlush.Select(b => b.Length).Order());
        Assert.All(beforeFlush, b => Assert.Equal(bytes[..b.Length], b));

        var afterFlush = CrashStates.After(new Dictionary<string, byte[]?>(), ops, 4).Select(s => s["f"]!).ToList();
        Assert.Equal(bytes, Assert.Single(afterFlush));
    }

    [Fact]
    public void A_later_write_of_a_flushed_file_may_be_lost_and_the_flushed_bytes_stay()
    {
        var first = Enumerable.Repeat((byte)1, 600).ToArray();
        var second = Enumerable.Repeat((byte)2, 600).ToArray();
        DiskOp[] ops = [new CreateOp("f"), new WriteOp("f", 0, first), new FlushOp("f"), new SyncFolderOp(), new WriteOp("f", 600, second)];

        // The lengths stand for the second write lost whole (600), cut at the sector edge (1024)
        // and kept whole (1200).
        var lengths = CrashStates.After(new Dictionary<string, byte[]?>(), ops, ops.Length).Select(s => s["f"]!.Length).Order();

        // the second write starts inside the second sector: it may be cut at 1024 only
        Assert.Equal([600, 1024, 1200], lengths);
    }

    // "a:1 b:2": one-byte files; "n:-" an empty one
    private static Dictionary<string, byte[]?> Parse(string state) =>
        state.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':'))
            .ToDictionary(e => e[0], e => (byte[]?)(e[1] == "-" ? [] : [byte.Parse(e[1], System.Globalization.CultureInfo.InvariantCulture)]), StringComparer.Ordinal);

    /// <summary>
    /// A null value and an empty file both read "-".
    /// </summary>
    private static string Show(Dictionary<string, byte[]?> state) =>
        string.Join(" ", state.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Key}:{(s.Value is { Length: > 0 } b ? b[0].ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}"));
}
