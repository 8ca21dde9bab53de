namespace Engine;

/// <summary>
/// A polyline drawn as a flat ribbon turned towards the camera, with a width and colour blended from start to
/// end. Positions are world points (or local ones when <see cref="useWorldSpace"/> is off).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>When set, colours along the line come from it instead of start/end colour.</summary>
    public Gradient? colorGradient;

    internal override RenderKind Kind => RenderKind.Line;

    private static Material? _lineMaterial;
    internal override Material DefaultMaterial => _lineMaterial ??= new Material(Color.white, lit: false) { name = "Line", doubleSided = true };

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = default;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"position {index} of a line with {_count}");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"position {index} of a line with {_count}");
        return _positions[index];
    }

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, _positions, positions.Length);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    /// <summary>The points in world space, without copying when they already are.</summary>
    internal ReadOnlySpan<Vector3> RawPositions => _positions.AsSpan(0, _count);

    internal Color ColorAt(float t) => colorGradient?.Evaluate(t) ?? Color.LerpUnclamped(startColor, endColor, t);
    internal float WidthAt(float t) => (startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            Matrix4x4 m = transform.localToWorldMatrix;
            Vector3 p0 = useWorldSpace ? _positions[0] : Vector3.Transform(_positions[0], m);
            var b = new Bounds(p0, Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m));
            return b;
        }
    }

    [StaticReset]
    internal static void ResetStatics() => _lineMaterial = null;
}

/// <summary>
/// A ribbon left behind a moving object: a point is dropped whenever the object has moved
/// <see cref="minVertexDistance"/>, and each point fades out <see cref="time"/> seconds (scaled) after it was dropped.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal struct Point
    {
        public Vector3 Position;
        public float Time;
    }

    [NonSerialized] private Point[] _points = new Point[64];
    [NonSerialized] private int _start, _count;

    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f, endWidth = 0f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = new(1f, 1f, 1f, 0f);
    public Gradient? colorGradient;
    /// <summary>While false, no new points are dropped (the old ones still fade).</summary>
    public bool emitting = true;
    /// <summary>Destroy the object once the trail has fully faded while it was not moving.</summary>
    public bool autodestruct;

    internal override RenderKind Kind => RenderKind.Trail;

    private static Material? _trailMaterial;
    internal override Material DefaultMaterial => _trailMaterial ??= new Material(Color.white, lit: false) { name = "Trail", renderQueue = RenderQueue.Transparent, doubleSided = true };

    public int positionCount => _count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_start + index) % _points.Length].Position;
    }

    /// <summary>Removes every point.</summary>
    public void Clear() { _start = 0; _count = 0; }

    internal Point PointAt(int index) => _points[(_start + index) % _points.Length];

    /// <summary>Age of point <paramref name="index"/> as a fraction of <see cref="time"/> (0 new, 1 gone).</summary>
    internal float AgeAt(int index) => time > 0f ? Mathf.Clamp01((Time.time - PointAt(index).Time) / time) : 1f;

    internal Color ColorAt(float t) => colorGradient?.Evaluate(t) ?? Color.LerpUnclamped(startColor, endColor, t);
    internal float WidthAt(float t) => (startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        while (_count > 0 && now - _points[_start].Time > time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (_count == 0 && autodestruct && !emitting) { Destroy(gameObject); return; }
        if (!emitting) return;
        Vector3 p = transform.position;
        if (_count >= 2)
        {
            // The newest point follows the object; a new one is fixed once the object moved far enough from the last fixed one.
            ref Point head = ref _points[(_start + _count - 1) % _points.Length];
            Point prev = _points[(_start + _count - 2) % _points.Length];
            head.Position = p;
            head.Time = now;
            if (Vector3.Distance(prev.Position, p) >= minVertexDistance) Push(p, now);
        }
        else Push(p, now);
    }

    private void Push(Vector3 p, float t)
    {
        if (_count == _points.Length)
        {
            var bigger = new Point[_points.Length * 2];
            for (int i = 0; i < _count; i++) bigger[i] = _points[(_start + i) % _points.Length];
            _points = bigger;
            _start = 0;
        }
        _points[(_start + _count) % _points.Length] = new Point { Position = p, Time = t };
        _count++;
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(PointAt(0).Position, Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(PointAt(i).Position);
            return b;
        }
    }

    [StaticReset]
    internal static void ResetStatics() => _trailMaterial = null;
}
