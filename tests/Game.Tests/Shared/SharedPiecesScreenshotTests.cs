using TestSupport;
using Xunit;

namespace Game.Tests.Shared;

/// <summary>
/// The water-jet cannon and the diggable sand drawn in a real window (tests/KitShot under its own virtual X
/// server), played by a scripted finger: the cannon pressed and dragged towards a castle sprays at it; a channel dug
/// down the sand shows the rock behind it, as do the holes cut when the level started, and the water drops ran
/// down the channel.
/// </summary>
public sealed class SharedPiecesScreenshotTests
{
    private static readonly Lazy<Shot> Jet = new(() => Screenshot.OfProgram("KitShot", ["--jet"]));
    private static readonly Lazy<Shot> Sand = new(() => Screenshot.OfProgram("KitShot", ["--sand"]));

    private static bool Water(Rgb c) => c.B > 0.85f && c.G > 0.7f && c.R < 0.6f;
    private static bool Coral(Rgb c) => c.R > 0.85f && c.G < 0.65f && c.B < 0.6f;
    private static bool SandColour(Rgb c) => c.R > c.B + 0.2f && c.G > c.B + 0.15f && c.R > 0.6f;
    private static bool Rock(Rgb c) => MathF.Abs(c.R - c.G) < 0.06f && MathF.Abs(c.G - c.B) < 0.06f && c.R is > 0.35f and < 0.7f;

    [Theory]
    [InlineData("Jet")]
    [InlineData("Barrel")]
    [InlineData("Target")]
    [InlineData("Sand")]
    public void The_cannon_sprays_its_jet_at_the_castle_it_was_turned_to(string probe)
    {
        Shot shot = Jet.Value;
        Assert.True(shot.Probes.Flag("Spraying"));
        Assert.InRange(shot.Probes.Number("Yaw"), 8.5, 9.5); // 135 pixels to the right: 9 degrees
        Rgb c = shot.At(probe);
        bool ok = probe switch
        {
            "Jet" => Water(c),
            "Barrel" => Coral(c),
            "Target" or "Sand" => SandColour(c),
            _ => false,
        };
        Assert.True(ok, shot.Describe(probe));
    }

    [Theory]
    [InlineData("Sand", false)]
    [InlineData("SandTop", false)]
    [InlineData("Channel", true)]
    [InlineData("Hole", true)]
    [InlineData("BigHole", true)]
    public void What_is_dug_away_shows_the_rock_behind_and_the_rest_stays_sand(string probe, bool dug)
    {
        Shot shot = Sand.Value;
        Rgb c = shot.At(probe);
        Assert.True(dug ? Rock(c) : SandColour(c), shot.Describe(probe));
        Assert.True(shot.Probes.Number("DropsInChannel") >= 8, "the drops did not run down the channel");
    }
}
