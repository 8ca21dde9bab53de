namespace Engine;

public enum SplineType
{
    /// <summary>A smooth curve through every control point.</summary>
    CatmullRom,
    /// <summary>Straight segments between the control points.</summary>
    Linear,
}

/// <summary>A point on a spline in world space.</summary>
public readonly struct SplineSample
{
    internal SplineSample(Vector3 position, Vector3 forward, Vector3 up, double percent)
    {
        this.position = position;
        this.forward = forward;
        this.up = up;
        this.percent = percent;
    }

    public Vector3 position { get; }
    /// <summary>The unit tangent towards the spline's end.</summary>
    public Vector3 forward { get; }
    public Vector3 up { get; }
    /// <summary>Where the point lies, as the fraction of the spline's length from its start.</summary>
    public double percent { get; }
    public Quaternion rotation => Quaternion.LookRotation(forward, up);
}

/// <summary>
/// A path through control points given in the object's local space, sampled into world-space points with
/// their distances; percents are fractions of its length. The samples follow changes of the points and of the
/// object's transform unless <see cref="neverUpdate"/> is set; then only <see cref="Rebuild"/> refreshes them.
/// </summary>
public sealed class Spline : Component
{
    private List<Vector3> _points = new();
    public SplineType type = SplineType.CatmullRom;
    /// <summary>Samples per segment between two control points (Catmull-Rom).</summary>
    public int samplesPerSegment = 12;
    public bool neverUpdate;

    [NonSerialized] private Vector3[] _samples = Array.Empty<Vector3>();
    [NonSerialized] private double[] _distance = Array.Empty<double>();
    [NonSerialized] private int _count;
    [NonSerialized] private bool _built;
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private int _builtVersion;

    public IReadOnlyList<Vector3> points => _points;
    public int pointCount => _points.Count;
    public Vector3 GetPoint(int index) => _points[index];

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        _points = new List<Vector3>(localPoints);
        _dirty = true;
    }

    public void SetPoint(int index, Vector3 localPoint)
    {
        _points[index] = localPoint;
        _dirty = true;
    }

    public void AddPoint(Vector3 localPoint)
    {
        _points.Add(localPoint);
        _dirty = true;
    }

    /// <summary>Length in world units.</summary>
    public float length
    {
        get
        {
            EnsureBuilt();
            return _count > 0 ? (float)_distance[_count - 1] : 0f;
        }
    }

    private void EnsureBuilt()
    {
        if (!_built || (!neverUpdate && (_dirty || _builtVersion != transform.version))) Rebuild();
    }

    /// <summary>Samples the spline again from its points and transform now.</summary>
    public void Rebuild()
    {
        int n = _points.Count;
        int segments = Math.Max(1, samplesPerSegment);
        int needed = n < 2 ? n : type == SplineType.Linear ? n : (n - 1) * segments + 1;
        if (_samples.Length < needed)
        {
            _samples = new Vector3[needed];
            _distance = new double[needed];
        }
        Transform t = transform;
        int c = 0;
        if (n < 2 || type == SplineType.Linear)
            for (int i = 0; i < n; i++) _samples[c++] = t.TransformPoint(_points[i]);
        else
        {
            for (int i = 0; i < n - 1; i++)
            {
                Vector3 p1 = _points[i], p2 = _points[i + 1];
                Vector3 p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
                Vector3 p3 = i + 2 < n ? _points[i + 2] : 2f * p2 - p1;
                for (int k = 0; k < segments; k++)
                    _samples[c++] = t.TransformPoint(CatmullRom(p0, p1, p2, p3, k / (float)segments));
            }
            _samples[c++] = t.TransformPoint(_points[n - 1]);
        }
        _count = c;
        double d = 0;
        for (int i = 0; i < c; i++)
        {
            if (i > 0) d += Vector3.Distance(_samples[i - 1], _samples[i]);
            _distance[i] = d;
        }
        _built = true;
        _dirty = false;
        _builtVersion = t.version;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point at <paramref name="percent"/> of the length (clamped to [0, 1]).</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        Vector3 up = transform.up;
        percent = Math.Clamp(percent, 0, 1);
        if (_count == 0) return new SplineSample(transform.position, transform.forward, up, percent);
        if (_count == 1) return new SplineSample(_samples[0], transform.forward, up, percent);
        double total = _distance[_count - 1];
        double d = percent * total;
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distance[mid] <= d) lo = mid;
            else hi = mid;
        }
        double span = _distance[hi] - _distance[lo];
        float f = span > 0 ? (float)((d - _distance[lo]) / span) : 0f;
        Vector3 pos = Vector3.LerpClamped(_samples[lo], _samples[hi], f);
        Vector3 fwd = Tangent(lo);
        return new SplineSample(pos, fwd, up, percent);
    }

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).position;

    private Vector3 Tangent(int i)
    {
        for (int k = i; k < _count - 1; k++)
        {
            Vector3 d = _samples[k + 1] - _samples[k];
            if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        }
        for (int k = Math.Min(i, _count - 1); k > 0; k--)
        {
            Vector3 d = _samples[k] - _samples[k - 1];
            if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        }
        return transform.forward;
    }

    /// <summary>The percent <paramref name="distance"/> world units further from <paramref name="fromPercent"/> (backwards when negative), clamped.</summary>
    public double Travel(double fromPercent, float distance)
    {
        float l = length;
        return l > 0f ? Math.Clamp(fromPercent + distance / l, 0, 1) : Math.Clamp(fromPercent, 0, 1);
    }
}
