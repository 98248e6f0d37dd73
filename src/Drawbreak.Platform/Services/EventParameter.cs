namespace Drawbreak.Platform.Services;

/// <summary>One parameter of an <see cref="IEventLogAnalytics"/> event: a name and either a text
/// or a 64-bit float.</summary>
public readonly record struct EventParameter
{
    public EventParameter(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        Name = name;
        Text = value;
    }

    public EventParameter(string name, double value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Number = value;
    }

    public string Name { get; }

    /// <summary>The text value; null when the parameter holds a number.</summary>
    public string? Text { get; }

    /// <summary>The number value; null when the parameter holds a text.</summary>
    public double? Number { get; }

    /// <summary>The value as the journal writes it: the text or the number.</summary>
    public object Value => Text is not null ? Text : Number!.Value;
}
