/*
 * Takes one shot of the level on first use and lets the tests share it, so their order doesn't
 * matter. The callback turns places in the running scene into named pixels, plus one box around
 * the counter. The theory checks the scenery points by name, while the fact reads the ball and the
 * counter, whose limits are of another kind.
 */
using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A ThrowBeachBall level drawn in a real window, alone: known pixels of the sky, the sea, the sand, the sand pail,
/// the next beach ball on its rack and the balls counter written over the scene.
/// </summary>
public sealed class ThrowBeachBallScreenshotTests
{
    private const int Frames = 90;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.ThrowBeachBall, 0, Frames, (manager, probes) =>
    {
        var game = (ThrowBeachBallMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform pail = game.transform.Find("Bucket/Visual/Pail")!;
        Transform next = game.Controller.ballPosController.balls[0].transform;
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Sea", cam, new Vector3(1.5f, 0f, 30f))
            .Point("Sand", cam, new Vector3(1.2f, 0f, 1.8f))
            .Point("Pail", cam, pail.position + new Vector3(0.3f, -0.05f, -0.5f))
            .Point("BallSkin", cam, next.TransformPoint(new Vector3(0f, 0f, -0.19f)));
        Vector3 c = game.Controller.textRemain.transform.position;
        // Opposite corners of a box 0.6 wide and 0.4 high in world units, centred on the text.
        // Stepping along the camera's own right and up axes keeps the box square to the screen
        // even if the camera is tilted.
        Vector3 a = cam.WorldToScreenPoint(c + cam.transform.right * -0.3f + cam.transform.up * 0.2f);
        Vector3 b = cam.WorldToScreenPoint(c + cam.transform.right * 0.3f - cam.transform.up * 0.2f);
        probes.Box("Counter", new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }));

    public static TheoryData<string> Parts => new() { "Top", "Sea", "Sand", "Pail" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_beach_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        // BallSkin has no arm here and is left out of Parts, since the fact below checks it;
        // listed in Parts alone it would fail.
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                    // sky
            "Sea" => c.B > 0.6f && c.B > c.R + 0.4f,                    // the sea
            "Sand" => c.R > 0.7f && c.G > 0.6f && c.B < c.G - 0.15f,   // warm sand
            "Pail" => c.R > c.G + 0.3f && c.R > c.B + 0.3f,             // the coral pail
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }

    [Fact]
    public void The_next_ball_waits_on_its_rack_and_the_counter_is_written_in_white()
    {
        var ball = Rendered.Value.At("BallSkin");
        // Blue is left unchecked, because a yellowish panel has little of it and a white one has
        // much.
        Assert.True(ball.R > 0.75f && ball.G > 0.55f, Rendered.Value.Describe("BallSkin")); // white or a bright panel
        PixelCount white = Rendered.Value.Count("Counter", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        Assert.True(white.Total > 200, $"counter box {Rendered.Value.Probes.Boxes["Counter"]}");
        // The lower bound catches missing text, the upper one a box covered in white.
        Assert.InRange(white.Fraction, 0.08f, 0.7f);
    }
}
