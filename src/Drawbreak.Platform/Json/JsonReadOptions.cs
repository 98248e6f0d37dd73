namespace Drawbreak.Platform.Json;

/// <summary>What a file may hold beyond plain JSON, and how much of it. Whatever the options, a
/// reader refuses anything after the value, a member given twice, text that is not UTF-8, and
/// anything beyond the limits below, so no file costs more than they allow.</summary>
public sealed record JsonReadOptions
{
    /// <summary>Plain JSON only: no comments, no trailing commas, the default depth.</summary>
    public static readonly JsonReadOptions Strict = new();

    /// <summary>Files people edit by hand (settings, physics.json): comments and trailing commas allowed.</summary>
    public static readonly JsonReadOptions HandEdited = new() { AllowComments = true, AllowTrailingCommas = true };

    /// <summary><c>//</c> and <c>/* */</c> comments are skipped.</summary>
    public bool AllowComments { get; init; }

    /// <summary>A comma may follow the last member or item.</summary>
    public bool AllowTrailingCommas { get; init; }

    /// <summary>Deepest accepted nesting of objects and arrays (the top level counts as 1).</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Largest accepted file, in bytes.</summary>
    public int MaxBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Most members of one object or items of one array.</summary>
    public int MaxItems { get; init; } = 100_000;

    /// <summary>Longest accepted text or member name, in characters.</summary>
    public int MaxTextLength { get; init; } = 16 * 1024;
}
