using Engine;

namespace GameMechBehaviours.Interfaces;

/// <summary>A lighting set that replaces the scene's defaults while its owner is shown (a mini-game, the chest room).</summary>
public interface ILightAndShadowSettingsOverridable
{
    /// <summary>The sky material, or none for the host's default sky.</summary>
    Material? CustomSkyBox { get; }

    /// <summary>The directional light to use as the sun, or none for the host's default sun.</summary>
    Light? CustomSun { get; }

    /// <summary>Ambient light from the sky; when false <see cref="AmbientColor"/> is the flat ambient colour.</summary>
    bool UseSkyBoxAsEnvironmentLightingSource { get; }

    Color AmbientColor { get; }

    bool UseCustomShadowDistance { get; }

    /// <summary>World units; used only while <see cref="UseCustomShadowDistance"/> is true.</summary>
    float CustomShadowDistance { get; }
}
