using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// Puts the text of <see cref="key"/> (see <see cref="GameText"/>) into the <see cref="Text"/>
/// on its object whenever the object is shown, and again when the language changes.
/// </summary>
public sealed class LocalizedText : Component, IContentChecked
{
    public string key = "";

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (GetComponent<Text>() is { } text && key.Length > 0)
            text.Content = GameText.Of(Engine).Get(Engine, key);
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (key.Length == 0)
            yield return ("key", "missing: the key of the text in content/strings/<language>.json");
        if (GetComponent<Text>() is null)
            yield return ("key", "the object has no Text to put the text into: add one beside it");
    }
}
