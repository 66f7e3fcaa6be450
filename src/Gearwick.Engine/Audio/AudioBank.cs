using System.Text.Json;

namespace Gearwick.Engine.Audio;

/// <summary>
/// A sound bank in our own format, a JSON text: the buses it declares and its events, each an event path
/// with its sound file (relative to the bank's folder), bus, default volume and pitch, 3D flag, looping
/// and fade-out time.
/// <code>
/// { "buses": ["bus:/music"],
///   "events": { "event:/music/theme": { "file": "theme.ogg", "bus": "bus:/music", "volume": 0.8,
///               "pitch": 1, "3d": false, "loop": true, "fadeOut": 0.5 } } }
/// </code>
/// Parsed by <see cref="AudioSystem.LoadBank"/>; main thread only.
/// </summary>
public sealed class AudioBank
{
    public AudioBank(string name, IReadOnlyList<string> buses, IReadOnlyList<EventDescription> events)
    {
        Name = name;
        Buses = buses;
        Events = events;
    }

    public string Name { get; }
    public IReadOnlyList<string> Buses { get; }
    public IReadOnlyList<EventDescription> Events { get; }

    /// <summary>Reads a bank; <see cref="InvalidDataException"/> says what is wrong.</summary>
    public static AudioBank Parse(string name, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new InvalidDataException("Audio: bank " + name + " is not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("Audio: bank " + name + " is not a JSON object");
            var buses = new List<string>();
            if (root.TryGetProperty("buses", out var b) && b.ValueKind == JsonValueKind.Array)
                foreach (var bus in b.EnumerateArray())
                    if (bus.ValueKind == JsonValueKind.String) buses.Add(AudioBus.Normalize(bus.GetString()!));
            var events = new List<EventDescription>();
            if (root.TryGetProperty("events", out var e) && e.ValueKind == JsonValueKind.Object)
                foreach (var ev in e.EnumerateObject()) events.Add(ReadEvent(name, ev.Name, ev.Value));
            return new AudioBank(name, buses, events);
        }
    }

    static EventDescription ReadEvent(string bank, string path, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"Audio: bank {bank}: event {path} needs a \"file\"");
        string bus = e.TryGetProperty("bus", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : AudioBus.MasterPath;
        return new EventDescription(path, file.GetString()!, AudioBus.Normalize(bus))
        {
            DefaultVolume = Number(e, "volume", 1f), DefaultPitch = Number(e, "pitch", 1f),
            Is3D = Flag(e, "3d"), Loop = Flag(e, "loop"), FadeOutSeconds = Number(e, "fadeOut", 0.25f),
            MinDistance = Number(e, "minDistance", 1f), MaxDistance = Number(e, "maxDistance", 50f),
        };
    }

    static float Number(JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    static bool Flag(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;
}
