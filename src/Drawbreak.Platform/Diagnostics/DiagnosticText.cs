using System.Runtime.CompilerServices;

namespace Drawbreak.Platform.Diagnostics;

/// <summary>
/// The text of a diagnostic line written as an interpolated string: formatted only when the line
/// goes somewhere (the trace is on, or the log is verbose), so per-frame diagnostics of a run
/// without a trace cost no text at all.
/// </summary>
[InterpolatedStringHandler]
public ref struct DiagnosticText
{
    private DefaultInterpolatedStringHandler text;

    public DiagnosticText(int literalLength, int formattedCount, GameLog log, out bool wanted)
    {
        wanted = log.WantsDiagnostics;
        text = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    internal string ToStringAndClear() => text.ToStringAndClear();
}
