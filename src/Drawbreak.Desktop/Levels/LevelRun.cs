using Drawbreak.Platform.Input;

namespace Drawbreak.Desktop.Levels;

/// <summary>How one headless run of a level ended: the panel shown ("complete", "fail", or null
/// when none was shown before the frame limit), its frame, and the component faults seen, and the pointer input that was played.</summary>
public sealed record LevelRun(string? Panel, int PanelFrame, int ComponentErrors, IReadOnlyList<PointerKeyframe> Input)
{
    public bool Won => Panel == "complete" && ComponentErrors == 0;
}
