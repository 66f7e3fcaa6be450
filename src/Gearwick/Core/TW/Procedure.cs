namespace TW;

/// <summary>
/// A process-wide queue of passes that run one after another over a shared argument stack; a pass can
/// stop the run or jump forward to a pass by name (dropping the passes in between).
/// </summary>
public static class Procedure
{
    public static readonly Stack<LValue> argsStack = new();
    public static readonly Queue<IPass> execQueue = new();
    public static ProcedureType proceType = ProcedureType.STOP;

    public static void AddExec(IPass pass) => execQueue.Enqueue(pass);

    public static void Exec()
    {
        proceType = ProcedureType.GOON;
        while (proceType != ProcedureType.STOP && execQueue.Count > 0)
        {
            IPass pass = execQueue.Dequeue();
            if (proceType == ProcedureType.GOTO)
            {
                string target = argsStack.Pop().ToString();
                while (pass.PassName != target && execQueue.Count > 0)
                    pass = execQueue.Dequeue();
                if (pass.PassName != target)
                {
                    proceType = ProcedureType.STOP;
                    return;
                }
            }
            proceType = pass.Exec(argsStack);
        }
    }

    public static void Clear()
    {
        argsStack.Clear();
        execQueue.Clear();
    }
}
