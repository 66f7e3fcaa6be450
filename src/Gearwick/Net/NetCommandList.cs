using Gearwick.Engine;

namespace Gearwick.Net;

/// <summary>A unit of work handed from one thread to another through a <see cref="NetCommandList"/>.</summary>
public interface INetCommand
{
    void Execute();
}

/// <summary>
/// A double-buffered list of commands: any thread appends, one thread executes. The lock is held only to
/// append or to swap the lists, so producers never wait for a command to run; commands added while a
/// batch runs go into the next batch.
/// </summary>
public sealed class NetCommandList
{
    readonly object m_Lock = new();
    List<INetCommand> m_Commands = new();
    List<INetCommand> m_Commands_Back = new();

    public void AddCommand(INetCommand command)
    {
        lock (m_Lock) m_Commands.Add(command);
    }

    /// <summary>Appends several commands at once, so they run in the same batch.</summary>
    public void AddCommands(List<INetCommand> commands)
    {
        lock (m_Lock) m_Commands.AddRange(commands);
    }

    /// <summary>Runs the pending commands in order; one that throws is logged and the next still runs.</summary>
    public void Execute()
    {
        List<INetCommand> batch;
        lock (m_Lock)
        {
            if (m_Commands.Count == 0) return;
            batch = m_Commands;
            m_Commands = m_Commands_Back;
        }
        int count = batch.Count;
        for (int i = 0; i < count; i++)
        {
            try { batch[i].Execute(); }
            catch (Exception e) { EngineLog.LogError(e.Message); }
        }
        batch.Clear();
        m_Commands_Back = batch;
    }

    internal int PendingCount
    {
        get { lock (m_Lock) return m_Commands.Count; }
    }

    /// <summary>Drops everything pending.</summary>
    internal void Clear()
    {
        lock (m_Lock) m_Commands.Clear();
    }
}
