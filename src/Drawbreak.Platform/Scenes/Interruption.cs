namespace Drawbreak.Platform.Scenes;

/// <summary>What can stand over the level and stop it. Each kind has one source, so a kind is up
/// or down, never counted.</summary>
public enum Interruption
{
    /// <summary>A full-screen ad: interstitial, rewarded video, app-open ad, or the content a
    /// banner opens over the whole screen.</summary>
    FullScreenAd,

    /// <summary>The consent dialog.</summary>
    Consent,

    /// <summary>The launch's app-open ad is due: the level waits for it rather than run behind it.</summary>
    AppOpenDue,

    PauseMenu,

    KeysList,

    Settings,

    Shop,

    /// <summary>The card that shows a piece the player meets for the first time.</summary>
    PieceIntro,
    /// <summary>A screen of the front end over the level: the title or the ending (never both).</summary>
    Menu,

    LevelSelect,
}
