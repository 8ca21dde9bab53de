using Engine;
using Game.Art;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_GarbageBag;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// The first GarbageBag level drawn in a real window, alone: the walker's green top and his dark garbage bag, a red
/// can, a green bottle and a pizza box on the sand, the litter bin, the dunes and the sea.
/// </summary>
public sealed class GarbageBagScreenshotTests
{
    private const int Frames = 60;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.GarbageBag, 0, Frames, (manager, probes) =>
    {
        GarbageBagController c = ((GarbageBagMiniGameManager)manager).Controller;
        Camera cam = manager.MiniGameCamera;
        Transform walker = c.Walker.transform;
        Transform Item(string name) => c.CurrentLevel!.transform.Find(name)!;
        probes.Point("Walker", cam, walker.GetComponentInChildren<FigureRig>()!.Torso.TransformPoint(new Vector3(-0.12f, 0.15f, -0.1f)))
            .Point("Bag", cam, walker.Find("Bag/Bone0")!.position + new Vector3(0f, 0.05f, -0.2f))
            .Point("Can", cam, Item("Can0/Model/Shape/Body").position + new Vector3(0f, 0.15f, -0.22f))
            .Point("Bottle", cam, Item("Bottle1/Model/Shape/Neck").position + new Vector3(0f, 0.08f, 0f))
            .Point("PizzaBox", cam, Item("PizzaBox4/Model/Shape/Box").position + new Vector3(0.38f, 0.07f, 0.38f))
            .Point("Bin", cam, c.transform.Find("Beach")!.TransformPoint(new Vector3(-GarbageBagTemplate.Layout.HalfWidth + 0.4f, 0.8f, GarbageBagTemplate.Layout.Far - 0.88f)))
            .Point("Sand", cam, new Vector3(1.5f, 0f, GarbageBagTemplate.Layout.CentreZ - 4.5f))
            .Point("Sea", cam, new Vector3(0f, 0f, GarbageBagTemplate.Layout.Far + 8f));
    }));

    public static TheoryData<string> Parts => new() { "Walker", "Bag", "Can", "Bottle", "PizzaBox", "Bin", "Sand", "Sea" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_beach_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Walker" => c.G > 0.4f && c.G > c.R + 0.2f && c.G > c.B + 0.15f,    // the green tee
            "Bag" => c.R < 0.35f && c.G < 0.4f && c.B < 0.5f,                  // the dark bag
            "Can" => c.R > 0.7f && c.G < 0.35f && c.B < 0.35f,                 // a red can
            "Bottle" => c.G > 0.6f && c.G > c.R + 0.2f,                         // a green bottle
            "PizzaBox" => c.R > 0.7f && c.G > 0.5f && c.B < 0.55f && c.R > c.B + 0.25f,   // cardboard
            "Bin" => c.G > 0.5f && c.G > c.R + 0.2f && c.G > c.B + 0.15f,      // the green bin
            "Sand" => c.R > 0.75f && c.G > 0.65f && c.B < 0.7f && c.R > c.B + 0.15f,
            "Sea" => c.B > 0.8f && c.G > 0.5f && c.R < 0.3f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
