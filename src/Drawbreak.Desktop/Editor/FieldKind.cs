namespace Drawbreak.Desktop.Editor;

/// <summary>What editor a content field gets in the inspector.</summary>
public enum FieldKind
{
    Number,
    Integer,
    Bool,
    Text,
    Vector,
    Color,
    Enum,
    LayerMask,
    /// <summary>One object of the level, picked.</summary>
    Reference,
    /// <summary>A list of objects of the level, picked one by one.</summary>
    ReferenceList,
    /// <summary>Anything else (records, events, lists of values), typed as JSON.</summary>
    Json,
}
