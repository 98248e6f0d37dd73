using System.Numerics;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Base of the collider shapes. A collider belongs to the nearest enabled <see cref="Rigidbody2D"/>
/// on its object or an ancestor; without one it gets a static body of its own that follows its
/// transform. Its layer is its object's layer. Disabled colliders, and colliders on inactive
/// objects, take no part. A shape that cannot be realised (no area, crossing itself, a bad cell)
/// is reported as an error line and takes no part until its geometry changes.
/// </summary>
public abstract class Collider2D : PhysicsComponent
{
    private bool isTrigger;
    private float density = 1f;
    private float friction = PhysicsTuning.DefaultFriction;
    private float bounciness;

    internal readonly List<Fixture> fixtures = [];
    internal Rigidbody2D? attachedRb;
    internal Body? ownBody;
    internal bool realised;
    private bool geometryDirty;
    private bool shapesDirty;
    private bool geometryFailed;
    private bool materialDirty;
    internal int appliedLayer = -1;
    internal int appliedMatrixVersion = -1;
    internal GameObject? objectCache;
    // Sum of the versions of the transforms between this collider and its body (for a collider on
    // a child object of its body) or up to the root (for a collider with its own static body).
    internal bool tracksHierarchy;
    internal long hierarchyStamp;
    private Vector3 builtScale;
    private Matrix3x2 builtToBody;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            MarkMaterialDirty();
        }
    }

    /// <summary>Density in kg/m², giving mass to bodies that use automatic mass, and the
    /// distribution of mass (inertia, centre) to all.</summary>
    public float Density
    {
        get => density;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "density must be a finite number of 0 or more");
            density = value;
            MarkGeometryDirty();
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be a finite number of 0 or more");
            friction = value;
            MarkMaterialDirty();
        }
    }

    /// <summary>Restitution: 0 lands dead, 1 bounces back to full height.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "bounciness must be a finite number of 0 or more");
            bounciness = value;
            MarkMaterialDirty();
        }
    }

    /// <summary>The body carrying this collider, or null for a collider with its own static body
    /// (or one taking no part).</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            world?.Flush();
            return attachedRb;
        }
    }

    internal Rigidbody2D? AttachedRigidbodyOrNull => attachedRb;

    internal Body? HostBody => ownBody ?? attachedRb?.body;

    /// <summary>The world box around the collider's shapes; an empty box at the object's position
    /// when the collider takes no part.</summary>
    public Bounds2D Bounds
    {
        get
        {
            world?.Flush();
            var host = HostBody;
            if (host is null || fixtures.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds2D(new NVector2(p.X, p.Y), new NVector2(p.X, p.Y));
            }
            host.GetTransform(out var xf);
            Bounds2D? result = null;
            foreach (var f in fixtures)
            {
                f.Shape.ComputeAABB(out AABB aabb, ref xf, 0);
                var skin = f.Shape is PolygonShape ? f.Shape.Radius : 0f;
                var box = new Bounds2D(aabb.LowerBound.ToNumerics() + new NVector2(skin), aabb.UpperBound.ToNumerics() - new NVector2(skin));
                result = result is { } r ? r.Union(box) : box;
            }
            return result!.Value;
        }
    }

    /// <summary>Whether a world point lies inside one of the collider's shapes.</summary>
    public bool OverlapPoint(NVector2 point)
    {
        world?.Flush();
        var p = point.ToAether();
        foreach (var f in fixtures)
        {
            if (f.TestPoint(ref p))
                return true;
        }
        return false;
    }

    /// <summary>Whether this collider touches (or, for triggers, overlaps) <paramref name="other"/>
    /// as of the last physics step.</summary>
    public bool IsTouching(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return world is not null && world.AreTouching(this, other);
    }

    /// <summary>Realises the shape again at the next safe point; call it after changing a list
    /// of points or rows in place.</summary>
    public void Rebuild() => MarkGeometryDirty();

    /// <summary>Adds the collider's shapes in its own frame (offsets included, scale not).</summary>
    internal abstract void BuildShapes(ShapeSink sink);

    internal void MarkGeometryDirty()
    {
        geometryDirty = true;
        geometryFailed = false;
        Touch();
    }

    /// <summary>Only the collider's own list of pieces changed (not its pose, scale, density or
    /// material): at the next safe point a collider that can patch its fixtures
    /// (<see cref="PatchShapes"/>) changes only the pieces that differ, the others rebuild.</summary>
    internal void MarkShapesDirty()
    {
        shapesDirty = true;
        geometryFailed = false;
        Touch();
    }

    /// <summary>Brings the realised fixtures in line with the collider's pieces by adding and
    /// removing only those that changed (through <see cref="BeginPatch"/>, <see cref="AddFixture"/>
    /// and <see cref="RemoveFixture"/>); false when it cannot, and the collider is rebuilt whole
    /// (a patch that fails half-way leaves every fixture it made in <see cref="fixtures"/>, so the
    /// rebuild removes them).</summary>
    internal virtual bool PatchShapes() => false;

    /// <summary>Called once a whole realisation has made <see cref="fixtures"/>, one for each shape
    /// of <see cref="BuildShapes"/> in the same order.</summary>
    internal virtual void OnRealised()
    {
    }

    /// <summary>Called when the collider's fixtures left the world (unrealised, or its body removed).</summary>
    internal virtual void OnFixturesReleased()
    {
    }

    /// <summary>The shape sink set up as for the current realisation, for shapes to patch in.</summary>
    internal ShapeSink BeginPatch()
    {
        var sink = World.shapeSink;
        sink.Reset(builtToBody, density);
        return sink;
    }

    /// <summary>Puts <paramref name="shape"/> on the carrying body as one more fixture of this collider.</summary>
    internal Fixture AddFixture(Shape shape)
    {
        var f = NewFixture(shape, HostBody!);
        if (attachedRb is { } rb)
            World.MarkMassDirty(rb);
        return f;
    }

    /// <summary>Takes one fixture of this collider off its body.</summary>
    internal void RemoveFixture(Fixture fixture)
    {
        HostBody!.Remove(fixture);
        fixture.Tag = null;
        fixtures.Remove(fixture);
        if (attachedRb is { } rb)
            World.MarkMassDirty(rb);
    }

    private void MarkMaterialDirty()
    {
        materialDirty = true;
        Touch();
    }

    // ---- Realisation (called by the world at its safe points) ----

    internal override void Reconcile()
    {
        var target = wanted ? ResolveRigidbody() : null;
        if (realised && shapesDirty && wanted && target == attachedRb && !geometryDirty && PatchShapes())
            shapesDirty = false;
        if (realised && (!wanted || target != attachedRb || geometryDirty || shapesDirty))
            Unrealise();
        geometryDirty = false;
        shapesDirty = false;
        if (wanted && !realised && !geometryFailed)
            Realise(target);
        else if (realised && materialDirty)
            ApplyMaterial();
        materialDirty = false;
    }

    private Rigidbody2D? ResolveRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Rigidbody2D { wanted: true, destroyed: false } rb)
                    return rb;
            }
        }
        return null;
    }

    private void Realise(Rigidbody2D? target)
    {
        var w = World;
        var t = Transform;
        objectCache = GameObject;
        Matrix3x2 toBody;
        if (target is not null)
        {
            w.ReconcileNow(target);
            if (target.body is null)
                return;
            if (target.GameObject == objectCache)
            {
                toBody = ScaleOnly(t);
                tracksHierarchy = false;
            }
            else
            {
                toBody = RelativeTo(t, target.Transform);
                tracksHierarchy = true;
                hierarchyStamp = StampUpTo(target.Transform);
            }
        }
        else
        {
            toBody = ScaleOnly(t);
            tracksHierarchy = true;
            hierarchyStamp = StampUpTo(null);
        }
        builtScale = t.LossyScale;
        builtToBody = toBody;

        var sink = w.shapeSink;
        try
        {
            sink.Reset(toBody, density);
            BuildShapes(sink);
        }
        catch (ArgumentException ex)
        {
            geometryFailed = true;
            Log.Error($"{GetType().Name} on '{Name}' takes no part in physics: {ex.Message}");
            return;
        }

        Body host;
        if (target?.body is { } carrier)
        {
            host = carrier;
        }
        else
        {
            var p = t.Position;
            host = w.aether.CreateBody(new AVector2(p.X, p.Y), AetherConvert.ZAngle(t.Rotation), BodyType.Static);
            host.Tag = this;
            ownBody = host;
        }
        var layer = objectCache.Layer;
        appliedLayer = layer;
        appliedMatrixVersion = w.Layers.Version;
        foreach (var shape in sink.Shapes)
            NewFixture(shape, host);
        realised = true;
        attachedRb = target;
        if (target is not null)
        {
            target.attached.Add(this);
            w.MarkMassDirty(target);
        }
        w.colliders.Add(this);
        OnRealised();
    }

    private Fixture NewFixture(Shape shape, Body host)
    {
        var f = new Fixture(shape)
        {
            Tag = this,
            IsSensor = isTrigger,
            Friction = friction,
            Restitution = bounciness,
        };
        host.Add(f);
        // Filters refresh the fixture's contacts, so they can only be set once it is on a body.
        f.CollisionCategories = (Category)(1 << appliedLayer);
        f.CollidesWith = (Category)unchecked((int)World.Layers.RawMask(appliedLayer));
        fixtures.Add(f);
        return f;
    }

    private void Unrealise()
    {
        var w = World;
        if (ownBody is not null)
        {
            w.aether.Remove(ownBody);
            ownBody.Tag = null;
            ownBody = null;
        }
        else if (attachedRb is { body: { } b } rb)
        {
            foreach (var f in fixtures)
                b.Remove(f);
            rb.attached.Remove(this);
            w.MarkMassDirty(rb);
        }
        foreach (var f in fixtures)
            f.Tag = null;
        OnHostRemoved();
    }

    /// <summary>The carrying body left the world and took this collider's fixtures with it.</summary>
    internal void OnHostRemoved()
    {
        fixtures.Clear();
        OnFixturesReleased();
        realised = false;
        attachedRb = null;
        World.colliders.Remove(this);
    }

    private void ApplyMaterial()
    {
        foreach (var f in fixtures)
        {
            f.IsSensor = isTrigger;
            f.Friction = friction;
            f.Restitution = bounciness;
        }
    }

    /// <summary>Per step: layer or matrix changes refresh the filters; a moved static collider
    /// follows its transform; a moved child collider is rebuilt on its body.</summary>
    internal void CheckForChanges(PhysicsLayers layers)
    {
        var layer = objectCache!.Layer;
        if (layer != appliedLayer || layers.Version != appliedMatrixVersion)
        {
            var category = (Category)(1 << layer);
            var mask = (Category)unchecked((int)layers.RawMask(layer));
            foreach (var f in fixtures)
            {
                f.CollisionCategories = category;
                f.CollidesWith = mask;
            }
            appliedLayer = layer;
            appliedMatrixVersion = layers.Version;
        }
        if (!tracksHierarchy)
            return;
        var stamp = StampUpTo(attachedRb?.transformCache);
        if (stamp == hierarchyStamp)
            return;
        hierarchyStamp = stamp;
        var t = objectCache.Transform;
        if (ownBody is not null && t.LossyScale == builtScale)
        {
            var p = t.Position;
            ownBody.SetTransform(new AVector2(p.X, p.Y), AetherConvert.ZAngle(t.Rotation));
        }
        else
        {
            MarkGeometryDirty();
        }
    }

    private long StampUpTo(Transform? stop)
    {
        long sum = 0;
        for (var t = objectCache!.Transform; t is not null && t != stop; t = t.Parent)
            sum += t.Version;
        return sum;
    }

    private static Matrix3x2 ScaleOnly(Transform t)
    {
        var s = t.LossyScale;
        return Matrix3x2.CreateScale(s.X, s.Y);
    }

    private static Matrix3x2 RelativeTo(Transform collider, Transform body)
    {
        var m = collider.LocalToWorld;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var bp = body.Position;
        var worldToBody = Matrix3x2.CreateTranslation(-bp.X, -bp.Y) * Matrix3x2.CreateRotation(-AetherConvert.ZAngle(body.Rotation));
        return toWorld * worldToBody;
    }

    internal static void CheckFinite(NVector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentOutOfRangeException(what, v, $"{what} must be finite");
    }
}
