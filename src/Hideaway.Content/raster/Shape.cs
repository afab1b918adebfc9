using System.Runtime.CompilerServices;

namespace Hideaway.Content.Raster;

/// <summary>A signed distance field (negative inside) with its bounding box, in canvas units.</summary>
internal readonly struct Shape
{
    private enum Kind { Circle, Ellipse, Capsule, Box, Poly, Ring }

    private readonly Kind _kind;
    private readonly Vector2 _a, _b;
    private readonly float _ra, _rb;
    private readonly Vector2[]? _pts;
    // per polygon edge from point i-1 to i: the edge vector and 1 / its squared length
    private readonly Vector3[]? _edges;
    // capsule: the axis b - a and 1 / its squared length
    private readonly Vector2 _axis;
    private readonly float _invAxis2;
    private readonly float _stroke;

    private Shape(Kind kind, Vector2 a, Vector2 b, float ra, float rb, Vector2[]? pts, Vector2 min, Vector2 max)
    {
        _kind = kind; _a = a; _b = b; _ra = ra; _rb = rb; _pts = pts; Min = min; Max = max;
        if (kind == Kind.Capsule)
        {
            _axis = b - a;
            var l2 = Vector2.Dot(_axis, _axis);
            _invAxis2 = l2 > 0 ? 1 / l2 : 0;
        }
        if (pts != null)
        {
            _edges = new Vector3[pts.Length];
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var l2 = Vector2.Dot(e, e);
                _edges[i] = new Vector3(e, l2 > 0 ? 1 / l2 : 0);
            }
        }
    }

    private Shape(in Shape s, float stroke)
    {
        this = s;
        _stroke = stroke / 2;
        Min = s.Min - new Vector2(_stroke);
        Max = s.Max + new Vector2(_stroke);
    }

    /// <summary>Just the outline of this shape, <paramref name="width"/> wide, centred on its edge.</summary>
    public Shape AsStroke(float width) => new(this, width);

    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public static Shape Circle(Vector2 c, float r) => new(Kind.Circle, c, default, r, 0, null, c - new Vector2(r), c + new Vector2(r));

    public static Shape Ellipse(Vector2 c, float rx, float ry) =>
        new(Kind.Ellipse, c, new Vector2(rx, ry), 0, 0, null, c - new Vector2(rx, ry), c + new Vector2(rx, ry));

    /// <summary>A circle's outline of width w.</summary>
    public static Shape Ring(Vector2 c, float r, float w) =>
        new(Kind.Ring, c, default, r, w / 2, null, c - new Vector2(r + w), c + new Vector2(r + w));

    /// <summary>A segment a..b with radius ra at a and rb at b.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float ra, float rb)
    {
        var r = MathF.Max(ra, rb);
        return new(Kind.Capsule, a, b, ra, rb, null, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));
    }

    public static Shape Box(Vector2 center, Vector2 half, float round)
    {
        round = MathF.Min(round, MathF.Min(half.X, half.Y));
        return new(Kind.Box, center, half, round, 0, null, center - half, center + half);
    }

    /// <summary>A closed polygon (any winding), optionally inflated by <paramref name="round"/>.</summary>
    public static Shape Poly(Vector2[] pts, float round)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new(Kind.Poly, default, default, round, 0, pts, min - new Vector2(round), max + new Vector2(round));
    }

    /// <summary>How fast the distance can change per unit moved (1 for a true distance field). A tapered capsule's
    /// radius follows the projection along its axis, so its field can change faster than 1.</summary>
    public float Lipschitz
    {
        get
        {
            if (_kind != Kind.Capsule || _ra == _rb) return 1;
            var len = Vector2.Distance(_a, _b);
            return len > 0 ? 1 + MathF.Abs(_rb - _ra) / len : 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(Vector2 p) => _stroke > 0 ? MathF.Abs(Raw(p)) - _stroke : Raw(p);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Raw(Vector2 p)
    {
        switch (_kind)
        {
            case Kind.Circle:
                return Vector2.Distance(p, _a) - _ra;
            case Kind.Ring:
                return MathF.Abs(Vector2.Distance(p, _a) - _ra) - _rb;
            case Kind.Ellipse:
            {
                var q = (p - _a) / _b;
                var len = q.Length();
                return (len - 1) * MathF.Min(_b.X, _b.Y);
            }
            case Kind.Capsule:
            {
                var pa = p - _a;
                var h = Math.Clamp(Vector2.Dot(pa, _axis) * _invAxis2, 0, 1);
                return (pa - _axis * h).Length() - (_ra + (_rb - _ra) * h);
            }
            case Kind.Box:
            {
                var q = Vector2.Abs(p - _a) - _b + new Vector2(_ra);
                var outside = Vector2.Max(q, Vector2.Zero).Length();
                return outside + MathF.Min(MathF.Max(q.X, q.Y), 0) - _ra;
            }
            default:
                return PolyDistance(p) - _ra;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float PolyDistance(Vector2 p)
    {
        var v = _pts!;
        var edges = _edges!;
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var vi = v[i];
            var edge = edges[i];
            var e = new Vector2(edge.X, edge.Y);
            var w = p - vi;
            var h = Math.Clamp(Vector2.Dot(w, e) * edge.Z, 0, 1);
            var b = w - e * h;
            d = MathF.Min(d, Vector2.Dot(b, b));
            // crossing test: the edge spans p's height and passes to the right of p
            if ((vi.Y > p.Y) != (v[j].Y > p.Y) && (p.X - vi.X) * e.Y < e.X * (p.Y - vi.Y) == e.Y > 0)
                inside = !inside;
        }
        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}
