using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// A line through <see cref="Points"/> (in the object's frame, shifted by <see cref="Offset"/>),
/// realised as a solid: a thin box along each segment and a disc at each point, all of
/// half-thickness <see cref="EdgeRadius"/> (at least <see cref="PhysicsTuning.MinimumEdgeRadius"/>).
/// So a drawn stroke on a dynamic body has real mass and inertia, tips and rolls, and collides
/// with other strokes. <see cref="Points"/> stays exactly the list given; repeated points and
/// segments too short for the solver are simply covered by the discs.
/// </summary>
/// <remarks>
/// A new list of points changes only the fixtures of the points that differ from the last
/// realised list: the longest run of the old points found again in the new list (in place, or
/// shifted by a few points at the front, as a stroke that grows at both ends) and the common end
/// after it keep their fixtures, and only the pieces around them are made or removed. So a point
/// added to a long stroke costs the same as one added to a short one. A merged line
/// (<see cref="MergeTolerance"/> above 0) is rebuilt whole instead.
/// </remarks>
public sealed class EdgeCollider2D : Collider2D
{
    /// <summary>How far a run of unchanged points is looked for at the front of the new and of
    /// the old list (points added or removed there in one change).</summary>
    private const int FrontShiftSearch = 8;

    /// <summary>The most points one merged box spans (<see cref="MergeTolerance"/>), which bounds
    /// the work of a rebuild to a few checks a point.</summary>
    public const int MaxMergedPoints = 12;

    /// <summary>The most boxes a merged line is built of: a longer or wigglier line is merged with
    /// a wider tolerance, doubled until it fits (at most <see cref="MaxToleranceGrowth"/> times the
    /// set one). Every piece of a body is a proxy of the broad phase, and a line lying across
    /// itself makes pairs of its own pieces, by the square of their number, on every step it moves:
    /// a scribble of 240 points tangled on a swinging arm cost 40 to 60 ms a step.</summary>
    public const int MaxMergedPieces = 48;

    /// <summary>How far the merge tolerance may grow to keep within <see cref="MaxMergedPieces"/>.</summary>
    public const float MaxToleranceGrowth = 64f;

    private List<Vector2> points = [];
    private float edgeRadius;
    private Vector2 offset;
    private float mergeTolerance;

    // The points the fixtures were made from, and what each of them got: realised state only.
    private readonly List<Vector2> builtPoints = [];
    private List<PointPieces> pieces = [];
    private List<PointPieces> next = [];
    private bool piecesValid;

    public List<Vector2> Points
    {
        get => points;
        set
        {
            points = value ?? [];
            MarkShapesDirty();
        }
    }

    /// <summary>Half the thickness of the line, in m.</summary>
    public float EdgeRadius
    {
        get => edgeRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "edge radius must be a finite number of 0 or more");
            edgeRadius = value;
            MarkGeometryDirty();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            CheckFinite(value, nameof(Offset));
            offset = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// How far, in m, the realised line may stray from <see cref="Points"/> to use fewer, longer
    /// pieces: consecutive points that all lie within this distance of the straight line between
    /// the first and the last of them get one box along it and discs only at its ends. 0 (the
    /// default) realises every segment and point. A line that will not change any more (a released
    /// stroke) is cheaper to simulate merged; while it changes it is patched point by point only
    /// when unmerged.
    /// </summary>
    public float MergeTolerance
    {
        get => mergeTolerance;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "merge tolerance must be a finite distance of 0 or more");
            if (value == mergeTolerance)
                return;
            mergeTolerance = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Replaces the line with a copy of <paramref name="newPoints"/> (copied into
    /// <see cref="Points"/>, so drawing a stroke point by point makes no garbage).</summary>
    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        if (!ReferenceEquals(newPoints, points))
        {
            points.Clear();
            if (newPoints is List<Vector2> list)
            {
                points.AddRange(CollectionsMarshal.AsSpan(list));
            }
            else
            {
                for (var i = 0; i < newPoints.Count; i++)
                    points.Add(newPoints[i]);
            }
        }
        MarkShapesDirty();
    }

    /// <summary>The half-thickness the line is realised with, in m.</summary>
    public float EffectiveRadius => MathF.Max(edgeRadius, PhysicsTuning.MinimumEdgeRadius);

    internal override void BuildShapes(ShapeSink sink)
    {
        piecesValid = false;
        pieces.Clear();
        builtPoints.Clear();
        var r = EffectiveRadius;
        if (mergeTolerance > 0f)
        {
            BuildMerged(sink, r);
            return;
        }

        var chain = default(ChainState);
        for (var i = 0; i < points.Count; i++)
        {
            var raw = points[i];
            CheckPoint(i, raw);
            var p = raw + offset;
            var piece = new PointPieces { Point = raw, Before = chain, BoxShape = -1, CircleShape = -1 };
            if (chain.Decide(p, out var box))
            {
                if (box)
                {
                    AddSegment(sink, chain.Previous, p, r);
                    piece.BoxShape = sink.Shapes.Count - 1;
                }
                sink.AddCircle(p, r);
                piece.CircleShape = sink.Shapes.Count - 1;
                piece.Kept = true;
                chain = new ChainState(p);
            }
            pieces.Add(piece);
        }
        builtPoints.AddRange(CollectionsMarshal.AsSpan(points));
    }

    /// <summary>The line in merged pieces: the same kept points as the exact line, joined greedily
    /// into runs whose inner points lie within <see cref="MergeTolerance"/> of the run's chord, the
    /// tolerance widened where that would make more than <see cref="MaxMergedPieces"/> runs.</summary>
    private void BuildMerged(ShapeSink sink, float r)
    {
        var kept = new List<Vector2>(points.Count);
        var chain = default(ChainState);
        for (var i = 0; i < points.Count; i++)
        {
            CheckPoint(i, points[i]);
            var p = points[i] + offset;
            if (chain.Decide(p, out _))
            {
                kept.Add(p);
                chain = new ChainState(p);
            }
        }
        if (kept.Count == 0)
            return;
        var tolerance = mergeTolerance;
        while (MergedRuns(kept, tolerance, null, r) > MaxMergedPieces && tolerance < mergeTolerance * MaxToleranceGrowth)
            tolerance *= 2f;
        sink.AddCircle(kept[0], r);
        MergedRuns(kept, tolerance, sink, r);
    }

    /// <summary>The runs of <paramref name="kept"/> merged at <paramref name="tolerance"/>, added to
    /// <paramref name="sink"/> when given (a box along each, a disc at its end); returns how many.</summary>
    private static int MergedRuns(List<Vector2> kept, float tolerance, ShapeSink? sink, float r)
    {
        var runs = 0;
        var start = 0;
        while (start < kept.Count - 1)
        {
            var end = start + 1;
            while (end + 1 < kept.Count && end + 1 - start <= MaxMergedPoints && WithinChord(kept, start, end + 1, tolerance))
                end++;
            runs++;
            if (sink is not null)
            {
                if (Vector2.Distance(kept[start], kept[end]) >= PhysicsTuning.MinimumSegmentLength)
                    AddSegment(sink, kept[start], kept[end], r);
                sink.AddCircle(kept[end], r);
            }
            start = end;
        }
        return runs;
    }

    /// <summary>Whether every point strictly between <paramref name="from"/> and <paramref name="to"/>
    /// lies on the chord between them, give or take <paramref name="tolerance"/>.</summary>
    private static bool WithinChord(List<Vector2> kept, int from, int to, float tolerance)
    {
        var a = kept[from];
        var d = kept[to] - a;
        var length = d.Length();
        if (length < PhysicsTuning.MinimumSegmentLength)
            return false;
        var along = d / length;
        for (var i = from + 1; i < to; i++)
        {
            var v = kept[i] - a;
            var t = Vector2.Dot(v, along);
            var off = MathF.Abs(v.X * along.Y - v.Y * along.X);
            if (t < -tolerance || t > length + tolerance || off > tolerance)
                return false;
        }
        return true;
    }

    internal override void OnRealised()
    {
        if (mergeTolerance > 0f)
            return;
        var span = CollectionsMarshal.AsSpan(pieces);
        for (var i = 0; i < span.Length; i++)
        {
            ref var piece = ref span[i];
            piece.Box = piece.BoxShape >= 0 ? fixtures[piece.BoxShape] : null;
            piece.Circle = piece.CircleShape >= 0 ? fixtures[piece.CircleShape] : null;
        }
        piecesValid = true;
    }

    internal override void OnFixturesReleased()
    {
        piecesValid = false;
        pieces.Clear();
        builtPoints.Clear();
    }

    internal override bool PatchShapes()
    {
        if (!piecesValid || mergeTolerance > 0f)
            return false;
        var old = CollectionsMarshal.AsSpan(builtPoints);
        var now = CollectionsMarshal.AsSpan(points);
        var (a, b, length) = LongestKeptRun(old, now);
        if (length == 0)
            return false;
        piecesValid = false;
        try
        {
            Patch(now, a, b, length);
        }
        catch (ArgumentException)
        {
            // A bad point: the whole rebuild that follows reports it and leaves the line out.
            return false;
        }
        builtPoints.Clear();
        builtPoints.AddRange(now);
        piecesValid = true;
        return true;
    }

    private void Patch(ReadOnlySpan<Vector2> now, int a, int b, int length)
    {
        // A second kept run: the common end of what follows the first one (an edit in the middle).
        var oldBits = MemoryMarshal.Cast<Vector2, ulong>(CollectionsMarshal.AsSpan(builtPoints)[(a + length)..]);
        var newBits = MemoryMarshal.Cast<Vector2, ulong>(now[(b + length)..]);
        var tail = CommonSuffixLength(oldBits, newBits);
        var oldTail = builtPoints.Count - tail;
        var newTail = now.Length - tail;

        // The old points outside the kept runs are gone.
        var old = CollectionsMarshal.AsSpan(pieces);
        for (var i = 0; i < old.Length; i++)
        {
            if (i < a || (i >= a + length && i < oldTail))
                Release(old[i]);
        }

        var sink = BeginPatch();
        var r = EffectiveRadius;
        var chain = default(ChainState);
        next.Clear();
        Fresh(now, 0, b, ref chain, sink, r);
        Keep(old.Slice(a, length), now, b, ref chain, sink, r);
        Fresh(now, b + length, newTail, ref chain, sink, r);
        Keep(old[oldTail..], now, newTail, ref chain, sink, r);
        (pieces, next) = (next, pieces);
        next.Clear();
    }

    /// <summary>New points <paramref name="from"/> to <paramref name="to"/> (exclusive), each with new pieces.</summary>
    private void Fresh(ReadOnlySpan<Vector2> now, int from, int to, ref ChainState chain, ShapeSink sink, float r)
    {
        for (var i = from; i < to; i++)
        {
            var piece = new PointPieces();
            Place(ref piece, i, now[i], ref chain, sink, r);
            next.Add(piece);
        }
    }

    /// <summary>A kept run of old pieces, now starting at point <paramref name="at"/>: the points whose
    /// chain differs from before are placed again until the chain is as it was; from there on every
    /// piece is as it was.</summary>
    private void Keep(ReadOnlySpan<PointPieces> run, ReadOnlySpan<Vector2> now, int at, ref ChainState chain, ShapeSink sink, float r)
    {
        if (run.IsEmpty)
            return;
        var first = next.Count;
        next.AddRange(run);
        var placed = CollectionsMarshal.AsSpan(next)[first..];
        var k = 0;
        for (; k < placed.Length && !placed[k].Before.Equals(chain); k++)
            Place(ref placed[k], at + k, now[at + k], ref chain, sink, r);
        if (k < placed.Length)
            chain = placed[^1].After(offset);
    }

    private static int CommonSuffixLength(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b)
    {
        var n = 0;
        var most = Math.Min(a.Length, b.Length);
        while (n < most && a[a.Length - 1 - n] == b[b.Length - 1 - n])
            n++;
        return n;
    }

    /// <summary>Gives point <paramref name="index"/> the pieces it needs after <paramref name="chain"/>,
    /// keeping those of <paramref name="piece"/> (the same point before) that are still right.</summary>
    private void Place(ref PointPieces piece, int index, Vector2 raw, ref ChainState chain, ShapeSink sink, float r)
    {
        CheckPoint(index, raw);
        var p = raw + offset;
        var kept = chain.Decide(p, out var box);
        var sameBox = box && piece.Box is not null && piece.Before.Equals(chain);
        if (!sameBox)
        {
            if (piece.Box is { } oldBox)
                RemoveFixture(oldBox);
            piece.Box = null;
            if (box)
            {
                AddSegment(sink, chain.Previous, p, r);
                piece.Box = AddFixture(sink.Shapes[^1]);
            }
        }
        if (kept && piece.Circle is null)
        {
            sink.AddCircle(p, r);
            piece.Circle = AddFixture(sink.Shapes[^1]);
        }
        else if (!kept && piece.Circle is { } oldCircle)
        {
            RemoveFixture(oldCircle);
            piece.Circle = null;
        }
        piece.Point = raw;
        piece.Before = chain;
        piece.Kept = kept;
        if (kept)
            chain = new ChainState(p);
    }

    private void Release(PointPieces piece)
    {
        if (piece.Box is { } box)
            RemoveFixture(box);
        if (piece.Circle is { } circle)
            RemoveFixture(circle);
    }

    /// <summary>The longest run of <paramref name="old"/> found in <paramref name="now"/>: in place
    /// from the start, or starting a few points later in one list than in the other. Compared bit
    /// for bit, as the same points copied again.</summary>
    private static (int OldStart, int NewStart, int Length) LongestKeptRun(ReadOnlySpan<Vector2> old, ReadOnlySpan<Vector2> now)
    {
        var oldBits = MemoryMarshal.Cast<Vector2, ulong>(old);
        var newBits = MemoryMarshal.Cast<Vector2, ulong>(now);
        var best = (OldStart: 0, NewStart: 0, Length: oldBits.CommonPrefixLength(newBits));
        for (var shift = 1; shift <= FrontShiftSearch; shift++)
        {
            if (shift < newBits.Length && oldBits.Length > 0 && newBits[shift] == oldBits[0])
            {
                var length = oldBits.CommonPrefixLength(newBits[shift..]);
                if (length > best.Length)
                    best = (0, shift, length);
            }
            if (shift < oldBits.Length && newBits.Length > 0 && oldBits[shift] == newBits[0])
            {
                var length = oldBits[shift..].CommonPrefixLength(newBits);
                if (length > best.Length)
                    best = (shift, 0, length);
            }
        }
        return best;
    }

    private static void AddSegment(ShapeSink sink, Vector2 a, Vector2 b, float r)
    {
        var d = b - a;
        sink.AddBox((a + b) * 0.5f, new Vector2(d.Length() * 0.5f, r), MathF.Atan2(d.Y, d.X));
    }

    private static void CheckPoint(int index, Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            throw new ArgumentException($"point {index} ({p}) is not a finite number");
    }

    /// <summary>What the chain has reached before a point: the last point kept (offset applied), if any.</summary>
    private readonly record struct ChainState(bool HasPrevious, Vector2 Previous)
    {
        public ChainState(Vector2 previous)
            : this(true, previous)
        {
        }

        /// <summary>Whether point <paramref name="p"/> is kept (farther than the weld distance
        /// from the previous one), and whether a box joins it to the previous one.</summary>
        public bool Decide(Vector2 p, out bool box)
        {
            box = false;
            if (!HasPrevious)
                return true;
            var length = (p - Previous).Length();
            if (length < PhysicsTuning.PointWeldDistance)
                return false;
            box = length >= PhysicsTuning.MinimumSegmentLength;
            return true;
        }
    }

    /// <summary>One point of the realised line: the chain before it, and its box (joining it to
    /// the previous kept point) and disc, when it has them.</summary>
    private struct PointPieces
    {
        public Vector2 Point;
        public ChainState Before;
        public bool Kept;
        public int BoxShape;
        public int CircleShape;
        public Fixture? Box;
        public Fixture? Circle;

        public readonly ChainState After(Vector2 offset) => Kept ? new ChainState(Point + offset) : Before;
    }
}
