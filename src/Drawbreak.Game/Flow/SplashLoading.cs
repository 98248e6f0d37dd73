using System.Text;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Storage;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Flow;

/// <summary>
/// The splash screen: starts the remote-configuration service, fills the loading bar over
/// <see cref="fillTime"/>, asks for the remote level order after 3 s, applies an order (remote or
/// built-in) after 6 s and again whenever remote values arrive, and loads the scene "Game" once
/// the bar is full. A bar that fills before the request was made (a fill time of 3 s or less)
/// makes the request as the splash ends, so remote values arrive on any frame rate.
/// </summary>
public sealed class SplashLoading : Component
{
    /// <summary>Key of the remote value that holds the level order as JSON text.</summary>
    public const string LevelOrderKey = "Json_Value";

    public const string GameSceneName = "Game";

    /// <summary>The built-in order: the 80 templates in editor order.</summary>
    public static readonly string BuiltInOrder = BuildIdentityOrder(80);

    public ActionEvent LoadingCompleteEvent = new();
    public float fillTime;
    public Image? fillImg;
    public float currentTime;
    public bool filling = true;

    [NotContent] public string defaultValue = BuiltInOrder;

    private bool remoteRequested;

    private IRemoteConfigAnalytics? RemoteConfig;

    protected override void Awake() => RemoteConfig = Engine.Services.TryGet<IRemoteConfigAnalytics>();

    protected override void Start()
    {
        if (RemoteConfig is { } remote)
            remote.Initialize();
        else
            Log.Error("No remote-configuration service; the built-in level order will be used.");
        Time.TargetFrameRate = 1000;
        Invoke(CheckRemoteConfigs, 3f);
        Invoke(GetRemoteConfigs, 6f);
    }

    protected override void Update()
    {
        if (!fillImg.Exists() || fillTime <= 0f || !filling)
            return;
        currentTime += Time.DeltaTime;
        var fraction = currentTime / fillTime;
        fillImg!.FillAmount = Math.Clamp(fraction, 0f, 1f);
        if (fraction >= 1f)
        {
            filling = false;
            if (!remoteRequested && RemoteConfig is not null)
            {
                Log.Info("Splash ended before the remote configuration was requested; requesting it now");
                CheckRemoteConfigs();
            }
            if (LoadingCompleteEvent.HasBindings)
                LoadingCompleteEvent.Invoke();
            LoadingComplete();
        }
    }

    public void LoadingComplete() => Engine.Scenes.LoadScene(GameSceneName);

    public void CheckRemoteConfigs()
    {
        if (RemoteConfig is not { } remote || remoteRequested)
            return;
        remoteRequested = true;
        var log = Log;
        remote.RequestRemoteConfig(() =>
        {
            // May arrive after the splash scene is gone; it only touches the static order.
            log.Info("Remote config values received");
            ApplyOrder(remote, log, defaultValue);
        });
    }

    public void GetRemoteConfigs() => ApplyOrder(RemoteConfig, Log, defaultValue);

    private static void ApplyOrder(IRemoteConfigAnalytics? remote, GameLog log, string defaultValue)
    {
        if (remote is null || !remote.IsInitialized)
        {
            takeStrFun(defaultValue, log);
            log.Info("Remote config not initialised; built-in level order applied");
            return;
        }
        if (!remote.HasReceivedRemoteConfig)
        {
            log.Info("No remote config received; built-in level order applied");
            takeStrFun(defaultValue, log);
            return;
        }
        var text = remote.GetRemoteConfigValue(LevelOrderKey, defaultValue);
        if (takeStrFun(text, log))
            log.Info($"Remote level order: {Shorten(text)}");
    }

    /// <summary>Reads the text into a new order and makes it the order in force; empty or invalid
    /// text replaces nothing.</summary>
    public void takeStrFun(string jsonString) => takeStrFun(jsonString, Log);

    /// <summary>True when the text became the order in force.</summary>
    private static bool takeStrFun(string? jsonString, GameLog log)
    {
        if (string.IsNullOrWhiteSpace(jsonString))
        {
            log.Info("Level order text is empty; the order in force is kept");
            return false;
        }
        LevelData data;
        try
        {
            data = JsonRecord.Read<LevelData>(jsonString, "the level order");
        }
        catch (Drawbreak.Platform.Json.JsonFileException ex)
        {
            log.Info($"Level order text is refused ({ex.JsonPath}: {ex.Reason}); the order in force is kept");
            return false;
        }
        if (data.Level is null)
        {
            log.Info("Level order text has no \"Level\" list; the order in force is kept");
            return false;
        }
        Static.levelList = data;
        return true;
    }

    /// <summary>Marks skins 0 to 7 unlocked.</summary>
    [Action]
    public void UnlockSkins() => Preferences.UnlockItems(8);

    // Remote text is outside input: a log line shows only its start.
    private static string Shorten(string text) => Drawbreak.Platform.Json.StrictJson.Excerpt(text);

    private static string BuildIdentityOrder(int count)
    {
        var builder = new StringBuilder("{\"Level\":[");
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                builder.Append(',');
            builder.Append(i);
        }
        return builder.Append("]}").ToString();
    }
}
