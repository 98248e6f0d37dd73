using Drawbreak.Platform.Input;

namespace Drawbreak.Desktop.Levels;

/// <summary>How one headless run of a level ended: the panel shown ("complete", "fail", or null
/// when none was shown before the run ended), its frame counted from the game scene's load, the
/// component faults seen, the pointer input that was played (frames of the whole launch), and
/// whether the run stopped early because the level could no longer change, and how many seconds
/// of game time after the player could first act the level was lost (null: not lost).</summary>
public sealed record LevelRun(string? Panel, int PanelFrame, int ComponentErrors, IReadOnlyList<PointerKeyframe> Input, bool Settled = false,
    double? LossSeconds = null)
{
    public bool Won => Panel == "complete" && ComponentErrors == 0;
}
