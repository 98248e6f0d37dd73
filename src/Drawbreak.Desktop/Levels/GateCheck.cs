namespace Drawbreak.Desktop.Levels;

/// <summary>The outcome of one check of the level gate on one level: passed or not, the table
/// cell ("6/6", "0/112"), and what went wrong in words when it failed.</summary>
public sealed record GateCheck(bool Passed, string Cell, string? Problem = null)
{
    /// <summary>A check that was not run because an earlier problem made it meaningless.</summary>
    public static readonly GateCheck Skipped = new(false, "-");
}
