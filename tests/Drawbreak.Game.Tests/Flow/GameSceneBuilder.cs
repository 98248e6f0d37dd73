using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Flow;

/// <summary>
/// A game scene built in code, the way content builds it: a camera, the flow controller with its
/// panels and label, and <c>templates</c> level templates named "L0", "L1", … whose judges hold
/// one smash item each. Reloads rebuild it through the engine's scene source.
/// </summary>
internal sealed class GameSceneBuilder : ISceneSource
{
    private readonly GameTestEngine test;
    private readonly List<GameObject> templates = [];

    public GameSceneBuilder(GameTestEngine test, int templateCount, int targetsPerLevel = 1)
    {
        this.test = test;
        for (var i = 0; i < templateCount; i++)
            templates.Add(MakeTemplate($"L{i}", targetsPerLevel));
        test.Engine.Scenes.Source = this;
    }

    public IReadOnlyList<string> BuildList => ["Game"];

    /// <summary>Changes to the flow controller before its first frame (levelsWithHint, say).</summary>
    public Action<GameManager>? Configure { get; set; }

    public IReadOnlyList<GameObject> Templates => templates;

    public void Populate(Engine engine, Scene scene)
    {
        engine.CreateObject("Main Camera").AddComponent<Camera>().Transform.Position = GameManager.CameraRestPosition;
        var label = engine.CreateObject("Label").AddComponent<Text>();
        var gm = engine.CreateObject("GameManager").AddComponent<GameManager>();
        gm.Levels = templates.Select(t => t.GetComponent<LevelManager>()!).ToArray();
        gm.levelText = label;
        gm.uiPanel = engine.CreateObject("UI");
        gm.completePanel = Inactive(engine, "Complete");
        gm.failPanel = Inactive(engine, "Fail");
        gm.settingsPanel = Inactive(engine, "Settings");
        gm.hintBtn = engine.CreateObject("HintButton");
        Configure?.Invoke(gm);
    }

    /// <summary>Loads the scene as the game does and runs its first frame.</summary>
    public GameManager Start()
    {
        test.Engine.Scenes.LoadImmediately("Game");
        test.Frames(1);
        return GameManager.instance!;
    }

    private static GameObject Inactive(Engine engine, string name)
    {
        var go = engine.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    private GameObject MakeTemplate(string name, int targets)
    {
        var engine = test.Engine;
        var root = engine.CreateTemplateObject(name);
        var judge = root.AddComponent<LevelManager>();
        var items = new List<SmashSelector>();
        for (var i = 0; i < targets; i++)
        {
            var item = engine.CreateTemplateObject($"Item{i}", root.Transform);
            items.Add(item.AddComponent<SmashSelector>());
            engine.CreateTemplateObject("Target", item.Transform).AddComponent<Watermelon>();
        }
        judge.smashItems = [.. items];
        judge.hint = engine.CreateTemplateObject("Hint", root.Transform);
        judge.hint.SetActive(false);
        return root;
    }
}
