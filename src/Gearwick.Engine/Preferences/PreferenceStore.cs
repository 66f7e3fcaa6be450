/*
 * Keeps typed preferences in a dictionary that is filled from a JSON file once, in the
 * constructor. The typed getters and setters go through TryGet and Set, which check the key and
 * take the lock that guards the entries and the dirty flag. Nothing reaches the disk until a
 * caller runs Save, which serializes the whole dictionary and replaces the file. Serialize and
 * ReadEntry are two halves of one format, an object with "type" and "value" per key, so they must
 * change together.
 */
using System.Globalization;
using System.Text.Json;

namespace Gearwick.Engine;

/// <summary>
/// A key-value store of ints, floats and strings kept in one JSON file. Changes live in memory until
/// <see cref="Save"/>, which writes a temporary file and renames it into place. A value read with the
/// wrong type gives the default. A corrupt file is logged and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries the value; the others stay 0 or null.
    /// </summary>
    readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    readonly object _lock = new();
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    bool _dirty;

    /// <summary>
    /// The path is made absolute so that a later change of working directory does not move the
    /// file. A missing file gives an empty store.
    /// </summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    /// <summary>
    /// Kinds are not converted: after SetInt("x", 3), GetFloat("x", 1f) gives 1.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Null is refused here and in ReadEntry, which is what lets GetString return the text without
    /// a null check.
    /// </summary>
    public void SetString(string key, string value) =>
        Set(key, new Entry(Kind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Remove returns false for an absent key, and the |= then keeps the flag as it was.
        lock (_lock) _dirty |= _entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _entries.Count > 0;
            _entries.Clear();
        }
    }

    /// <summary>Writes every entry to the file (temporary file, then rename). False, with a log line, on failure.</summary>
    public bool Save()
    {
        byte[] bytes;
        // Serializing under the lock gives one consistent snapshot, while the slow disk work runs
        // outside it.
        lock (_lock) bytes = Serialize();
        // The temporary file sits beside the target so that the move is a rename within one
        // folder, and the GUID keeps concurrent saves from sharing a name.
        string temp = FilePath + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                // Flushes through to the disk before the rename, so the new name is not given to
                // content still held in system buffers.
                stream.Flush(true);
            }
            File.Move(temp, FilePath, overwrite: true);
            lock (_lock) _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Preferences: could not be saved to " + FilePath + ": " + e.Message);
            // Cleanup is best effort; a failure here must not replace the false result with an
            // exception.
            try { File.Delete(temp); } catch { }
            return false;
        }
    }

    bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _entries[key] = entry;
            _dirty = true;
        }
    }

    /// <summary>
    /// Enumerates the entries, so the caller must hold the lock.
    /// </summary>
    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Sorting by key makes equal content give the same file, whatever order the keys were
            // set in.
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinities; those are kept as text.
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // The writer has to be disposed by now, since that flushes its last bytes into the buffer.
        return buffer.ToArray();
    }

    /// <summary>
    /// Runs only from the constructor, before another thread can see the store, so it takes no
    /// lock.
    /// </summary>
    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            // Entries are gathered apart and copied only when all have parsed, so one bad entry
            // rejects the whole file. If a name occurs twice, the last one wins.
            var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                read[p.Name] = ReadEntry(p.Value);
            foreach (var (k, v) in read) _entries[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException
                                      or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            EngineLog.LogWarning("Preferences: file " + FilePath + " is unreadable and was ignored: " + e.Message);
            _entries.Clear();
        }
    }

    /// <summary>
    /// Reports bad input by throwing: a missing property, a value of the wrong JSON kind, an int
    /// out of range or an unknown type. Load's catch filter lists these exception types, so a new
    /// kind of failure here must be added there. A float may also arrive as text, as Serialize
    /// writes NaN and the infinities.
    /// </summary>
    static Entry ReadEntry(JsonElement e)
    {
        var value = e.GetProperty("value");
        return e.GetProperty("type").GetString() switch
        {
            "int" => new Entry(Kind.Int, value.GetInt32(), 0, null),
            "float" => new Entry(Kind.Float, 0, value.ValueKind == JsonValueKind.String
                ? float.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                : value.GetSingle(), null),
            "string" => new Entry(Kind.String, 0, 0, value.GetString() ?? throw new FormatException("null string")),
            var t => throw new FormatException("unknown type " + t),
        };
    }
}
