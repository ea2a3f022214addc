using System.Globalization;
using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>What loading the settings had to do because the file could not be read as it was.</summary>
public enum SettingsRecovery
{
    /// <summary>The file (or no file: a new player) loaded as it was.</summary>
    None = 0,

    /// <summary>Some values could not be read; each was mended or set back alone, the rest kept.</summary>
    RepairedValues = 1,

    /// <summary>The file could not be read at all; the one before it (the backup) was loaded.</summary>
    RestoredBackup = 2,

    /// <summary>Neither the file nor its backup could be read; every setting starts from its default.</summary>
    StartedOver = 3,
}

/// <summary>
/// The small key-value store of ints and strings that the game keeps its switches, timers and money in.
/// Kept as a JSON file in the data folder with the care of a save game: rewritten atomically on
/// <see cref="Save"/> with the previous file as the backup; a file that cannot be read is kept aside
/// under a time-stamped name (never overwritten) and the backup is tried; a value of the wrong kind is
/// mended or set back alone. Changes are held in memory until saved. Without a file (tests, headless
/// runs) it lives in memory only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Larger than any settings file the game writes: a bigger one is not read.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly List<string> _repairedKeys = [];
    private bool _dirty;
    private bool _heldForGroup;

    private readonly IFileSystem _disk;

    public SettingsStore(string? path = null, IFileSystem? disk = null)
    {
        Path = path;
        _disk = disk ?? DiskFileSystem.Instance;
        if (path is not null)
        {
            Load(path);
        }
    }

    /// <summary>
    /// The settings a file holds, read without touching it: for a look before the store that owns the file is made
    /// (the window's place, before the window is shown). Empty when it cannot be read; saving it does nothing.
    /// </summary>
    public static SettingsStore Peek(string path)
    {
        var store = new SettingsStore();
        // a look only: nothing is moved aside, repaired or written (the store that owns the file does that)
        if (!(File.Exists(path) && store.TryRead(path, out _)) && File.Exists(AtomicFile.BackupPath(path)))
        {
            store.TryRead(AtomicFile.BackupPath(path), out _);
        }
        return store;
    }

    /// <summary>Where the store is kept; none for a store in memory.</summary>
    public string? Path { get; }

    /// <summary>What the load had to do (see <see cref="SettingsRecovery"/>).</summary>
    public SettingsRecovery Recovery { get; private set; }

    /// <summary>The keys whose stored values could not be read as they were, in file order.</summary>
    public IReadOnlyList<string> RepairedKeys => _repairedKeys;

    /// <summary>Where the file that could not be read was kept; none when nothing was put aside.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>True when there are changes that no write has put on the disk yet.</summary>
    public bool HasUnsavedChanges => _dirty && Path is not null;

    /// <summary>Raised when a write failed: the path and the fault. The values stay in memory for the next write.</summary>
    public event Action<string, Exception>? WriteFailed;

    /// <summary>Raised when the store was written.</summary>
    public event Action<string>? Written;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (!_ints.TryGetValue(key, out var old) || old != value)
        {
            _ints[key] = value;
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        if (!_strings.TryGetValue(key, out var old) || old != value)
        {
            _strings[key] = value;
            _dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        _dirty |= _ints.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
        Save();
    }

    /// <summary>The file's bytes as the next write would put them (keys in order, so equal stores give equal files).</summary>
    public byte[] Serialize()
    {
        var doc = new StoredSettings
        {
            ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
            strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, StoredSettingsJson.Options);
    }

    /// <summary>
    /// The write of this store's changes for a group of files written together, or none when nothing
    /// changed. Call <see cref="Saved"/> or <see cref="SaveFailed"/> with the group's outcome.
    /// </summary>
    public FileWrite? PendingWrite() =>
        HasUnsavedChanges ? new FileWrite(Path!, Serialize(), KeepBackup: true) : null;

    /// <summary>A group write that held <see cref="PendingWrite"/> went to the disk.</summary>
    public void Saved()
    {
        _dirty = false;
        _heldForGroup = false;
        if (Path is not null)
        {
            Written?.Invoke(Path);
        }
    }

    /// <summary>
    /// A group write that held <see cref="PendingWrite"/> failed: the changes wait for the next write of the
    /// group, and <see cref="Save"/> leaves them to it. They came with the group's other files (the money
    /// with the progress it was won with) and reach the disk with them or not at all.
    /// </summary>
    public void SaveFailed(Exception e)
    {
        _heldForGroup = true;
        if (Path is not null)
        {
            WriteFailed?.Invoke(Path, e);
        }
    }

    /// <summary>
    /// Writes the store if anything changed; a failure is told through <see cref="WriteFailed"/> (logged when
    /// nobody listens) and the values stay in memory. Changes held for a group that failed
    /// (<see cref="SaveFailed"/>) are not written alone.
    /// </summary>
    public void Save()
    {
        if (!_dirty || Path is null)
        {
            _dirty = false;
            return;
        }
        if (_heldForGroup)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(Path, Serialize(), keepBackup: true, _disk);
            Saved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (WriteFailed is null)
            {
                Log.Error($"settings could not be written to {Path}: {e.Message}");
            }
            else
            {
                WriteFailed(Path, e);
            }
        }
    }

    private void Load(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path, _disk);
        var backup = AtomicFile.BackupPath(path);
        var mainExists = File.Exists(path);
        if (mainExists)
        {
            if (TryRead(path, out var error))
            {
                if (_repairedKeys.Count > 0)
                {
                    // the mended values are written back at the next save; the file as it was is kept for a look
                    Recovery = SettingsRecovery.RepairedValues;
                    KeptAside = AtomicFile.CopyAside(path, _disk);
                    _dirty = true;
                    Log.Warning($"settings file {path}: {string.Join(", ", _repairedKeys)} could not be read and were repaired; the file as it was is kept as {KeptAside ?? "(could not be copied)"}");
                }
                return;
            }
            KeptAside = AtomicFile.MoveAside(path, _disk);
            Log.Error($"settings file {path} could not be read ({error}); kept as {KeptAside ?? "(could not be moved)"}");
        }
        var backupExists = File.Exists(backup);
        if (backupExists)
        {
            if (TryRead(backup, out var error))
            {
                Recovery = SettingsRecovery.RestoredBackup;
                _dirty = true;
                Log.Warning($"the settings backup {backup} was loaded in place of {path}");
                return;
            }
            var aside = AtomicFile.MoveAside(backup, _disk);
            KeptAside ??= aside;
            Log.Error($"settings backup {backup} could not be read ({error}); kept as {aside ?? "(could not be moved)"}");
        }
        if (mainExists || backupExists)
        {
            Recovery = SettingsRecovery.StartedOver;
            Log.Error($"no readable settings in {System.IO.Path.GetDirectoryName(path)}: every setting starts from its default");
        }
    }

    /// <summary>
    /// Reads one file into the store. False (and the store left empty) when it is no settings file at all;
    /// true when it is one, with any value of the wrong kind mended or dropped and named in <see cref="_repairedKeys"/>.
    /// </summary>
    private bool TryRead(string path, out string? error)
    {
        _ints.Clear();
        _strings.Clear();
        _repairedKeys.Clear();
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes, "settings"), new JsonDocumentOptions { AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the file holds {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var group in doc.RootElement.EnumerateObject())
            {
                switch (group.Name)
                {
                    case "ints" when group.Value.ValueKind == JsonValueKind.Object:
                        foreach (var field in group.Value.EnumerateObject())
                        {
                            ReadField(field, ReadInt);
                        }
                        break;
                    case "strings" when group.Value.ValueKind == JsonValueKind.Object:
                        foreach (var field in group.Value.EnumerateObject())
                        {
                            ReadField(field, ReadString);
                        }
                        break;
                    case "ints" or "strings" when group.Value.ValueKind != JsonValueKind.Null:
                        _repairedKeys.Add(group.Name);
                        break;
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            _repairedKeys.Clear();
            error = e.Message;
            return false;
        }
    }

    // Bytes that are no text (a flipped bit in a name or a value) spoil that one field, not the file.
    private void ReadField(JsonProperty field, Action<JsonProperty> read)
    {
        try
        {
            read(field);
        }
        catch (InvalidOperationException)
        {
            string name;
            try
            {
                name = field.Name;
            }
            catch (InvalidOperationException)
            {
                name = "(a name that is no text)";
            }
            _ints.Remove(name);
            _strings.Remove(name);
            _repairedKeys.Add(name);
        }
    }

    // A number kept as text, a whole number written with a fraction or past the int range, or a
    // true/false switch still means what it meant; anything else is dropped and its default applies.
    private void ReadInt(JsonProperty field)
    {
        var v = field.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var whole))
        {
            _ints[field.Name] = whole;
            return;
        }
        _repairedKeys.Add(field.Name);
        double? number = v.ValueKind switch
        {
            JsonValueKind.Number => v.GetDouble(),
            JsonValueKind.String when double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            JsonValueKind.True => 1,
            JsonValueKind.False => 0,
            _ => null,
        };
        if (number is { } n && double.IsFinite(n))
        {
            _ints[field.Name] = (int)Math.Clamp(Math.Round(n, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
        }
    }

    private void ReadString(JsonProperty field)
    {
        var v = field.Value;
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                _strings[field.Name] = v.GetString()!;
                break;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                _repairedKeys.Add(field.Name);
                _strings[field.Name] = v.GetRawText();
                break;
            case JsonValueKind.Null:
                break;
            default:
                _repairedKeys.Add(field.Name);
                break;
        }
    }

    private sealed class StoredSettings
    {
        public SortedDictionary<string, int>? ints { get; set; }

        public SortedDictionary<string, string>? strings { get; set; }
    }

    private static class StoredSettingsJson
    {
        public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
    }
}
