namespace Gearwick.Engine;

/// <summary>
/// Components whose per-frame moment one call runs together. Where members stand next to each other
/// in a moment list (holes between them aside), the list hands the whole stretch to the group in one
/// call instead of calling each member. The list tells the group of every member that joins or leaves,
/// in the list's own order, so a group can keep its members in that order too.
/// </summary>
public abstract class MomentGroup
{
    /// <summary>The member joined the moment list, at its end.</summary>
    protected internal abstract void Joined(Component member);

    /// <summary>The member left the moment list; a pass in progress must not run it any more.</summary>
    protected internal abstract void Left(Component member);

    /// <summary>
    /// Runs the moment for every member from <paramref name="first"/> to <paramref name="last"/> in list
    /// order. Members that join during the call are first run by the next pass.
    /// </summary>
    protected internal abstract void Run(Component first, Component last);

    /// <summary>A member's moment failed: reported as the list reports its own, and the pass goes on.</summary>
    protected static void Report(Exception e, Component member) => MomentErrors.Report(e, member);
}
