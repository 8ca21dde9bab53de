using App;
using Xunit;

namespace App.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames -3")]
    [InlineData("--frames ten")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --headless")]
    [InlineData("--minigame")]
    [InlineData("--minigame Banana")]
    [InlineData("--minigame CrossySharks")]
    [InlineData("--minigame 10")]
    [InlineData("--index 2")]
    [InlineData("--index -1 --minigame WaterBall")]
    [InlineData("--index 1 --minigame ChestRoom")]
    public void Bad_arguments_get_a_clear_error(string line)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(line.Split(' ')));
        Assert.Contains(line.Split(' ')[0], e.Message);
    }

    [Fact]
    public void The_chest_room_runs_alone_by_its_name()
    {
        AppOptions o = AppOptions.Parse(["--minigame", AppOptions.ChestRoomName]);
        Assert.True(o.ChestRoom);
        Assert.Null(o.MiniGame);
    }

    [Fact]
    public void Headless_run_for_n_frames_quits_cleanly_and_leaves_its_stores_in_the_data_dir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppOptions o = AppOptions.Parse(new[] { "--headless", "--frames", "5", "--data-dir", dir });
            Assert.True(o.Headless);
            Assert.Equal(5, o.Frames);
            Assert.Equal(0, Program.Run(o));
            Assert.True(File.Exists(Path.Combine(dir, Engine.PreferenceStore.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
