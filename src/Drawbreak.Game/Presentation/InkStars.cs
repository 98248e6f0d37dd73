using System.Globalization;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// The stars of the complete panel, earned by thrift: the ink of the lines the player kept in the
/// level against the ink of the level's reference solution. At most
/// <see cref="threeStarRatio"/> times the reference earns three stars, at most
/// <see cref="twoStarRatio"/> times two, more than that one; a level won with no line at all
/// earns three. The first <c>stars</c> of <see cref="fills"/> show, <see cref="message"/> gives
/// the ink used against the two thresholds (in world units of line, text
/// <see cref="MessageKey"/> of the language in force), and the best result per level is kept in the stored
/// preferences. A level without a reference solution shows no stars (<see cref="frames"/> hidden)
/// and the message the content gave.
/// A "stars" trace line gives the result.
/// </summary>
public sealed class InkStars : Component
{
    /// <summary>The filled star of each place, first star first.</summary>
    public GameObject[] fills = [];
    /// <summary>The star places themselves, hidden with their fills when there is nothing to rate.</summary>
    public GameObject[] frames = [];
    public Text? message;
    public float threeStarRatio = 1.25f;
    public float twoStarRatio = 1.75f;

    /// <summary>The text of the message: {0} the ink used, {1} the most ink for three stars, {2}
    /// for two (world units, one decimal).</summary>
    public const string MessageKey = "complete.ink";

    private string? contentMessage;

    /// <summary>The most ink that earns three stars and the most that earns two, for a level whose
    /// reference solution takes <paramref name="reference"/>.</summary>
    public static (float Three, float Two) Thresholds(float reference, float threeStarRatio, float twoStarRatio) =>
        (reference * threeStarRatio, reference * twoStarRatio);

    /// <summary>Stars for <paramref name="ink"/> against <paramref name="reference"/> ink.</summary>
    public static int Rate(float ink, float reference, float threeStarRatio, float twoStarRatio)
    {
        if (!(ink > 0f) || !(reference > 0f))
            return 3;
        var ratio = ink / reference;
        return ratio <= threeStarRatio ? 3 : ratio <= twoStarRatio ? 2 : 1;
    }

    protected override void OnEnable()
    {
        contentMessage ??= message.Exists() ? message!.Content : "";
        var judge = LevelManager.Live;
        var level = LevelInfo.Current(Engine);
        float? reference = null;
        if (level is not null)
        {
            try
            {
                reference = LevelInfo.ReferenceInk(level);
            }
            catch (JsonFileException e)
            {
                Log.Error($"No stars for {level.Name}: its reference solution cannot be read ({e.Message}); run check-content.");
            }
        }
        if (judge is null || level is null || reference is not > 0f)
        {
            ShowStars(0, rated: false);
            if (message.Exists())
                message!.Content = contentMessage;
            return;
        }
        var ink = judge.inkUsed;
        var stars = Rate(ink, reference.Value, threeStarRatio, twoStarRatio);
        var best = Preferences.GetBestStars(level.Name);
        if (stars > best)
            Preferences.SetBestStars(level.Name, stars);
        ShowStars(stars, rated: true);
        var (three, two) = Thresholds(reference.Value, threeStarRatio, twoStarRatio);
        if (message.Exists())
        {
            message!.Content = string.Format(CultureInfo.InvariantCulture, Frontend.GameText.Of(Engine).GetOr(Engine, MessageKey, "Ink {0} — 3 stars up to {1}, 2 up to {2}"),
                ink.ToString("0.0", CultureInfo.InvariantCulture), three.ToString("0.0", CultureInfo.InvariantCulture),
                two.ToString("0.0", CultureInfo.InvariantCulture));
        }
        Engine.Trace.Write("stars", ("level", level.Name), ("stars", stars), ("ink", Math.Round(ink, 3)),
            ("par", Math.Round(reference.Value, 3)), ("three", Math.Round(three, 3)), ("two", Math.Round(two, 3)), ("best", Math.Max(best, stars)));
    }

    private void ShowStars(int stars, bool rated)
    {
        foreach (var frame in frames)
        {
            if (frame.Exists())
                frame.SetActive(rated);
        }
        for (var i = 0; i < fills.Length; i++)
        {
            if (fills[i].Exists())
                fills[i].SetActive(i < stars);
        }
    }
}
