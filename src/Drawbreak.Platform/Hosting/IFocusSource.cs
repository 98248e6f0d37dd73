namespace Drawbreak.Platform.Hosting;

/// <summary>Focus changes given from outside (a recording), frame by frame.</summary>
public interface IFocusSource
{
    /// <summary>The focus change at the start of <paramref name="frame"/>: true gained, false lost, null none.</summary>
    bool? FocusChangeOf(int frame);
}
