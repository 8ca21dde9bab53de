using Engine;

namespace Game.Art;

/// <summary>One-shot particle bursts for the effects of the game (splashes, sprays, the transitions' confetti).</summary>
public static class Particles
{
    /// <summary>
    /// A burst under <paramref name="parent"/>: on <see cref="ParticleSystem.Play"/> it throws <paramref name="count"/>
    /// particles at once, in world space, that fade out over about <paramref name="lifetime"/> seconds; it never plays
    /// by itself.
    /// </summary>
    public static ParticleSystem Burst(Transform parent, string name, int count, float lifetime, MinMaxCurve speed, MinMaxCurve size, MinMaxGradient color)
    {
        ParticleSystem p = Shapes.Node(parent, name).gameObject.AddComponent<ParticleSystem>();
        SetBurst(p, count, lifetime, speed, size, color);
        return p;
    }

    /// <summary>Makes <paramref name="p"/> such a burst.</summary>
    public static void SetBurst(ParticleSystem p, int count, float lifetime, MinMaxCurve speed, MinMaxCurve size, MinMaxGradient color)
    {
        p.main.duration = 0.2f;
        p.main.loop = false;
        p.main.startLifetime = new MinMaxCurve(lifetime * 0.7f, lifetime);
        p.main.startSpeed = speed;
        p.main.startSize = size;
        p.main.startColor = color;
        p.main.playOnAwake = false;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.emission.rateOverTime = 0f;
        p.emission.SetBursts([new Burst(0f, count)]);
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = Gradient.FromTo(Color.white, new Color(1f, 1f, 1f, 0f));
    }

    /// <summary>
    /// A win's confetti at <paramref name="position"/> under <paramref name="parent"/>: a burst thrown from a sphere of
    /// <paramref name="radius"/> that falls back a little, kept switched off; it bursts each time it is switched on.
    /// </summary>
    public static ParticleSystem Confetti(Transform parent, string name, Vector3 position, float radius, int count, float lifetime, MinMaxCurve speed, MinMaxCurve size, MinMaxGradient color)
    {
        ParticleSystem p = Burst(parent, name, count, lifetime, speed, size, color);
        p.transform.localPosition = position;
        p.main.playOnAwake = true;
        p.main.gravityModifier = 0.6f;
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = radius;
        p.gameObject.SetActive(false);
        return p;
    }
}
