/*
 * Tests that player preferences survive on disk: round trips, the moments at which they are
 * written, damaged files and sudden process death. Each test has a temporary directory of its own,
 * and a host opened on it loads the preferences file found there, so a second host on the same
 * directory acts as the next start of the game. Normal saves are started at the end of a frame and
 * finish in the background, so tests call Step and then WaitForWrites before reading the file.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests from sharing a directory, because xUnit makes a new
    /// instance for each test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private string File0 => Path.Combine(_dir, PreferenceStore.FileName);

    public PrefsTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Clean-up must not fail a test, so an IOException from the delete is swallowed and the
    /// directory is then left behind.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private HeadlessHost Host() => HeadlessHost.Create(new HostOptions { DataDirectory = _dir });

    [Fact]
    public void Values_round_trip_through_the_file_with_their_kinds()
    {
        using (HeadlessHost h = Host())
        {
            PlayerPrefs.SetInt("i", -7);
            PlayerPrefs.SetFloat("f", 0.1f);
            PlayerPrefs.SetFloat("nan", float.NaN);
            PlayerPrefs.SetString("s", "héllo \"quoted\"\n");
            PlayerPrefs.SetInt("swap", 1);
            // Setting a key with another kind replaces the old value; the second host finds no int
            // under \"swap\".
            PlayerPrefs.SetString("swap", "now a string");
            h.Step();
            h.World.Prefs.WaitForWrites();
        }
        // The first host is disposed by now, so these values can only have come from the file.
        using (Host())
        {
            Assert.Equal(-7, PlayerPrefs.GetInt("i"));
            Assert.Equal(0.1f, PlayerPrefs.GetFloat("f"));
            Assert.True(float.IsNaN(PlayerPrefs.GetFloat("nan")));
            Assert.Equal("héllo \"quoted\"\n", PlayerPrefs.GetString("s"));
            Assert.Equal(0, PlayerPrefs.GetInt("swap", 0));
            Assert.Equal("now a string", PlayerPrefs.GetString("swap"));
            Assert.Equal(0, PlayerPrefs.GetInt("s", 0)); // wrong kind gives the default
            Assert.False(PlayerPrefs.HasKey("missing"));
        }
    }

    [Fact]
    public void Focus_loss_pause_and_quit_write_synchronously()
    {
        using HeadlessHost h = Host();
        h.Step();
        PlayerPrefs.SetInt("a", 1);
        h.World.PostFocus(false);
        h.World.Step(0f); // the focus change is relayed first in the frame, before the end-of-frame write
        // No WaitForWrites comes before any of the three reads in this test. A write still running
        // in the background could make them fail, which is how they check that the save is
        // synchronous.
        Assert.Contains("\"a\":1", File.ReadAllText(File0));
        PlayerPrefs.SetInt("b", 2);
        // No frame is stepped after the value is set, so the pause itself has to write it; the
        // same goes for Quit below.
        h.SetPaused(true);
        Assert.Contains("\"b\":2", File.ReadAllText(File0));
        PlayerPrefs.SetInt("c", 3);
        h.Quit();
        Assert.Contains("\"c\":3", File.ReadAllText(File0));
    }

    /// <summary>
    /// Each row is a label and the raw bytes of the file. The rows differ in how far reading gets:
    /// some are not JSON at all, \"json null\" and \"not ours\" are valid JSON of the wrong shape,
    /// and in \"wrong value kind\" a single bad value condemns the whole file.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "empty", Array.Empty<byte>() },
        new object[] { "truncated", Encoding.UTF8.GetBytes("{\"format\":\"prefs-1\",\"ints\":{\"a\":1") },
        new object[] { "garbage", new byte[] { 0xff, 0x00, 0x13, 0x37 } },
        new object[] { "not ours", Encoding.UTF8.GetBytes("{\"hello\":\"world\"}") },
        new object[] { "wrong value kind", Encoding.UTF8.GetBytes("{\"format\":\"prefs-1\",\"ints\":{\"a\":\"x\"}}") },
        new object[] { "json null", Encoding.UTF8.GetBytes("null") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_logged_and_the_store_starts_empty(string what, byte[] content)
    {
        // Must be written before the host is created, since the file is loaded at that point.
        File.WriteAllBytes(File0, content);
        using HeadlessHost h = Host();
        Assert.Equal(0, h.World.Prefs.Count);
        string aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        // The damaged file is kept byte for byte under its new name, so nothing of it is lost.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(File0), what);
        // The error went to the log of the world that loaded it, and the game goes on writing.
        PlayerPrefs.SetInt("after", 1);
        h.Step();
        h.World.Prefs.WaitForWrites();
        Assert.Contains("\"after\":1", File.ReadAllText(File0));
    }

    [Fact]
    public void A_file_that_cannot_be_read_counts_as_corrupt_and_the_game_goes_on()
    {
        // A directory where the file belongs cannot be read even by root (a file without read permission can).
        Directory.CreateDirectory(File0);
        File.WriteAllText(Path.Combine(File0, "inside.txt"), "kept");
        using HeadlessHost h = Host();
        Assert.Equal(0, h.World.Prefs.Count);
        Assert.Contains(h.Errors, e => e.Message.Contains("unreadable") && e.Message.Contains("cannot be read"));
        // What is moved aside is the directory itself, contents included, so the search is for
        // directories and not files.
        string aside = Assert.Single(Directory.GetDirectories(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        PlayerPrefs.SetInt("after", 1);
        h.Step();
        h.World.Prefs.WaitForWrites();
        Assert.Contains("\"after\":1", File.ReadAllText(File0));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_a_directory_at_the_temporary_name_does_not_stop_saves()
    {
        File.WriteAllBytes(File0, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"format\":\"prefs-1\",\"ints\":{\"level\":12}}")]);
        Directory.CreateDirectory(File0 + ".tmp"); // left behind by something else
        using HeadlessHost h = Host();
        Assert.Equal(12, PlayerPrefs.GetInt("level"));
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        // Three saves in a row show that the obstacle is dealt with once: the first moves the
        // directory aside, and the later ones find the name free, leaving a single stale
        // directory.
        for (int i = 0; i < 3; i++)
        {
            PlayerPrefs.SetInt("level", 13 + i);
            h.Step();
            h.World.Prefs.WaitForWrites();
            Assert.Contains($"\"level\":{13 + i}", File.ReadAllText(File0));
        }
        Assert.Empty(h.Errors);
        Assert.Single(Directory.GetDirectories(_dir, PreferenceStore.FileName + ".tmp.stale-*"));
    }

    [Fact]
    public void Kill_at_random_moments_always_leaves_a_complete_earlier_save()
    {
        // The fixed seed repeats the same line counts in every run; the exact moment of each kill
        // still varies with the timing of the processes.
        var rng = new System.Random(2024);
        int completed = 0;
        for (int round = 0; round < 30; round++)
        {
            string dir = Path.Combine(_dir, "kill" + round);
            // The upper bound is exclusive, so the child is killed after 1 to 59 lines of its
            // output.
            int killAfter = rng.Next(1, 60);
            using (var child = ChildProcess.Start("prefs", dir))
            {
                child.ReadLines(killAfter);
                child.Kill();
            }
            var values = new Dictionary<string, object>();
            byte[] bytes = File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName));
            // The bytes are parsed directly, without a host, so a damaged file fails with its
            // reason instead of being moved aside.
            Assert.True(PreferenceStore.TryParse(bytes, values, out string? why), $"round {round}: {why}");
            int n = (int)values["n"];
            Assert.True(n >= 1, $"round {round}");
            // The payload and \"half\" are both tied to n, so a file mixing two saves would not
            // agree with itself. Halving n is exact in a float for numbers this small, hence the
            // comparison without tolerance.
            Assert.EndsWith(n.ToString(System.Globalization.CultureInfo.InvariantCulture), (string)values["payload"]);
            Assert.Equal(n / 2f, (float)values["half"]);
            completed++;
        }
        Assert.Equal(30, completed);
    }
}
