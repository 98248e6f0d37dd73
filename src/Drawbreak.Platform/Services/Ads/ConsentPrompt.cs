namespace Drawbreak.Platform.Services.Ads;

/// <summary>The consent form on the screen: a modal dialog with two choices. Without a window
/// (or in a replay) it answers itself with <see cref="AutoConsent"/> after
/// <see cref="AutoSeconds"/>.</summary>
public sealed class ConsentPrompt
{
    private readonly Action<bool> answered;

    internal ConsentPrompt(bool autoConsent, double autoSeconds, Action<bool> answered)
    {
        AutoConsent = autoConsent;
        AutoSeconds = autoSeconds;
        this.answered = answered;
    }

    public string Title => "Your privacy";

    public string Text => "We and our ad partners would like to use your data to show you ads that fit you. This is the sample consent form of the stand-in consent SDK.";

    public string ConsentLabel => "Consent";

    public string DeclineLabel => "Do not consent";

    public bool AutoConsent { get; }

    public double AutoSeconds { get; }

    internal double Elapsed { get; set; }

    internal bool? Answer { get; set; }

    internal void Finish(bool consent) => answered(consent);
}
