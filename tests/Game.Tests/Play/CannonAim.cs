using Engine;
using GameMechBehaviours.MiniGames;

namespace Game.Tests.Play;

/// <summary>
/// Plays the water-jet cannon as a player does: presses where the mini-game takes the press, drags until the
/// barrel points at a target (15 pixels a degree, from the angles at the last release), holds the jet on it and
/// lets go. The drag is worked out from where the target is and where the cannon points, as a player's eye does.
/// </summary>
public sealed class CannonAim(ScriptedPlayer player)
{
    public WaterJetCannon Cannon => player.Find<WaterJetCannon>();

    /// <summary>Degrees of yaw (right positive) and pitch (down positive) that point the barrel at <paramref name="target"/>.</summary>
    public (float Yaw, float Pitch) AnglesTo(Vector3 target)
    {
        Vector3 pivot = Cannon.PitchPivot.position;
        Vector3 to = target - pivot;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI - Cannon.transform.eulerAngles.Y;
        float pitch = MathF.Atan2(-to.Y, flat) * 180f / MathF.PI;
        return (yaw, pitch);
    }

    /// <summary>Presses and drags until the barrel points at <paramref name="target"/>, keeping the finger down.</summary>
    public void PressAndAim(Vector3 target)
    {
        WaterJetCannon cannon = Cannon;
        (float yaw, float pitch) = AnglesTo(target);
        float lastYaw = Signed(cannon.YawPivot.localEulerAngles.Y), lastPitch = Signed(cannon.PitchPivot.localEulerAngles.Y);
        var delta = new Vector2((yaw - lastYaw) * 15f, (lastPitch - pitch) * 15f);
        Vector2 from = player.OpenSpot();
        player.Press(from);
        for (int i = 1; i <= 4; i++)
        {
            player.Host.Input.PointerMove(from + delta * (i / 4f));
            player.Host.Step();
        }
    }

    /// <summary>Aims at <paramref name="target"/> and sprays until <paramref name="done"/> holds (at most <paramref name="seconds"/>), then lets go.</summary>
    public void Spray(Vector3 target, Func<bool> done, float seconds = 10f, string what = "the target")
    {
        PressAndAim(target);
        try
        {
            player.WaitUntil(done, seconds, what);
        }
        finally
        {
            player.Release();
        }
    }

    /// <summary>Aims at <paramref name="target"/> and sprays for <paramref name="seconds"/>.</summary>
    public void SprayFor(Vector3 target, float seconds)
    {
        PressAndAim(target);
        player.Wait(seconds);
        player.Release();
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
