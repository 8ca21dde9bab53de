namespace Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3 }

/// <summary>A light. The renderer lights the scene with one directional sun (see <see cref="RenderSettings.sun"/>).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f, 1f);
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    /// <summary>Layers this light lights.</summary>
    public int cullingMask = -1;

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Scene-wide lighting: the sky, the sun and the ambient light.</summary>
public static class RenderSettings
{
    /// <summary>The sky drawn by cameras that clear to the sky (a gradient material, see <see cref="Material.CreateSky"/>).</summary>
    public static Material? skybox { get; set; }

    /// <summary>The sun. When none is set, the first enabled directional light lights the scene.</summary>
    public static Light? sun { get; set; }

    public static AmbientMode ambientMode { get; set; }
    /// <summary>Flat ambient colour (<see cref="AmbientMode.Flat"/>); also the tint of sky ambient light.</summary>
    public static Color ambientLight { get; set; }
    public static float ambientIntensity { get; set; }
    public static Color ambientSkyColor { get; set; }
    public static Color ambientEquatorColor { get; set; }
    public static Color ambientGroundColor { get; set; }

    /// <summary>The sky the program starts with: a summer blue over a pale horizon and warm sand below.</summary>
    public static Material CreateDefaultSky() => Material.CreateSky(
        new Color(0.28f, 0.58f, 0.93f), new Color(0.78f, 0.90f, 0.99f), new Color(0.90f, 0.84f, 0.70f));

    /// <summary>The light that acts as the sun this frame, or null: the set sun when it is enabled and active, else the first directional light.</summary>
    public static Light? ActiveSun
    {
        get
        {
            if (sun != null) return sun.isActiveAndEnabled ? sun : null;
            List<Light> ls = RenderRegistry.Lights;
            for (int i = 0; i < ls.Count; i++)
                if (ls[i].type == LightType.Directional) return ls[i];
            return null;
        }
    }

    /// <summary>
    /// The ambient light of this frame as a sky colour (lighting surfaces facing up) and a ground colour
    /// (facing down): flat mode gives the ambient colour for both; sky mode takes them from the sky.
    /// </summary>
    public static void GetAmbient(out Color sky, out Color ground)
    {
        float k = ambientIntensity;
        switch (ambientMode)
        {
            case AmbientMode.Flat:
                sky = ground = ambientLight * k;
                break;
            case AmbientMode.Trilight:
                sky = Color.Lerp(ambientEquatorColor, ambientSkyColor, 0.5f) * k;
                ground = Color.Lerp(ambientEquatorColor, ambientGroundColor, 0.5f) * k;
                break;
            default:
                Material? m = skybox;
                Color top = m != null ? m.GetColor(Material.SkyTopProperty) : ambientSkyColor;
                Color horizon = m != null ? m.GetColor(Material.SkyHorizonProperty) : ambientEquatorColor;
                Color bottom = m != null ? m.GetColor(Material.SkyGroundProperty) : ambientGroundColor;
                sky = Color.Lerp(horizon, top, 0.5f) * ambientLight * (0.62f * k);
                ground = Color.Lerp(horizon, bottom, 0.5f) * ambientLight * (0.5f * k);
                break;
        }
        sky.a = ground.a = 1f;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        skybox = CreateDefaultSky();
        sun = null;
        ambientMode = AmbientMode.Skybox;
        ambientLight = Color.white;
        ambientIntensity = 1f;
        ambientSkyColor = new Color(0.55f, 0.70f, 0.90f);
        ambientEquatorColor = new Color(0.60f, 0.62f, 0.60f);
        ambientGroundColor = new Color(0.45f, 0.40f, 0.32f);
    }

    static RenderSettings() => ResetStatics();
}

/// <summary>Quality knobs the game sets.</summary>
public static class QualitySettings
{
    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public static float shadowDistance { get; set; } = 50f;

    [StaticReset]
    internal static void ResetStatics() => shadowDistance = 50f;
}

/// <summary>Environment lighting.</summary>
public static class DynamicGI
{
    /// <summary>
    /// Recomputes the ambient light from the current sky. The renderer reads sky and ambient settings every
    /// frame, so changes show at once; this call is kept for code that changes the sky and asks for it.
    /// </summary>
    public static void UpdateEnvironment() => UpdateCount++;

    internal static int UpdateCount;

    [StaticReset]
    internal static void ResetStatics() => UpdateCount = 0;
}
