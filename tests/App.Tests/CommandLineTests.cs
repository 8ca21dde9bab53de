/*
 * Feeds command lines to AppOptions.Parse and, where they are valid, runs the result in this
 * process for a few headless frames. Malformed lines must throw ArgumentException, which
 * Program.Main turns into exit code 2; a clean run through Program.Run returns 0. The tests that
 * keep a data directory give it a fresh GUID name under the temp path and delete it in a finally
 * block, so that no run finds the stores of another. Console.Error belongs to the whole process,
 * so a test that redirects it has to put it back.
 */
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
    [InlineData("--minigame 10")]
    [InlineData("--index 2")]
    [InlineData("--index -1 --minigame WaterBall")]
    [InlineData("--index 1 --minigame ChestRoom")]
    [InlineData("--size")]
    [InlineData("--size 800")]
    [InlineData("--size 800x")]
    [InlineData("--size 800x700x2")]
    [InlineData("--size -800x700")]
    [InlineData("--size 100x100")]
    [InlineData("--size wide")]
    public void Bad_arguments_get_a_clear_error(string line)
    {
        // Splitting at spaces knows no quoting, so a case cannot hold an argument with a space in
        // it.
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(line.Split(' ')));
        // The first word of a case is the option the message must name, so a new case has to start
        // with the option at fault: "--index 2" fails for lack of a --minigame.
        Assert.Contains(line.Split(' ')[0], e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub/dir")]
    public void A_data_dir_that_is_a_file_or_lies_under_one_is_a_command_line_error(string under)
    {
        // GetTempFileName creates the file on disk, so the path is really taken by a file and not
        // just missing.
        string file = Path.GetTempFileName();
        try
        {
            // With "sub/dir" the file is two levels above the directory asked for, so looking at
            // the path itself or its direct parent would not find it.
            string dir = under.Length == 0 ? file : Path.Combine(file, under);
            var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--headless", "--data-dir", dir]));
            Assert.Contains("--data-dir", e.Message);
            // The message names the file in the way, which in the second case is not the path that
            // was given.
            Assert.Contains($"{file} is a file, not a directory", e.Message);
            Assert.Equal(2, Program.Main(["--headless", "--frames", "1", "--data-dir", dir]));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A kind of the game that has no registry line yet (found in the registry, so one that lands is not it).</summary>
    [Fact]
    public void A_kind_not_built_yet_is_a_clear_error_naming_the_playable_ones()
    {
        // Null when each name of the enum has a registry entry; then there is no input left to try
        // and the test passes without checking.
        string? unbuilt = Enum.GetNames<Managers.MiniGameSystemManager.MiniGameTypes>()
            .FirstOrDefault(n => GameMechBehaviours.Level.MiniGameRegistry.Find(GameMechBehaviours.Level.MiniGameRegistry.Entries, n) == null);
        if (unbuilt == null) return; // every kind is playable
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--minigame", unbuilt]));
        Assert.Contains("--minigame", e.Message);
        Assert.Contains("not playable yet", e.Message);
    }

    [Fact]
    public void The_chest_room_runs_alone_by_its_name()
    {
        // The chest room shares the --minigame option but sets a flag of its own, so code that
        // looks at MiniGame alone sees null here.
        AppOptions o = AppOptions.Parse(["--minigame", AppOptions.ChestRoomName]);
        Assert.True(o.ChestRoom);
        Assert.Null(o.MiniGame);
    }

    [Theory]
    [InlineData("MergeGems", 24)]
    [InlineData("Wheel", 25)]
    [InlineData("WaterBall", 10)]
    public void A_meta_game_runs_alone_by_its_name_like_a_mini_game(string name, int kind)
    {
        AppOptions o = AppOptions.Parse(["--minigame", name]);
        // Compared by number, so renumbering the enum fails here. The number is no substitute for
        // the name on the command line: WaterBall is 10, yet "--minigame 10" is among the bad
        // arguments above.
        Assert.Equal(kind, (int?)o.MiniGame);
        Assert.False(o.ChestRoom);
    }

    [Fact]
    public void The_window_size_is_given_as_width_x_height()
    {
        AppOptions o = AppOptions.Parse(["--size", "800x700"]);
        Assert.Equal((800, 700), (o.Width, o.Height));
        Assert.Equal((540, 960), (AppOptions.Parse([]).Width, AppOptions.Parse([]).Height));
    }

    [Theory]
    [InlineData("--minigame WaterBall")]
    [InlineData("--minigame ChestRoom")]
    [InlineData("--minigame MergeGems")]
    [InlineData("--minigame Wheel")]
    public void One_game_alone_without_a_data_dir_keeps_its_data_in_a_folder_that_is_gone_afterwards(string line)
    {
        AppOptions o = AppOptions.Parse((line + " --headless --frames 30").Split(' '));
        Assert.True(o.ThrowawayDataDirectory);
        Assert.StartsWith(Path.GetTempPath(), o.DataDirectory);
        Assert.NotEqual(o.DataDirectory, AppOptions.Parse(line.Split(' ')).DataDirectory); // a new one each run
        // Parsing picks the path without creating it, so the command line parsed just above and
        // never run leaves nothing behind.
        Assert.False(Directory.Exists(o.DataDirectory));
        Assert.Equal(0, Program.Run(o));
        Assert.False(Directory.Exists(o.DataDirectory));

        string dir = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The directory is not made beforehand; the run has to create it, and must keep it
            // because it was named on the command line.
            AppOptions kept = AppOptions.Parse((line + " --headless --frames 30 --data-dir " + dir).Split(' '));
            Assert.False(kept.ThrowawayDataDirectory);
            Assert.Equal(0, Program.Run(kept));
            Assert.True(File.Exists(Path.Combine(dir, Engine.PreferenceStore.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The program, twice on one data directory: the first launch fetches a level order that names no level
    /// this game plays and the service caches it; the second builds its level list from it and falls back to
    /// the compiled order, saying so. (Its ids are two that no registered kind plays, found in the registry, so a
    /// kind that lands does not make them playable.)
    /// </summary>
    [Fact]
    public void A_remote_level_order_takes_effect_at_the_next_launch_of_the_program()
    {
        string dir = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "backend-settings.json"), """{"RemoteConfig": {"File": "remote.json"}, "Country": {"Url": ""}}""");
        string[] unplayed = Enum.GetValues<GameMechBehaviours.Level.Enums.LevelIDs>()
            .Where(id => !GameMechBehaviours.Level.MiniGameRegistry.Entries.Any(e => e.Levels.Any(l => l.LevelID == id)))
            .Take(2).Select(id => id.ToString()).ToArray();
        // Fails loudly when fewer than two unplayed ids are left, since the order written below
        // needs both.
        Assert.Equal(2, unplayed.Length);
        // The value is itself a list of quoted names: for ids A and B the escaped quotes decode to
        // "A","B". The doubled dollar sign makes single braces literal JSON and double braces the
        // insertions.
        File.WriteAllText(Path.Combine(dir, "remote.json"), $$"""{"LevelOrder": "\"{{unplayed[0]}}\",\"{{unplayed[1]}}\""}""");
        string cache = Path.Combine(dir, com.movarta.sdk.Backends.DesktopRemoteConfig.CacheFileName);
        const string fallback = "names no level this game can play";
        TextWriter console = Console.Error;
        try
        {
            var first = new StringWriter();
            Console.SetError(first);
            // The file is read on a worker; a launch ends after its frames whether or not it got that far.
            for (int launch = 0; launch < 5 && !File.Exists(cache); launch++)
                Assert.Equal(0, Program.Run(AppOptions.Parse(["--headless", "--frames", "120", "--data-dir", dir])));
            Assert.True(File.Exists(cache), "no launch fetched the remote configuration");
            // The writer spans all launches of the loop, the fetching one included, so this shows
            // that a fetched order is not applied in the launch that fetches it.
            Assert.DoesNotContain(fallback, first.ToString());

            var second = new StringWriter();
            Console.SetError(second);
            // Few frames are enough now: the order comes from the cache already on disk, so no
            // worker has to finish first.
            Assert.Equal(0, Program.Run(AppOptions.Parse(["--headless", "--frames", "5", "--data-dir", dir])));
            Assert.Contains(fallback, second.ToString());
            // Falling back must also leave a level list that is not empty.
            Assert.DoesNotContain("No Levels Found!", second.ToString());
        }
        finally
        {
            // Restored before the delete, so that a failing delete cannot leave later tests
            // writing to the captured console.
            Console.SetError(console);
            Directory.Delete(dir, true);
        }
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
