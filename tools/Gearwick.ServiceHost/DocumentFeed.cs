using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Gearwick.ServiceHost;

/// <summary>
/// Hands every change of a document to the listeners of that document (server-sent event streams).
/// Writers publish from request threads; each listener reads its own channel, which completes when
/// the listener stops or its account is deleted.
/// </summary>
public sealed class DocumentFeed : IDisposable
{
    readonly ConcurrentDictionary<string, ConcurrentDictionary<Channel<bool>, string>> _listeners = new();

    static string Key(string collection, string id) => collection + "/" + id;

    /// <summary>A channel that gets a signal after each change; dispose the returned handle to stop.</summary>
    public (ChannelReader<bool> Changes, IDisposable Stop) Listen(string collection, string id, string owner)
    {
        var channel = Channel.CreateUnbounded<bool>();
        var set = _listeners.GetOrAdd(Key(collection, id), _ => new());
        set[channel] = owner;
        return (channel.Reader, new Unlisten(() =>
        {
            set.TryRemove(channel, out _);
            channel.Writer.TryComplete();
        }));
    }

    /// <summary>Ends every stream the owner has open.</summary>
    public void EndFor(string owner)
    {
        foreach (var set in _listeners.Values)
            foreach (var (channel, who) in set)
                if (who == owner) channel.Writer.TryComplete();
    }

    public void Changed(string collection, string id)
    {
        if (!_listeners.TryGetValue(Key(collection, id), out var set)) return;
        foreach (var channel in set.Keys) channel.Writer.TryWrite(true);
    }

    public void Dispose()
    {
        foreach (var set in _listeners.Values)
            foreach (var channel in set.Keys) channel.Writer.TryComplete();
    }

    sealed class Unlisten(Action stop) : IDisposable
    {
        int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) stop();
        }
    }
}
