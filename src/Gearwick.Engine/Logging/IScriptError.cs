namespace Gearwick.Engine;

/// <summary>
/// An exception that comes from a script and carries the script's own stack trace (the Lua runtime's
/// errors do). The engine log prints that trace with the message, since the managed stack of such an
/// error only shows where the host called the script. Any thread.
/// </summary>
public interface IScriptError
{
    /// <summary>The script's stack trace ("stack traceback:" and its lines), empty when there is none.</summary>
    string ScriptTraceback { get; }
}
