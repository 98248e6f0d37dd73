/*
 * Checks how objects are copied, searched for, reparented and destroyed. Destroy leaves an object
 * alive until the end of a frame and then takes its children and components too, while
 * DestroyImmediate acts inside the call. Instantiate copies a whole subtree and redirects
 * references that point into it. Templates stay silent and out of searches until copied. Holder
 * supplies the members for the copy and search tests, and Probe records the calls.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

public class ObjectLifetimeTests
{
    /// <summary>
    /// Mixes members that a copy treats differently: references to objects, a list, a plain value
    /// and a counter with a private setter.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Transform? Part;
        public Holder? Peer;
        public List<int> Numbers = [1, 2];
        public int Value = 3;
        /// <summary>
        /// Counts the Awake calls of this instance. The source stands at 1 when it is copied, so a
        /// copy that carried the count over would show 2.
        /// </summary>
        public int RuntimeCounter { get; private set; }

        protected internal override void Awake() => RuntimeCounter++;
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameButImmediateDoesNot()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var later = engine.CreateObject("later");
        var probe = later.AddComponent<Probe>();
        probe.Journal = journal;
        var now = engine.CreateObject("now");

        // Until the frame ends the object counts as fully alive: searches find it and it still
        // gets Start, Update and LateUpdate.
        engine.Destroy(later);
        Assert.True(later.IsAlive);
        Assert.Single(engine.FindObjectsOfType<Probe>());
        engine.DestroyImmediate(now);
        Assert.False(now.IsAlive);

        engine.RunFrame(0.01f);
        Assert.False(later.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Empty(engine.FindObjectsOfType<Probe>());
        // OnDisable and OnDestroy come after LateUpdate of the same frame, in that order.
        Assert.Equal(new[] { "1:p.Start", "1:p.Update", "1:p.LateUpdate", "1:p.OnDisable", "1:p.OnDestroy" }, journal);
        // Exists can be asked of a destroyed object and of null alike; both answer false and
        // neither throws.
        Assert.False(((GameObject?)later).Exists());
        Assert.False(((GameObject?)null).Exists());
    }

    [Fact]
    public void DestroyingAParentTakesItsChildrenAndComponentsAnswerAbsent()
    {
        var engine = EngineFixture.Create();
        var parent = engine.CreateObject("parent");
        var child = engine.CreateObject("child", parent.Transform);
        var holder = child.AddComponent<Holder>();
        engine.Destroy(parent);
        engine.RunFrame(0.01f);
        Assert.False(child.IsAlive);
        Assert.False(holder.IsAlive);
        // Including inactive objects rules out that the holder is merely hidden and not gone.
        Assert.Null(engine.FindObjectOfType<Holder>(includeInactive: true));
        Assert.DoesNotContain(engine.Scenes.ActiveScene.RootObjects, o => o == parent);
    }

    [Fact]
    public void DelayedDestroyHappensAfterItsGameTime()
    {
        var engine = EngineFixture.Create();
        var go = engine.CreateObject("x");
        // Game time stands at 0.1 and 0.2 after the first two frames, short of 0.25, and at 0.3
        // after the third.
        engine.Destroy(go, 0.25f);
        engine.Frames(2, 0.1f);
        Assert.True(go.IsAlive);
        engine.Frames(1, 0.1f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void CopiesAreNewObjectsWithRemappedInnerReferences()
    {
        var engine = EngineFixture.Create();
        var outside = engine.CreateObject("outside");
        var root = engine.CreateObject("root");
        var part = engine.CreateObject("part", root.Transform);
        part.Transform.LocalPosition = new Vector3(1, 2, 0);
        var peer = part.AddComponent<Holder>();
        var holder = root.AddComponent<Holder>();
        // This target lies outside the copied subtree, so the copy must keep pointing at it. Part
        // and Peer lie inside, so the copy must point at its own versions.
        holder.Target = outside;
        holder.Part = part.Transform;
        holder.Peer = peer;
        holder.Value = 9;

        var copy = engine.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.NotEqual(root.InstanceId, copy.InstanceId);
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Same(outside, copyHolder.Target);
        Assert.NotSame(part.Transform, copyHolder.Part);
        Assert.Same(copy.Transform.GetChild(0), copyHolder.Part);
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Holder>(), copyHolder.Peer);
        Assert.Equal(9, copyHolder.Value);
        // The copied root goes to (10, 0, 0) and the part keeps its local (1, 2, 0), which gives
        // (11, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), copyHolder.Part!.Position);
        Assert.Equal(1, copyHolder.RuntimeCounter);
        // The list is duplicated and not shared: the copy grows to three numbers while the source
        // keeps two.
        copyHolder.Numbers.Add(3);
        Assert.Equal(2, holder.Numbers.Count);
    }

    [Fact]
    public void TemplatesGetNoCallsButTheirCopiesDo()
    {
        var engine = EngineFixture.Create();
        var template = engine.CreateTemplateObject("prefab");
        var journal = new List<string>();
        var probe = template.AddComponent<Probe>();
        probe.Journal = journal;
        engine.Frames(2);
        Assert.Empty(journal);
        Assert.Empty(engine.FindObjectsOfType<Probe>());

        var copy = engine.Instantiate(template);
        Assert.Empty(journal);
        // The copy writes to its own list, which is why the template's journal stays empty. Both
        // calls happen inside Instantiate after two frames, hence the count 2.
        Assert.Equal(new[] { "2:p.Awake", "2:p.OnEnable" }, copy.GetComponent<Probe>()!.Journal);
        Assert.True(copy.ActiveInHierarchy);
        // Destroy throws for a template instead of marking it for the end of the frame.
        Assert.Throws<InvalidOperationException>(() => engine.Destroy(template));
    }

    [Fact]
    public void ComponentQueriesHonourInactiveObjects()
    {
        var engine = EngineFixture.Create();
        var root = engine.CreateObject("root");
        var hidden = engine.CreateObject("hidden", root.Transform);
        hidden.AddComponent<Holder>();
        hidden.SetActive(false);
        var shown = engine.CreateObject("shown", root.Transform);
        shown.AddComponent<Holder>();

        // The inactive child is skipped by default, so one of the two holders is found.
        Assert.Single(root.GetComponentsInChildren<Holder>());
        Assert.Equal(2, root.GetComponentsInChildren<Holder>(includeInactive: true).Length);
        Assert.Same(shown.GetComponent<Holder>(), root.GetComponentInChildren<Holder>());
        Assert.Single(engine.FindObjectsOfType<Holder>());
        Assert.Equal(2, engine.FindObjectsOfType<Holder>(includeInactive: true).Length);
        // The default also skips an inactive object's own component, even when the search starts
        // at that object.
        Assert.Null(hidden.GetComponentInChildren<Holder>());
        Assert.NotNull(hidden.GetComponentInChildren<Holder>(includeInactive: true));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var sleeper = engine.CreateObject("sleeper");
        sleeper.SetActive(false);
        var go = engine.CreateObject("go");
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        // The object's own active flag is untouched; the inactive parent alone causes OnDisable,
        // inside this call.
        go.Transform.SetParent(sleeper.Transform);
        Assert.Equal(new[] { "0:p.OnDisable" }, journal);
        // A null parent makes the object a root of the scene again and enables it without waiting
        // for a frame.
        go.Transform.SetParent(null);
        Assert.Equal(new[] { "0:p.OnDisable", "0:p.OnEnable" }, journal);
        Assert.Contains(go, engine.Scenes.ActiveScene.RootObjects);
    }
}
