namespace Drawbreak.Platform.Json;

/// <summary>What a file may hold beyond plain JSON. Whatever the options, a reader refuses
/// anything after the value, a member given twice, and nesting deeper than <see cref="MaxDepth"/>.</summary>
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
}
