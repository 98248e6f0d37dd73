using Drawbreak.Platform.Json;
using System.Text.Json;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Platform.Services.Consent;

/// <summary>
/// The behaviour of the stand-in consent SDK, from the <c>consent</c> section of
/// <c>settings.json</c>: <c>required</c> (the user must answer; default false),
/// <c>formAvailable</c> (default true), <c>seconds</c> (each answer's latency, default 0.3),
/// <c>answer</c> (what the dialog answers when it answers itself: "consent" or "decline"),
/// <c>answerSeconds</c> (how long it waits first, default 1), and <c>updateError</c>,
/// <c>loadError</c>, <c>showError</c> (the error code that step fails with; absent: none).
/// Anything else, or a value out of range, is refused with its JSON path.
/// </summary>
public sealed record ConsentSettings
{
    public bool Required { get; init; }

    public bool FormAvailable { get; init; } = true;

    public double Seconds { get; init; } = 0.3;

    public bool AutoConsent { get; init; } = true;

    public double AnswerSeconds { get; init; } = 1;

    public int? UpdateError { get; init; }

    public int? LoadError { get; init; }

    public int? ShowError { get; init; }

    /// <exception cref="JsonFileException">Something in the section is unknown or out of range.</exception>
    public static ConsentSettings Read(JsonElement? section, string file)
    {
        if (section is not { } root)
            return new ConsentSettings();
        const string at = "$.consent";
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonFileException(file, $"{at}", $"expected an object");
        var result = new ConsentSettings();
        foreach (var member in root.EnumerateObject())
        {
            var path = at + "." + member.Name;
            var v = member.Value;
            result = member.Name switch
            {
                "required" => result with { Required = Bool(v, file, path) },
                "formAvailable" => result with { FormAvailable = Bool(v, file, path) },
                "seconds" => result with { Seconds = ReadSeconds(v, file, path) },
                "answerSeconds" => result with { AnswerSeconds = ReadSeconds(v, file, path) },
                "answer" => result with
                {
                    AutoConsent = v.ValueKind == JsonValueKind.String && v.GetString() is "consent" or "decline"
                        ? v.GetString() == "consent"
                        : throw new JsonFileException(file, $"{path}", $"expected \"consent\" or \"decline\""),
                },
                "updateError" => result with { UpdateError = Code(v, file, path) },
                "loadError" => result with { LoadError = Code(v, file, path) },
                "showError" => result with { ShowError = Code(v, file, path) },
                _ => throw new JsonFileException(file, $"{path}", $"unknown setting; the consent section holds required, formAvailable, seconds, answer, answerSeconds, updateError, loadError and showError"),
            };
        }

        return result;
    }

    private static bool Bool(JsonElement v, string file, string at) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonFileException(file, $"{at}", $"expected true or false"),
    };

    private static double ReadSeconds(JsonElement v, string file, string at) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var s) && s >= 0 && s <= 600
            ? s
            : throw new JsonFileException(file, $"{at}", $"expected a number of seconds from 0 to 600");

    private static int Code(JsonElement v, string file, string at) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var c) && c >= 0
            ? c
            : throw new JsonFileException(file, $"{at}", $"expected an error code, a whole number of 0 or more");
}
