namespace TW;

/// <summary>One named step of a <see cref="Procedure"/> run.</summary>
public interface IPass
{
    string PassName { get; }

    ProcedureType Exec(Stack<LValue> args);
}
