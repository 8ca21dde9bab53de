using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.ChickenFight;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A ChickenFight level drawn in a real window: known pixels of the sky, the pool water, the deck, both riders, the
/// hearts and the attack dial (its green window, its dark face and its rim). Where the needle is in that frame comes
/// from playing the same frames headless, so the window probe keeps clear of it.
/// </summary>
public sealed class ChickenFightScreenshotTests
{
    private const int Frames = 100;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.ChickenFight, 0, Frames, (manager, probes) =>
    {
        var game = (ChickenFightMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        var dial = (RectTransform)game.UI.AttackDial.transform;
        float needle = game.UI.LoopPosition;
        float window = MathF.Abs(needle - 0.4f) > MathF.Abs(needle - 0.75f) ? 0.4f : 0.75f; // the window's part away from the needle
        Vector2 OnDial(float turn, float radius) => new(0.5f + radius * MathF.Sin(turn * 2f * MathF.PI), 0.5f + radius * MathF.Cos(turn * 2f * MathF.PI));
        Vector3 Torso(string fighter) => game.transform.Find(fighter + "/Rider")!.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.3f, 0f));
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Water", cam, ChickenFightTemplate.Layout.PoolCentre + new Vector3(0f, -0.15f, -0.9f))
            .Point("Deck", cam, ChickenFightTemplate.Layout.PoolCentre + new Vector3(-1.2f, 0f, -2.6f))
            .Point("PlayerRider", cam, Torso("Player"))
            .Point("EnemyRider", cam, Torso("Enemy"))
            .Point("Heart", (RectTransform)game.UI.PlayerHearts[0].transform, new Vector2(0.5f, 0.4f))
            .Point("Window", dial, OnDial(window, 0.37f))
            .Point("DialFace", dial, OnDial(needle > 0.5f ? 0.1f : 0.95f, 0.37f))
            .Point("Rim", dial, OnDial(0.5f, 0.52f));
    }));

    public static TheoryData<string> Probes => new() { "Top", "Water", "Deck", "PlayerRider", "EnemyRider", "Heart", "Window", "DialFace", "Rim" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_pool_fight_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                        // sea and sky
            "Water" => c.B > 0.7f && c.G > 0.6f && c.R < 0.5f,              // bright pool water
            "Deck" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.7f,          // warm wooden deck
            "PlayerRider" => c.R > c.G + 0.15f && c.B > c.G + 0.25f,        // purple top
            "EnemyRider" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,           // red top
            "Heart" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,
            "Window" => c.G > c.R + 0.3f && c.G > c.B + 0.2f,               // the green window
            "DialFace" => c.R < 0.3f && c.G < 0.3f && c.B < 0.45f,          // the dark face outside it
            "Rim" => c.R > 0.85f && c.G > 0.45f && c.G < 0.75f && c.B < 0.3f, // the attack dial's tangerine rim
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
