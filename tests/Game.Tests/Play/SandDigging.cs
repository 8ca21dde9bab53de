using Engine;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

namespace Game.Tests.Play;

/// <summary>
/// Channels dug into a LetThemShower level's sand with one finger, as a player digs them: each stage is one stroke
/// through points of the level (what the camera shows when the stage begins), and the drops it frees are let run
/// before the next.
/// </summary>
internal static class SandDigging
{
    /// <summary>Per level, the strokes that lead its blue drops to the tank and leave its plain ones where they are.</summary>
    public static readonly Vector2[][][] BlueWays =
    [
        [
            [new(0f, 7.3f), new(0f, -1.5f)],
            [new(0f, -1.5f), new(0f, -6.9f)],
        ],
        [
            [new(-1.9f, 7.3f), new(-1.9f, 4f), new(0.9f, 3.2f), new(0.9f, -1.5f)],
            [new(0.9f, -1.5f), new(0.9f, -6.9f)],
        ],
        [
            [new(-2f, 4f), new(-2f, -1.5f)],
            [new(2f, 3f), new(2f, 0.2f), new(-2f, -0.6f)],
            [new(-2f, -1.5f), new(-2f, -6.9f)],
        ],
    ];

    /// <summary>One stroke through <paramref name="way"/> (level points), a finger step of 0.15 units a frame.</summary>
    public static void Stroke(ScriptedPlayer player, LetThemShowerController controller, Vector2[] way)
    {
        Camera camera = controller.Camera.miniGameCamera;
        Transform level = controller.CurrentLevel!.transform;
        Vector2 Screen(Vector2 p) => player.ScreenPointOf(level.TransformPoint(new Vector3(p, 0f)), camera);
        player.Host.Input.PointerDown(Screen(way[0]));
        player.Host.Step();
        for (int i = 1; i < way.Length; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(way[i - 1], way[i]) / 0.15f));
            for (int k = 1; k <= steps; k++)
            {
                player.Host.Input.PointerMove(Screen(Vector2.Lerp(way[i - 1], way[i], k / (float)steps)));
                player.Host.Step();
            }
        }
        player.Host.Input.PointerUp();
        player.Host.Step();
    }

    /// <summary>Every stroke of <paramref name="ways"/>, letting the drops run <paramref name="settle"/> seconds after each.</summary>
    public static void Dig(ScriptedPlayer player, LetThemShowerController controller, Vector2[][] ways, float settle = 2.5f)
    {
        foreach (Vector2[] way in ways)
        {
            Stroke(player, controller, way);
            player.Wait(settle);
        }
    }
}
