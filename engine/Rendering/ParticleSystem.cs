/*
 * Runs a particle simulation on the CPU and exposes the live particles for drawing. Each frame
 * Update scales the frame time and calls Simulate, which emits through EmitFor and Spawn, then
 * ages, moves and collides through Move. Live particles fill the first _count slots of _particles
 * in no fixed order, and Particles, Look and bounds read only that range. Play seeds the random
 * sequence and resets the cycle; Stop lets living particles run out unless told to clear them. The
 * modules hold settings that the steps read directly, so changing them affects a playing system.
 */
namespace Engine;

public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }
public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }
public enum ParticleSystemShapeType { Sphere = 0, Hemisphere = 2, Cone = 4, Box = 5, Circle = 10 }

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> into each cycle, repeated <see cref="cycleCount"/> times <see cref="repeatInterval"/> apart.</summary>
public struct Burst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;

    public Burst(float time, float count) : this(time, count, 1, 0.01f) { }
    public Burst(float time, float count, int cycleCount, float repeatInterval)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = Math.Max(1, cycleCount);
        this.repeatInterval = repeatInterval;
    }
}

/// <summary>
/// A simple particle system: particles emitted over time and in bursts from a shape, living a start lifetime,
/// moving at a start speed under optional gravity, with size and colour over their life, simulated in world or
/// local space and drawn as camera-facing soft dots. The collision module casts each particle's step against
/// the 3D colliders and reports hits to <c>OnParticleCollision(GameObject)</c> on both sides.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public sealed class MainModule
    {
        internal MainModule Copy() => (MainModule)MemberwiseClone();
        /// <summary>Length of one emission cycle in seconds.</summary>
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Multiplier of the physics gravity (<see cref="Physics.gravity"/>).</summary>
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        public int maxParticles = 1000;
    }

    public sealed class EmissionModule
    {
        internal EmissionModule Copy() => (EmissionModule)MemberwiseClone();
        public bool enabled = true;
        /// <summary>Particles per second while emitting.</summary>
        public MinMaxCurve rateOverTime = 10f;
        internal Burst[] _bursts = Array.Empty<Burst>();

        public int burstCount => _bursts.Length;
        public void SetBursts(Burst[] bursts) => _bursts = (Burst[])(bursts ?? Array.Empty<Burst>()).Clone();
        public void SetBurst(int index, Burst burst) => _bursts[index] = burst;
        public Burst GetBurst(int index) => _bursts[index];
    }

    public sealed class ShapeModule
    {
        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        /// <summary>Box size (box shape).</summary>
        public Vector3 scale = Vector3.One;
    }

    public sealed class SizeOverLifetimeModule
    {
        internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
        public bool enabled;
        /// <summary>Multiplier of the start size over the particle's life (0..1).</summary>
        public MinMaxCurve size = 1f;
    }

    public sealed class ColorOverLifetimeModule
    {
        internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
        public bool enabled;
        /// <summary>Multiplier of the start colour over the particle's life (0..1).</summary>
        public MinMaxGradient color = Color.white;
    }

    public sealed class CollisionModule
    {
        internal CollisionModule Copy() => (CollisionModule)MemberwiseClone();
        public bool enabled;
        public int collidesWith = -1;
        /// <summary>Call <c>OnParticleCollision</c> on the hit object and on this system's object.</summary>
        public bool sendCollisionMessages = true;
        /// <summary>Fraction of a particle's whole lifetime lost per hit (1 removes it).</summary>
        public MinMaxCurve lifetimeLoss = 0f;
        /// <summary>Fraction of the speed kept (reflected) after a hit.</summary>
        public MinMaxCurve bounce = 1f;
        /// <summary>Fraction of the speed lost after a hit.</summary>
        public MinMaxCurve dampen = 0f;
    }

    /// <summary>Colliders registered with the system (its trigger volumes).</summary>
    public sealed class TriggerModule
    {
        public bool enabled;
        private readonly List<Component?> _colliders = new();
        public int colliderCount => _colliders.Count;

        /// <summary>
        /// Grows the list with nulls until the index exists: setting index 2 on an empty list gives
        /// a count of 3 with the first two slots null. Setting null empties a slot but does not
        /// shrink the list.
        /// </summary>
        public void SetCollider(int index, Component? collider)
        {
            if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
            while (_colliders.Count <= index) _colliders.Add(null);
            _colliders[index] = collider;
        }

        public Component? GetCollider(int index) => (uint)index < (uint)_colliders.Count ? _colliders[index] : null;
    }

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        /// <summary>
        /// Lifetime and Age are in seconds, and Move removes a particle once Age reaches Lifetime.
        /// Random is drawn once at birth and passed to the over-life and collision curves, so a
        /// particle gives them the same random input on every frame.
        /// </summary>
        public float Lifetime, Age, Size, Random;
        public Color Color;
    }

    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public CollisionModule collision { get; private set; } = new();
    public TriggerModule trigger { get; private set; } = new();

    /// <summary>Seed of this system's own random sequence (it never draws from the game's).</summary>
    public uint randomSeed = 12345;

    /// <summary>
    /// Only slots below _count are live; the rest hold leftovers. Spawn doubles the array when it
    /// is full, which works because its length never starts at 0.
    /// </summary>
    [NonSerialized] private Particle[] _particles = new Particle[32];
    [NonSerialized] private int _count;
    [NonSerialized] private float _time, _delayLeft, _emitAccumulator;
    [NonSerialized] private int _cycle;
    /// <summary>
    /// _playing means there is something to simulate, _emitting that new particles are due. Playing
    /// without emitting is the running-out phase after Stop or after a cycle that does not loop;
    /// _paused freezes either.
    /// </summary>
    [NonSerialized] private bool _playing, _emitting, _paused;
    [NonSerialized] private uint _rng;
    [NonSerialized] private int[] _burstFired = Array.Empty<int>();
    [NonSerialized] private readonly List<GameObject> _hitThisStep = new();
    [NonSerialized] private readonly List<ParticleSystem> _family = new();

    internal override RenderKind Kind => RenderKind.Particles;

    private static Material? _particleMaterial;
    internal override Material DefaultMaterial => _particleMaterial ??= new Material(Color.white, lit: false)
    {
        name = "Particle", renderQueue = RenderQueue.Transparent, doubleSided = true, mainTexture = SoftDot,
    };

    private static Texture2D? _softDot;

    /// <summary>A round dot fading out to its edge, the default particle look.</summary>
    public static Texture2D SoftDot
    {
        get
        {
            if (_softDot != null) return _softDot;
            const int n = 32;
            var t = new Texture2D(n, n) { name = "SoftDot" };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Opaque out to two thirds of the radius, then a smoothstep down to 0 at the
                    // edge: d = 0.5 gives a = 1, d = 5/6 gives a = 0.5 and an alpha of 0.5, and
                    // the corners beyond d = 1 stay clear.
                    float a = Mathf.Clamp01((1f - d) * 3f);
                    t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
                }
            t.Apply();
            return _softDot = t;
        }
    }

    internal override void AfterClone(Component source)
    {
        // Modules are plain classes: give the copy its own, with the source's settings.
        var s = (ParticleSystem)source;
        main = s.main.Copy();
        emission = s.emission.Copy();
        // The memberwise copy still shares the burst array, and SetBurst writes into it in place,
        // so without this clone editing one system would change the other.
        emission._bursts = (Burst[])s.emission._bursts.Clone();
        shape = s.shape.Copy();
        sizeOverLifetime = s.sizeOverLifetime.Copy();
        colorOverLifetime = s.colorOverLifetime.Copy();
        collision = s.collision.Copy();
        trigger = new TriggerModule { enabled = s.trigger.enabled };
    }

    // ----- state -----

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (main.playOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _playing = false;
        _count = 0;
    }

    /// <summary>Starts (or resumes) emitting; with children, their systems too.</summary>
    public void Play(bool withChildren = true)
    {
        // The list includes this system, so the inner call must pass false: passing true would
        // recurse without end.
        if (withChildren) { foreach (ParticleSystem ps in Children()) ps.Play(false); return; }
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        // Reseeding on each fresh start makes equal settings and step sizes draw the same random
        // numbers again. Zero is swapped for 1 because xorshift never leaves zero.
        _rng = randomSeed == 0 ? 1u : randomSeed;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _cycle = 0;
        _emitAccumulator = 0f;
        _delayLeft = main.startDelay.Evaluate(0f, NextRandom());
        ResetBursts();
    }

    /// <summary>Stops emitting; <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> also removes the living particles.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) { foreach (ParticleSystem ps in Children()) ps.Stop(false, stopBehavior); return; }
        _emitting = false;
        _paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { _count = 0; _playing = false; }
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { foreach (ParticleSystem ps in Children()) ps.Pause(false); return; }
        // A stopped system ignores the pause; otherwise the next Play would take it for a resume
        // and start nothing.
        if (_playing) _paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { foreach (ParticleSystem ps in Children()) ps.Clear(false); return; }
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        // Zero means the system has neither played nor emitted yet. xorshift never turns a
        // non-zero state into zero, so later calls carry the sequence on instead of restarting it.
        if (_rng == 0) _rng = randomSeed == 0 ? 1u : randomSeed;
        for (int i = 0; i < count; i++) Spawn();
        // Puts a stopped system in the running-out phase, so Update moves these particles and
        // Simulate ends it when the last one dies, with no further emission.
        if (!_playing && _count > 0) { _playing = true; _emitting = false; }
    }

    /// <summary>This system and those under it, in a list of its own (refilled on each call, so a play allocates nothing).</summary>
    private List<ParticleSystem> Children()
    {
        gameObject.GetComponentsInChildren(true, _family);
        return _family;
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != emission._bursts.Length) _burstFired = new int[emission._bursts.Length];
        else Array.Clear(_burstFired);
    }

    // ----- simulation -----

    protected override void Update()
    {
        if (!_playing || _paused) return;
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>
    /// One step of dt seconds. Emission comes before movement, so new particles already age and
    /// travel a full dt in the step that creates them.
    /// </summary>
    internal void Simulate(float dt)
    {
        if (_emitting)
        {
            // The step that uses up the delay emits nothing: a delay of 0.1 with steps of 0.04
            // goes 0.06, 0.02, -0.02, and emission begins in the fourth step. Existing particles
            // keep moving meanwhile.
            if (_delayLeft > 0f) _delayLeft -= dt;
            else EmitFor(dt);
        }
        Move(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitFor(float dt)
    {
        MainModule m = main;
        float duration = MathF.Max(1e-4f, m.duration);
        float t0 = _time, t1 = _time + dt;
        if (emission.enabled)
        {
            // Whole particles are spawned and the fraction is kept, so the average rate holds at
            // different frame rates: 10 per second at 0.016 s adds 0.16 a step, and the seventh
            // step reaches 1.12, spawns one and keeps 0.12.
            _emitAccumulator += emission.rateOverTime.Evaluate(Mathf.Clamp01(t0 / duration), NextRandom()) * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            for (int i = 0; i < n; i++) Spawn();
            Burst[] bursts = emission._bursts;
            if (_burstFired.Length != bursts.Length) ResetBursts();
            for (int b = 0; b < bursts.Length; b++)
            {
                Burst br = bursts[b];
                // A long step can fire the same burst several times. With time 0.5, three cycles
                // and an interval of 0.2 the firings fall at 0.5, 0.7 and 0.9, so a step from 0.4
                // to 0.8 fires the first two and leaves the third.
                while (_burstFired[b] < Math.Max(1, br.cycleCount))
                {
                    float at = br.time + _burstFired[b] * br.repeatInterval;
                    // There is no lower bound against t0: a firing that fell in the time carried
                    // over from the last cycle is still caught up on the next step. Firings past
                    // the end of the cycle do not happen.
                    if (at >= t1 || at > duration) break;
                    _burstFired[b]++;
                    int c = (int)MathF.Round(br.count.Evaluate(0f, NextRandom()));
                    for (int i = 0; i < c; i++) Spawn();
                }
            }
        }
        _time = t1;
        if (_time >= duration)
        {
            if (m.loop)
            {
                _time -= duration;
                _cycle++;
                ResetBursts();
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
    }

    private void Spawn()
    {
        MainModule m = main;
        // At the limit new particles are dropped, not queued: a burst of 50 with 990 of 1000 alive
        // adds 10. A negative limit counts as 0.
        if (_count >= Math.Max(0, m.maxParticles)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        float cycleT = Mathf.Clamp01(_time / MathF.Max(1e-4f, m.duration));
        ShapePoint(out Vector3 pos, out Vector3 dir);
        float speed = m.startSpeed.Evaluate(cycleT, NextRandom());
        Vector3 vel = dir * speed;
        // World particles are converted once, here, and then no longer follow the object; local
        // ones stay in its space and move along with it.
        if (m.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            Transform t = transform;
            pos = t.TransformPoint(pos);
            vel = t.TransformDirection(vel);
        }
        // Initialisers run in the order written, so the order of the random draws is part of the
        // effect: swapping them or adding one changes what a given seed looks like.
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(1e-3f, m.startLifetime.Evaluate(cycleT, NextRandom())),
            Age = 0f,
            Size = m.startSize.Evaluate(cycleT, NextRandom()),
            Color = m.startColor.Evaluate(cycleT, NextRandom()),
            Random = NextRandom(),
        };
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        ShapeModule s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomDirection();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                pos = dir * (s.radius * NextRandom());
                return;
            case ParticleSystemShapeType.Box:
                pos = new Vector3((NextRandom() - 0.5f) * s.scale.X, (NextRandom() - 0.5f) * s.scale.Y, (NextRandom() - 0.5f) * s.scale.Z);
                dir = Vector3.UnitZ;
                return;
            case ParticleSystemShapeType.Circle:
            {
                // The square root spreads points evenly over the disc's area; a plain random
                // radius would crowd the centre. A draw of 0.25 gives half the radius, which
                // encloses a quarter of the area.
                float a = NextRandom() * MathF.Tau, r = s.radius * MathF.Sqrt(NextRandom());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r;
                return;
            }
            default:
            {
                // Cone along +z: start on a disc of the radius, leaning out by up to the angle at the rim.
                float a = NextRandom() * MathF.Tau, k = MathF.Sqrt(NextRandom());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (s.radius * k);
                // Sharing k ties the lean to the distance from the axis: straight ahead at the
                // centre, the full angle at the rim. With 25 degrees and k = 0.5 the lean is 0.466
                // * 0.5 = 0.233, about 13 degrees. The clamp stops short of 90, where the tangent
                // blows up.
                float lean = MathF.Tan(Math.Clamp(s.angle, 0f, 89f) * Mathf.Deg2Rad) * k;
                dir = Vector3.Normalize(new Vector3(radial.X * lean, radial.Y * lean, 1f));
                return;
            }
        }
    }

    private Vector3 RandomDirection()
    {
        // A uniform z with a uniform angle is even over the sphere's surface, since slices of
        // equal height have equal area. Max guards the square root against a negative argument.
        float z = NextRandom() * 2f - 1f, a = NextRandom() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float NextRandom()
    {
        // xorshift32: the system's own sequence, so effects never shift the game's random draws.
        uint x = _rng == 0 ? 1u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        // Keeps the top 24 bits, which a float holds exactly, so the result starts at 0 and never
        // reaches 1.
        return (x >> 8) * (1f / 16777216f);
    }

    private void Move(float dt)
    {
        MainModule m = main;
        bool world = m.simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 g = Physics.gravity * m.gravityModifier.Evaluate(0f);
        // Local particles need gravity in the object's own space, so that they still fall the
        // world's way when the object is rotated.
        if (!world && g != Vector3.Zero) g = transform.InverseTransformDirection(g);
        bool collide = collision.enabled;
        Matrix4x4 toWorld = default;
        if (collide && !world) toWorld = transform.localToWorldMatrix;
        _hitThisStep.Clear();
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put so that the moved one gets
                // its step too.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            Vector3 next = p.Position + p.Velocity * dt;
            if (collide) Collide(ref p, next, world, toWorld);
            else p.Position = next;
            i++;
        }
        // Sent only after the loop: a handler that calls Emit or Clear could otherwise replace the
        // array or change _count while p refers into it.
        if (_hitThisStep.Count > 0) SendCollisionMessages();
    }

    private void Collide(ref Particle p, Vector3 next, bool world, Matrix4x4 toWorld)
    {
        Vector3 a = world ? p.Position : Vector3.Transform(p.Position, toWorld);
        Vector3 b = world ? next : Vector3.Transform(next, toWorld);
        Vector3 step = b - a;
        float len = step.Length();
        if (len < 1e-6f || !Physics.Raycast(new Ray(a, step), out RaycastHit hit, len, collision.collidesWith, QueryTriggerInteraction.Ignore))
        {
            p.Position = next;
            return;
        }
        CollisionModule c = collision;
        // Ageing by a share of the whole lifetime leaves the removal to the age check in the next
        // Move; a loss of 1 brings any age up to the lifetime or past it.
        p.Age += c.lifetimeLoss.Evaluate(0f, p.Random) * p.Lifetime;
        Vector3 n = hit.normal;
        Vector3 v = world ? p.Velocity : Vector3.TransformNormal(p.Velocity, toWorld);
        // The whole velocity is mirrored and scaled: bounce 0.5 with dampen 0.2 keeps 0.5 * 0.8 =
        // 0.4 of the speed.
        v = Vector3.Reflect(v, n) * c.bounce.Evaluate(0f, p.Random) * (1f - c.dampen.Evaluate(0f, p.Random));
        // Lifted slightly off the surface so that the next cast does not start on it. What was
        // left of the step is not travelled.
        Vector3 at = hit.point + n * 1e-3f;
        if (world) { p.Position = at; p.Velocity = v; }
        else
        {
            Matrix4x4.Invert(toWorld, out Matrix4x4 inv);
            p.Position = Vector3.Transform(at, inv);
            p.Velocity = Vector3.TransformNormal(v, inv);
        }
        if (c.sendCollisionMessages && hit.collider != null)
        {
            GameObject other = hit.collider.gameObject;
            if (!_hitThisStep.Contains(other)) _hitThisStep.Add(other);
        }
    }

    /// <summary>One message per hit object per frame, to the hit object's behaviours and to this system's.</summary>
    private void SendCollisionMessages()
    {
        GameObject self = gameObject;
        for (int h = 0; h < _hitThisStep.Count; h++)
        {
            GameObject other = _hitThisStep[h];
            Notify(other, self);
            Notify(self, other);
        }
        _hitThisStep.Clear();
    }

    private static void Notify(GameObject target, GameObject other)
    {
        // A handler called earlier in the same round may have destroyed this object, so the check
        // is made for each message.
        if (target._destroyed) return;
        List<Component> comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MonoBehaviour { _live: true } mb) continue;
            try { mb.OnParticleCollision(other); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ----- drawing data -----

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Size and colour of a particle now, with the over-lifetime modules applied.</summary>
    internal void Look(in Particle p, out float size, out Color color)
    {
        // 0 at birth and rising towards 1; Spawn's floor on Lifetime keeps this from dividing by
        // zero.
        float t = p.Age / p.Lifetime;
        size = p.Size;
        if (sizeOverLifetime.enabled) size *= sizeOverLifetime.size.Evaluate(t, p.Random);
        color = p.Color;
        if (colorOverLifetime.enabled) color *= colorOverLifetime.color.Evaluate(t, p.Random);
    }

    public override Bounds bounds
    {
        get
        {
            bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
            Matrix4x4 m = transform.localToWorldMatrix;
            // Starts from the object's position, so with no particles this is a zero-size box
            // there. It grows over the particle centres, with local ones taken to world space
            // first.
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(world ? _particles[i].Position : Vector3.Transform(_particles[i].Position, m));
            return b;
        }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _particleMaterial = null;
        _softDot = null;
    }
}
