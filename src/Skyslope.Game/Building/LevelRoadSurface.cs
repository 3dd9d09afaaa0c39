using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The visible and solid road of a bending platform, shaped from its road pieces: one striped slab and one
/// smooth ground mesh per row of pieces, rebuilt once the deformer has laid the pieces along the bend.
/// </summary>
public sealed class LevelRoadSurface : Behaviour
{
    [Wired] internal PlatformDeformer _deformer = null!;   // wired by the level template
    internal GameObject[] _elements = [];          // wired by the level template: the deformer's road pieces
    internal Vec3[] _sizes = [];                   // full size of each piece along its own axes
    internal int[][] _rows = [];                   // runs of pieces that join end to end, back to front
    internal LevelTheme _theme = LevelThemes.Default; // wired by the level template: the road's colours

    /// <summary>
    /// The row that runs the whole centre line from the back end to the front end, or -1: its ends are pinned to
    /// the platform's end objects, so that it meets the platforms before and after it exactly where the track
    /// put them, however the pieces settled along the bend.
    /// </summary>
    internal int _centreRow = -1;

    /// <summary>Height of the road's top above the end objects, in the platform's frame.</summary>
    internal float _endLift;

    MeshFilter _filter = null!;
    MeshCollider _collider = null!;
    readonly Action _rebuild;

    public LevelRoadSurface() => _rebuild = Rebuild;

    protected override void Awake()
    {
        _filter = GetComponent<MeshFilter>()!;
        _collider = GetComponent<MeshCollider>()!;
        _deformer.LaidOutEvent += _rebuild;
        Rebuild();
    }

    protected override void OnDestroy() => _deformer.LaidOutEvent -= _rebuild;

    void Rebuild()
    {
        var runs = Sections();
        float thickness = _sizes.Length > 0 ? _sizes[0].Y : 1f;
        _filter.sharedMesh = LevelRoad.Slab(runs, thickness, gameObject.name, _theme);
        var (vertices, triangles) = LevelRoad.Top(runs);
        _collider.SetMesh(vertices, triangles);
    }

    /// <summary>Cross-sections of every row in this object's frame: the back of the first piece, each joint, the front of the last.</summary>
    List<IReadOnlyList<LevelRoadSection>> Sections()
    {
        var runs = new List<IReadOnlyList<LevelRoadSection>>(_rows.Length);
        for (int r = 0; r < _rows.Length; r++)
        {
            var row = _rows[r];
            var sections = new List<LevelRoadSection>(row.Length + 1);
            var (back, lastFront) = Ends(row[0]);
            sections.Add(back);
            for (int k = 1; k < row.Length; k++)
            {
                var (nextBack, nextFront) = Ends(row[k]);
                sections.Add(Joint(lastFront, nextBack));
                lastFront = nextFront;
            }
            sections.Add(lastFront);
            if (r == _centreRow)
            {
                sections[0] = sections[0] with { Centre = EndPoint(_deformer._back.transform) };
                sections[^1] = sections[^1] with { Centre = EndPoint(_deformer._front.transform) };
            }
            runs.Add(sections);
        }
        return runs;
    }

    Vec3 EndPoint(Transform end) => transform.InverseTransformPoint(end.position) + new Vec3(0f, _endLift, 0f);

    // Where two pieces meet after bending they may overlap or part a little; the joint lies between them.
    static LevelRoadSection Joint(LevelRoadSection frontOfPrevious, LevelRoadSection backOfNext) =>
        new((frontOfPrevious.Centre + backOfNext.Centre) * 0.5f,
            (frontOfPrevious.Right + backOfNext.Right).Normalized(),
            (frontOfPrevious.HalfWidth + backOfNext.HalfWidth) * 0.5f);

    (LevelRoadSection Back, LevelRoadSection Front) Ends(int index)
    {
        var piece = _elements[index].transform;
        var half = _sizes[index] * 0.5f;
        var top = piece.position + piece.up * half.Y;
        var along = piece.forward * half.Z;
        var right = transform.InverseTransformDirection(piece.right).Normalized();
        return (new LevelRoadSection(transform.InverseTransformPoint(top - along), right, half.X),
                new LevelRoadSection(transform.InverseTransformPoint(top + along), right, half.X));
    }

    /// <summary>
    /// Groups the pieces, in their authored order, into rows: a piece joins the row of the one before it when it
    /// has the same sideways offset and starts where that one ends (within half a metre).
    /// </summary>
    /// <summary>The row laid on the centre line from end to end (its first piece at the back end, its last at the front), or -1.</summary>
    internal static int CentreRow(int[][] rows, LevelDeform deform)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            var first = deform.Elements[rows[r][0]];
            var last = deform.Elements[rows[r][^1]];
            if (MathF.Abs(first.Position.X) > 0.01f) continue;
            bool fromBack = MathF.Abs(first.Position.Z - first.Size.Z * 0.5f - deform.Back.Z) <= 1f;
            bool toFront = MathF.Abs(last.Position.Z + last.Size.Z * 0.5f - deform.Front.Z) <= 1f;
            if (fromBack && toFront) return r;
        }
        return -1;
    }

    internal static int[][] Rows(ImmutableArray<LevelDeformElement> elements)
    {
        var rows = new List<int[]>();
        var current = new List<int>();
        for (int i = 0; i < elements.Length; i++)
        {
            if (current.Count > 0)
            {
                var previous = elements[current[^1]];
                var next = elements[i];
                float gap = (next.Position.Z - next.Size.Z * 0.5f) - (previous.Position.Z + previous.Size.Z * 0.5f);
                bool joins = MathF.Abs(next.Position.X - previous.Position.X) < 0.01f && gap <= 0.5f && next.Position.Z > previous.Position.Z;
                if (!joins)
                {
                    rows.Add([.. current]);
                    current.Clear();
                }
            }
            current.Add(i);
        }
        if (current.Count > 0) rows.Add([.. current]);
        return [.. rows];
    }
}
