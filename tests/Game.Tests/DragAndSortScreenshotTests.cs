using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A level of HolidayCommuters, RingStack and SortingSeaShells each drawn in a real window, alone: known pixels of the
/// scene in their colours (the probes are placed from the same frames played headless).
/// </summary>
public sealed class DragAndSortScreenshotTests
{
    private static bool Sky(Rgb c) => c.B > c.R + 0.2f && c.B > 0.6f;
    private static bool Water(Rgb c) => c.B > 0.6f && c.B > c.R + 0.35f;
    private static bool Wood(Rgb c) => c.R > c.B + 0.15f && c.R > 0.35f && c.G > 0.2f && c.R < 0.95f;
    /// <summary>White in the sun or in the shade of the sun's side.</summary>
    private static bool White(Rgb c) => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f;

    // ----- HolidayCommuters: the ferry has berthed (0.5 s wait + 0.8 s glide) and the crowd waits on the wharf -----

    private static readonly Lazy<Shot> Ferry = new(() => MiniGameShot.Take(MiniGameTypes.HolidayCommuters, 0, 110, (manager, probes) =>
    {
        var controller = ((HolidayCommutersMiniGameManager)manager).Controller;
        Camera cam = manager.MiniGameCamera;
        Transform ferry = controller.Ship.transform;
        Passenger front = controller.PassengersRemaining.OrderByDescending(p => p.transform.position.X).First();
        // Seen from above a passenger shows its hat (or its hair), in one of the bright colours.
        Transform hat = (front.ModelIndex == 0 ? front.boyHat[0] : front.girlHair[0]).transform;
        probes.Point("Water", cam, new Vector3(2f, HolidayCommutersTemplate.Layout.WaterY, 6f))
            .Point("Wharf", cam, new Vector3(-2.2f, 0f, -3.3f))
            .Point("FerryDeck", cam, ferry.position + new Vector3(0.4f, 0f, -1.6f))
            .Point("Cabin", cam, ferry.position + new Vector3(0f, 0.5f, HolidayCommutersTemplate.Layout.FerryLength * 0.5f - 1.66f))
            .Point("Passenger", cam, hat.position)
            .Value("PassengerColour", hat.GetComponent<MeshRenderer>()!.sharedMaterial!.color.ToString());
    }));

    public static TheoryData<string> FerryParts => new() { "Water", "Wharf", "FerryDeck", "Cabin", "Passenger" };

    [Theory]
    [MemberData(nameof(FerryParts))]
    public void HolidayCommuters_shows_the_wharf_the_crowd_and_the_berthed_ferry(string probe)
    {
        Rgb c = Ferry.Value.At(probe);
        bool ok = probe switch
        {
            "Water" => Water(c),
            "Wharf" => Wood(c),
            "FerryDeck" => c.R > 0.7f && c.G > 0.5f && c.B < c.G, // the sandy deck boards
            "Cabin" => White(c),
            "Passenger" => !Wood(c) && (c.R > 0.8f || c.G > 0.8f || c.B > 0.8f), // a bright hat, not the boards
            _ => false,
        };
        Assert.True(ok, Ferry.Value.Describe(probe) + $" (passenger's hat {Ferry.Value.Probes.Text("PassengerColour")})");
    }

    // ----- RingStack: the first level's rings on their poles -----

    private static readonly Lazy<Shot> Rings = new(() => MiniGameShot.Take(MiniGameTypes.RingStack, 0, 60, (manager, probes) =>
    {
        var game = (RingStackMiniGameManager)manager;
        Camera cam = manager.MiniGameCamera;
        List<PolesController> poles = game.CurrentLevel!.levelPoles;
        RingController pinkBottom = poles[0]._ringsOnPole[0], greenTop = poles[0]._ringsOnPole[2];
        // The front of each ring's tube (towards the camera), the stick of the empty pole, the pier and the sea.
        var front = new Vector3(0f, 0f, -0.42f);
        probes.Point("PinkRing", cam, pinkBottom.transform.position + front)
            .Point("GreenRing", cam, greenTop.transform.position + front)
            .Point("Stick", cam, poles[2].transform.position + new Vector3(0f, 1.2f, 0f))
            .Point("Pier", cam, new Vector3(0f, 0f, -2.9f))
            .Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f));
    }));

    public static TheoryData<string> RingParts => new() { "PinkRing", "GreenRing", "Stick", "Pier", "Top" };

    [Theory]
    [MemberData(nameof(RingParts))]
    public void RingStack_shows_the_life_savers_in_their_colours_on_the_pier(string probe)
    {
        Rgb c = Rings.Value.At(probe);
        bool ok = probe switch
        {
            "PinkRing" => c.R > 0.8f && c.B > c.G + 0.1f,   // flamingo pink
            "GreenRing" => c.G > c.R + 0.25f && c.G > c.B + 0.2f,
            "Stick" => White(c),
            "Pier" => Wood(c),
            "Top" => Sky(c) || Water(c),
            _ => false,
        };
        Assert.True(ok, Rings.Value.Describe(probe));
    }

    // ----- SortingSeaShells: the pile has come in and the first shell waits on top -----

    private static readonly Lazy<Shot> Shells = new(() => MiniGameShot.Take(MiniGameTypes.SortingSeaShells, 0, 100, (manager, probes) =>
    {
        var game = (SortingSeaShellsMiniGameManager)manager;
        Camera cam = manager.MiniGameCamera;
        SortableMoneyBehaviour shell = game.ActiveShell ?? throw new InvalidOperationException("no shell is up");
        Transform skin = shell.transform.Find(shell.PriceType == ShellTypes.Turquois ? "Yellow" : shell.PriceType.ToString())!;
        Transform fan = skin.GetComponentsInChildren<MeshRenderer>()[0].transform;
        probes.Point("Shell", cam, fan.position + new Vector3(0f, 0.1f, 0f))
            .Value("ShellKind", shell.PriceType.ToString())
            .Point("MidBand", cam, game.MidArea.Stack.transform.position + new Vector3(0f, 0.5f, 0.82f))
            .Point("Basket", cam, game.LeftArea.Stack.transform.position + new Vector3(0.5f, 0.3f, 0.66f))
            .Point("Towel", cam, SortingSeaShellsTemplate.Layout.Pile + new Vector3(1.4f, 0.02f, 1.1f))
            .Point("Sand", cam, new Vector3(-3.2f, 0f, -0.5f));
    }));

    public static TheoryData<string> ShellParts => new() { "Shell", "MidBand", "Basket", "Towel", "Sand" };

    [Theory]
    [MemberData(nameof(ShellParts))]
    public void SortingSeaShells_shows_the_pile_the_baskets_and_the_shell_to_sort(string probe)
    {
        Rgb c = Shells.Value.At(probe);
        string kind = Shells.Value.Probes.Text("ShellKind")!;
        bool ok = probe switch
        {
            "Shell" => kind switch
            {
                "Green" => c.G > c.R + 0.2f && c.G > c.B + 0.15f,
                "Pink" => c.R > 0.8f && c.B > c.G,
                _ => c.B > c.R + 0.2f, // blue
            },
            "MidBand" => c.R > 0.8f && c.B > c.G,                   // the pink band of the middle basket
            "Basket" => Wood(c),
            "Towel" => (c.R > 0.8f && c.G < 0.6f) || White(c),     // coral or white stripes
            "Sand" => c.R > 0.75f && c.G > 0.6f && c.B < c.G,
            _ => false,
        };
        Assert.True(ok, Shells.Value.Describe(probe) + $" (shell of {kind})");
    }
}
