using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Raylib.Tests;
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
    private sealed record Shot(Png Image, Dictionary<string, (int X, int Y)> Probes, Dictionary<string, (int X0, int Y0, int X1, int Y1)> Boxes);

    private static readonly Lazy<Shot> Room = new(() => Render(level: false));
    private static readonly Lazy<Shot> Level = new(() => Render(level: true));

    private static Shot Render(bool level)
    {
        string dir = Path.Combine(Path.GetTempPath(), "chest-room-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "shot.png"), json = Path.Combine(dir, "shot.json");
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var args = new List<string> { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "ChestRoomShot.dll"), png, json };
        if (level) args.Add("--level");
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start (install xvfb)");
        Task<string> err = p.StandardError.ReadToEndAsync(), output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the chest room window did not finish in 120 s");
        }
        if (p.ExitCode != 0 || !File.Exists(png) || !File.Exists(json))
            throw new InvalidOperationException($"the chest room window failed (exit {p.ExitCode}):\n{output.Result}\n{err.Result}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(json));
        var probes = new Dictionary<string, (int, int)>();
        foreach (JsonElement e in doc.RootElement.GetProperty("probes").EnumerateArray())
            probes[e.GetProperty("name").GetString()!] = ((int)MathF.Round(e.GetProperty("x").GetSingle()), (int)MathF.Round(e.GetProperty("y").GetSingle()));
        var boxes = new Dictionary<string, (int, int, int, int)>();
        foreach (JsonElement e in doc.RootElement.GetProperty("boxes").EnumerateArray())
        {
            int I(string n) => (int)MathF.Round(e.GetProperty(n).GetSingle());
            boxes[e.GetProperty("name").GetString()!] = (I("x0"), I("y0"), I("x1"), I("y1"));
        }
        var shot = new Shot(Png.Read(png), probes, boxes);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return shot;
    }

    private static (float R, float G, float B) At(Shot s, string probe)
    {
        (int x, int y) = s.Probes[probe];
        return s.Image[x, y];
    }

    private static string Show((float R, float G, float B) c) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", c.R, c.G, c.B);

    private static bool Wood((float R, float G, float B) c) => c.R > c.G + 0.15f && c.R > c.B + 0.25f && c.R > 0.45f;
    private static bool Gold((float R, float G, float B) c) => c.R > 0.55f && c.G > 0.45f && c.B < c.G - 0.25f;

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
        var c = At(Room.Value, probe);
        bool ok = probe switch
        {
            "Wall" => c.B > c.R + 0.2f && c.G > c.R + 0.15f,
            "Floor" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.6f,
            "ClosedChestBody" or "OpenChestBody" => Wood(c),
            "MegaChestBody" or "UnusedKeyBow" => Gold(c),
            "UsedKeySocket" => c.R < 0.45f && c.G < 0.35f && c.B > c.G,
            _ => false,
        };
        Assert.True(ok, $"{probe} at {Room.Value.Probes[probe]} is {Show(c)}");
    }

    [Fact]
    public void The_room_is_bright_and_an_open_chest_shows_its_payout_in_gold()
    {
        Png img = Room.Value.Image;
        double sum = 0;
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var c = img[x, y];
                sum += (c.R + c.G + c.B) / 3;
            }
        double mean = sum / ((img.Height / 4) * (img.Width / 4));
        Assert.True(mean > 0.45, $"mean brightness {mean:F2}");

        (int x0, int y0, int x1, int y1) = Room.Value.Boxes["Payout"];
        int gold = 0, all = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = img[x, y];
                all++;
                if (c.R > 0.8f && c.G > 0.7f && c.B < 0.6f) gold++;
            }
        Assert.True(all > 200 && gold > all / 12, $"{gold} of {all} payout pixels are gold");
    }

    [Fact]
    public void In_the_level_the_key_balloon_carries_its_key_and_the_slots_show_the_stored_key()
    {
        Shot s = Level.Value;
        var filled = At(s, "FilledSlotKey");
        Assert.True(Gold(filled), $"the first slot's key is {Show(filled)}");
        var empty = At(s, "EmptySlot");
        Assert.True(empty.R < 0.55f && empty.B >= empty.R, $"the empty slot is {Show(empty)}");
        var key = At(s, "BalloonKey");
        Assert.True(key.R > 0.5f && key.G > 0.4f && key.B < key.R - 0.1f, $"the balloon's key is {Show(key)}");
        var skin = At(s, "BalloonSkin");
        Assert.True(skin.B > skin.R, $"the balloon's skin is {Show(skin)}");
    }
}
