using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A tap trigger: the first press inside the first collider of its object raises
/// <see cref="OnClickEvent"/> (a rotor's <c>StartRotating</c>, a bomb's timer), hides its first
/// child (the invitation to tap) and plays the pop. It makes no interface hit test of its own, so a
/// tap counts even under a button; only an open settings or shop panel keeps the tap. The level
/// timer can wait until every listed trigger has been tapped.
/// </summary>
public class ClickTrigger : Component, IContentChecked
{
    /// <summary>True once tapped; stays true.</summary>
    public bool isClicked;

    public ActionEvent OnClickEvent = new();

    [NotContent] public Camera? mainCam;

    private Pointer? pointer;
    private Collider2D? area;

    protected override void Start()
    {
        mainCam = Camera.MainOf(Engine);
        pointer = Engine.Services.TryGet<Pointer>();
        area = GetComponent<Collider2D>();
        if (area is null)
            Log.Error($"tap trigger '{Name}' has no collider on its object; it can never be tapped");
    }

    protected override void Update()
    {
        if (isClicked || pointer is not { PressedThisFrame: true } || mainCam is null || area is null)
            return;
        var world = mainCam.ScreenToWorldPoint(pointer.Position);
        if (!area.OverlapPoint(world))
            return;
        // Nothing under an ad, a dialog or a panel reaches the level.
        if (Engine.Interruptions.Any)
            return;
        isClicked = true;
        Log.Info($"Tap trigger tapped: {Name}");
        OnClickEvent.Invoke();
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).GameObject.SetActive(false);
        Audio.Live?.PlayPop();
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (GetComponent<Collider2D>() is null)
            yield return ("", $"tap trigger '{Name}' has no collider on its object; add one covering the area to tap");
    }
}
