namespace TW;

public enum ProcedureType
{
    /// <summary>Go on with the next pass.</summary>
    GOON = 0,
    /// <summary>End the run.</summary>
    STOP = 1,
    /// <summary>Jump to the pass named by the string on top of the argument stack.</summary>
    GOTO = 2,
}
