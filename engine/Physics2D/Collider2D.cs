using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// Base of the 2D colliders (in the world's XY plane). A collider belongs to the nearest <see cref="Rigidbody2D"/>
/// on its object or an ancestor; without one it is static and follows its transform.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;

    [NonSerialized] internal PhysicsBody2D? _body;
    [NonSerialized] internal nkast.Aether.Physics2D.Dynamics.Fixture? _fixture;
    [NonSerialized] internal int _syncedVersion = -1;
    [NonSerialized] internal Vector2 _shapeScale;
    [NonSerialized] internal int _id;

    /// <summary>A trigger (sensor) reports enter and exit and pushes nothing; it needs a rigid body on one side.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged(); // contacts are made anew: a trigger has none, its overlaps are found each step
        }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public Rigidbody2D? attachedRigidbody => _body?.Owner;

    protected override void OnEnable() => World.Current.Physics2D.AddCollider(this);
    protected override void OnDisable() => World.Current.Physics2D.RemoveCollider(this);

    internal void ShapeChanged() => _body?.World.OnShapeChanged(this);

    /// <summary>The shape in the body's frame; <paramref name="toBody"/> maps the object's local points there.</summary>
    internal abstract Shape? CreateShape(in Matrix3x2 toBody, Vector2 scale);

    internal static AVec A(Vector2 v) => new(v.X, v.Y);
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override Shape CreateShape(in Matrix3x2 toBody, Vector2 scale)
    {
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1e-4f);
        return new CircleShape(r, 1f) { Position = A(Vector2.Transform(offset, toBody)) };
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override Shape CreateShape(in Matrix3x2 toBody, Vector2 scale)
    {
        Vector2 h = Vector2.Max(Vector2.Abs(_size) * 0.5f, new Vector2(1e-4f));
        var v = new Vertices(4)
        {
            A(Vector2.Transform(offset + new Vector2(-h.X, -h.Y), toBody)),
            A(Vector2.Transform(offset + new Vector2(h.X, -h.Y), toBody)),
            A(Vector2.Transform(offset + new Vector2(h.X, h.Y), toBody)),
            A(Vector2.Transform(offset + new Vector2(-h.X, h.Y), toBody)),
        };
        if (!v.IsCounterClockWise()) v.Reverse();
        return new PolygonShape(v, 1f);
    }
}

/// <summary>An open polyline of <see cref="points"/> (local space); setting the points rebuilds it at once.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the points; assigning copies the given array.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set => SetPoints(value);
    }

    public int pointCount => _points.Length;

    /// <summary>Replaces the points (at least two; fewer leave the collider without a shape).</summary>
    public bool SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        var copy = new Vector2[newPoints.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            Vector2 p = newPoints[i];
            if (!float.IsFinite(p.X + p.Y)) throw new ArgumentException($"point {i} is not finite", nameof(newPoints));
            copy[i] = p;
        }
        _points = copy;
        ShapeChanged();
        return copy.Length >= 2;
    }

    internal override Shape? CreateShape(in Matrix3x2 toBody, Vector2 scale)
    {
        // Consecutive points closer than Box2D's weld distance would make a degenerate edge: skip them.
        var v = new Vertices(_points.Length);
        foreach (Vector2 p in _points)
        {
            AVec q = A(Vector2.Transform(p + offset, toBody));
            if (v.Count > 0 && (v[^1] - q).LengthSquared() < 1e-6f) continue;
            v.Add(q);
        }
        if (v.Count < 2) return null;
        if (v.Count == 2) return new EdgeShape(v[0], v[1]);
        return new ChainShape(v, false);
    }
}
