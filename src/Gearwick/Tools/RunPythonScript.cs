using System.Diagnostics;
using Gearwick.Engine;

/// <summary>
/// Runs a helper script of the project's "scripts" folder (beside the data folder) with the Python
/// interpreter named by <see cref="Interpreter"/>, found on PATH. The program is started directly with
/// the script path as its one argument (no shell), its standard input is closed at once (the game's
/// own input is never read), and its output lines reach the engine console from a worker thread while
/// the main thread goes on. Its error output (a Python traceback) reaches the log as warnings, up to
/// <see cref="MaxErrorLines"/> lines of at most <see cref="MaxErrorLineLength"/> characters; of the rest only
/// the last <see cref="ErrorTailLines"/> are logged, where the error a traceback ends with is. A non-zero exit code is logged too. Script names that would leave the scripts
/// folder are refused.
/// <see cref="RunPythonCmd"/> is called on the main thread; the output callback runs on a worker.
/// </summary>
public sealed class RunPythonScript : Behaviour
{
    /// <summary>The interpreter's program name (a bare name, looked up on PATH) or path.</summary>
    public static string Interpreter { get; set; } = "python3";

    /// <summary>How much of a script's error output reaches the log: lines, and characters of one line.</summary>
    internal const int MaxErrorLines = 200, MaxErrorLineLength = 1000, ErrorTailLines = 20;

    /// <summary>The folder the scripts live in: data folder + "/../scripts/".</summary>
    public static string ScriptsFolder => Path.GetFullPath(Application.DataPath + "/../scripts/");

    /// <summary>Starts the script; prints "1" once started and "3" when it has ended.</summary>
    public static void RunPythonCmd(string scriptName) => Start(scriptName);

    /// <summary>
    /// Starts the script and gives a task that ends with its exit code once it has ended and its output
    /// has been printed; -1 when it could not be started.
    /// </summary>
    public static Task<int> Start(string scriptName)
    {
        string? script = ScriptPath(scriptName);
        if (script is null)
        {
            EngineLog.LogError("RunPythonScript: the script \"" + scriptName + "\" is not in " + ScriptsFolder);
            return Task.FromResult(-1);
        }
        string? program = FindOnPath(Interpreter);
        if (program is null)
        {
            EngineLog.LogError("RunPythonScript: the interpreter \"" + Interpreter + "\" is not on PATH");
            return Task.FromResult(-1);
        }
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false, CreateNoWindow = true,
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
        };
        info.ArgumentList.Add(script);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e)
        {
            EngineLog.LogError("RunPythonScript: could not start " + program + ": " + e.Message);
            return Task.FromResult(-1);
        }
        process.StandardInput.Close();
        EngineLog.Log("1");
        process.OutputDataReceived += Out_RecvData;
        var errors = new ErrorOutput(scriptName);
        process.ErrorDataReceived += (_, e) => errors.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return Task.Run(async () =>
        {
            using (process)
            {
                // Returns once the process has ended and both output streams are read to their end.
                await process.WaitForExitAsync().ConfigureAwait(false);
                errors.Finish(process.ExitCode);
                EngineLog.Log("3");
                return process.ExitCode;
            }
        });
    }

    /// <summary>A script's error output on its way to the log, bounded. Lines arrive on one worker at a time.</summary>
    sealed class ErrorOutput(string scriptName)
    {
        readonly Queue<string> m_Tail = new();
        int m_Logged, m_Dropped;

        public void Add(string? line)
        {
            if (line is null) return;
            if (line.Length > MaxErrorLineLength) line = line[..MaxErrorLineLength] + " ...";
            if (m_Logged < MaxErrorLines)
            {
                m_Logged++;
                Log(line);
                return;
            }
            m_Tail.Enqueue(line);
            if (m_Tail.Count > ErrorTailLines)
            {
                m_Tail.Dequeue();
                m_Dropped++;
            }
        }

        public void Finish(int exitCode)
        {
            if (m_Dropped > 0) Log(m_Dropped + " lines of error output were not logged");
            foreach (string line in m_Tail) Log(line);
            if (exitCode != 0) EngineLog.LogWarning("RunPythonScript: " + scriptName + " ended with exit code " + exitCode);
        }

        void Log(string line) => EngineLog.LogWarning("RunPythonScript: " + scriptName + ": " + line);
    }

    static void Out_RecvData(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is null) return;
        EngineLog.Log("2:--" + e.Data);
        if (e.Data.Length > 0) EngineLog.Log(e.Data);
    }

    /// <summary>The full path of a script directly or below the scripts folder, or null for a name that leaves it.</summary>
    internal static string? ScriptPath(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0') || Path.IsPathRooted(name)) return null;
        string normalised = name.Replace('\\', '/');
        if (normalised.Split('/').Contains("..")) return null;
        string folder = ScriptsFolder;
        string full = Path.GetFullPath(Path.Combine(folder, normalised));
        return full.StartsWith(folder, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A program path as it is, or a bare name looked up in the PATH folders.</summary>
    internal static string? FindOnPath(string program)
    {
        if (string.IsNullOrEmpty(program)) return null;
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
