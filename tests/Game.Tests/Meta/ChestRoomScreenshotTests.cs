using System.Globalization;
using TestSupport;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>
/// The chest room drawn in a real window: the screenshot program (tests/ChestRoomShot) runs the game scene under
/// its own virtual X server, opens the room with the third key, taps two chests and saves a frame, with the
/// places of the things to check. Known pixels are checked: a bright treasure room (tiled wall, wooden floor),
/// closed wooden chests, the gold mega chest, an open chest's payout, the used and the unused key; and, in a
/// frame of the level itself, the key balloon with its key and the key slots under the HUD.
/// </summary>
public sealed class ChestRoomScreenshotTests
{
    private static readonly Lazy<Shot> Room = new(() => Screenshot.OfProgram("ChestRoomShot"));
    private static readonly Lazy<Shot> Level = new(() => Screenshot.OfProgram("ChestRoomShot", ["--level"]));

    private static bool Wood(Rgb c) => c.R > c.G + 0.15f && c.R > c.B + 0.25f && c.R > 0.45f;
    private static bool Gold(Rgb c) => c.R > 0.55f && c.G > 0.45f && c.B < c.G - 0.25f;

    [Theory]
    [InlineData("Wall")]
    [InlineData("Floor")]
    [InlineData("ClosedChestBody")]
    [InlineData("OpenChestBody")]
    [InlineData("MegaChestBody")]
    [InlineData("UnusedKeyBow")]
    [InlineData("UsedKeySocket")]
    public void The_rooms_parts_show_in_their_colours(string probe)
    {
        var c = Room.Value.At(probe);
        bool ok = probe switch
        {
            "Wall" => c.B > c.R + 0.2f && c.G > c.R + 0.15f,
            "Floor" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.6f,
            "ClosedChestBody" or "OpenChestBody" => Wood(c),
            "MegaChestBody" or "UnusedKeyBow" => Gold(c),
            "UsedKeySocket" => c.R < 0.45f && c.G < 0.35f && c.B > c.G,
            _ => false,
        };
        Assert.True(ok, Room.Value.Describe(probe));
    }

    [Fact]
    public void The_room_is_bright_and_an_open_chest_shows_its_payout_in_gold()
    {
        Png img = Room.Value.Image;
        double sum = 0;
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
                sum += img[x, y].Brightness;
        double mean = sum / ((img.Height / 4) * (img.Width / 4));
        Assert.True(mean > 0.45, $"mean brightness {mean:F2}");

        PixelCount gold = Room.Value.Count("Payout", c => c.R > 0.8f && c.G > 0.7f && c.B < 0.6f);
        Assert.True(gold.Total > 200 && gold.Matching > gold.Total / 12, $"{gold} of the payout are gold");
    }

    [Fact]
    public void In_the_level_the_key_balloon_carries_its_key_and_the_slots_show_the_stored_key()
    {
        Shot s = Level.Value;
        var filled = s.At("FilledSlotKey");
        Assert.True(Gold(filled), $"the first slot's key is {filled}");
        var empty = s.At("EmptySlot");
        Assert.True(empty.R < 0.55f && empty.B >= empty.R, $"the empty slot is {empty}");
        var key = s.At("BalloonKey");
        Assert.True(key.R > 0.5f && key.G > 0.4f && key.B < key.R - 0.1f, $"the balloon's key is {key}");
        var skin = s.At("BalloonSkin");
        Assert.True(skin.B > skin.R, $"the balloon's skin is {skin}");
    }
}
