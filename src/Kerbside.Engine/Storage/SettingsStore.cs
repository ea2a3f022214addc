using System.Text.Json;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The small key-value store of ints and strings that the game keeps its switches and timers in.
/// Kept as a JSON file in the data folder and rewritten atomically on <see cref="Save"/>; changes are
/// held in memory until then. Without a file (tests, headless runs) it lives in memory only.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    public SettingsStore(string? path = null)
    {
        Path = path;
        if (path is not null)
        {
            Load(path);
        }
    }

    /// <summary>Where the store is kept; none for a store in memory.</summary>
    public string? Path { get; }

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

    /// <summary>Writes the store if anything changed; a failure is logged and the values stay in memory.</summary>
    public void Save()
    {
        if (!_dirty || Path is null)
        {
            _dirty = false;
            return;
        }
        try
        {
            var doc = new StoredSettings { ints = new(_ints), strings = _strings.ToDictionary(kv => kv.Key, kv => (string?)kv.Value, StringComparer.Ordinal) };
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(doc, StoredSettingsJson.Options));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings could not be written to {Path}: {e.Message}");
        }
    }

    private void Load(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var doc = JsonSerializer.Deserialize<StoredSettings>(File.ReadAllText(path), StoredSettingsJson.Options);
            foreach (var (k, v) in doc?.ints ?? [])
            {
                _ints[k] = v;
            }
            foreach (var (k, v) in doc?.strings ?? [])
            {
                if (v is not null)
                {
                    _strings[k] = v;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A damaged settings file is kept aside for a look and the defaults apply.
            Log.Error($"settings file {path} could not be read ({e.Message}); starting with defaults");
            try
            {
                File.Move(path, path + ".damaged", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not move the damaged settings file aside: {moveError.Message}");
            }
        }
    }

    private sealed class StoredSettings
    {
        public Dictionary<string, int>? ints { get; set; }

        public Dictionary<string, string?>? strings { get; set; }
    }

    private static class StoredSettingsJson
    {
        public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
    }
}
