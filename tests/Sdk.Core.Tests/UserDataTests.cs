/*
 * Exercises the persistent key-value store against real files in a temporary directory. Launch
 * plays an application start on that directory, Save changes values in memory, EndFrame runs the
 * frame that writes them and waits for the writer, and a second Launch shows what survived on
 * disk. Some tests plant a file before launching, others read the written bytes directly or
 * through UserData.TryParse. The last class kills a separate writing process and checks the file
 * it leaves behind.
 */
using System.Text;
using System.Text.Json;
using com.movarta.sdk;
using Engine;
using Xunit;

namespace Sdk.Core.Tests;

/// <summary>
/// System.Text.Json skips public fields unless told otherwise, so the expected file text also shows
/// that the store writes fields.
/// </summary>
public sealed class UserDataRecord
{
    public string Name = "";
    public int Count;
    public double Ratio;
}

public sealed class UserDataTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests from seeing one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "userdata-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null before the first Launch and after Close, so EndFrame may only be called in between.
    /// </summary>
    private HeadlessHost? _host;

    private string FilePath => Path.Combine(_dir, UserData.FileName);

    /// <summary>
    /// The directory exists before a test body runs, which lets a test plant a file ahead of its
    /// first Launch.
    /// </summary>
    public UserDataTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The host has to be closed and its writers finished before the directory goes, or a late
        // write could collide with the deletion. A failed clean-up does not fail the test.
        Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A fresh launch of the SDK on the test's data directory.</summary>
    private HeadlessHost Launch()
    {
        // Ending the previous launch first means that the new one has to get its values from disk.
        // Tests that expect saved values to survive call EndFrame before this.
        Close();
        _host = SdkHost.Started(_dir);
        return _host;
    }

    private void Close()
    {
        // Waiting comes before disposal, so no writer of the old launch is still busy when the
        // next one reads the file.
        UserData.WaitForWrites();
        _host?.Dispose();
        _host = null;
    }

    private void EndFrame()
    {
        // The step only sets the write going; without the wait below, a test could read the file
        // before the writer is done.
        _host!.Step();
        UserData.WaitForWrites();
    }

    private string FileText()
    {
        byte[] b = File.ReadAllBytes(FilePath);
        // GetString does not strip a byte-order mark, so one would show up as an extra first
        // character in the compared text.
        return Encoding.Unicode.GetString(b);
    }

    [Fact]
    public void The_file_is_one_compact_utf16_json_object_and_values_come_back_as_their_kind()
    {
        Launch();
        UserData.Save("USER_CONSENT", true);
        UserData.Save("SDK_USER_SESSION_COUNT", 3);
        UserData.Save("big", 1L << 40);
        // A whole double keeps its .0 in the file. Written as 30 it would come back as a long, as
        // whole numbers do after a restart.
        UserData.Save("_lastSentEstLTV", 30.0);
        UserData.Save("f", 0.1f);
        UserData.Save("tiny", 1e-7);
        // JSON has no number for NaN, so it is stored as the text \"NaN\" and turned back when a
        // double is asked for.
        UserData.Save("nan", double.NaN);
        UserData.Save("USER_APP_WISE_UID", "é\"\n");
        UserData.Save("gaps", new[] { 1, 2, 4 });
        UserData.Save("rec", new UserDataRecord { Name = "r", Count = 2, Ratio = 1.0 });
        // A stored null still counts as a key: after the restart HasKey is true and Load gives
        // null, whereas a missing key makes the load without a default throw.
        UserData.Save("none", (string?)null);
        Assert.False(File.Exists(FilePath)); // written at the end of the frame, not at the save
        EndFrame();

        byte[] bytes = File.ReadAllBytes(FilePath);
        Assert.Equal(new byte[] { (byte)'{', 0, (byte)'"', 0 }, bytes[..4]); // no byte-order mark
        Assert.Equal(
            "{\"USER_CONSENT\":true,\"SDK_USER_SESSION_COUNT\":3,\"big\":1099511627776,\"_lastSentEstLTV\":30.0,\"f\":0.1,\"tiny\":1E-07," +
            "\"nan\":\"NaN\",\"USER_APP_WISE_UID\":\"\\u00E9\\u0022\\n\",\"gaps\":[1,2,4],\"rec\":{\"Name\":\"r\",\"Count\":2,\"Ratio\":1.0},\"none\":null}",
            Reorder(FileText(), ["USER_CONSENT", "SDK_USER_SESSION_COUNT", "big", "_lastSentEstLTV", "f", "tiny", "nan", "USER_APP_WISE_UID", "gaps", "rec", "none"]));

        Launch();
        Assert.Equal(3, UserData.Load("SDK_USER_SESSION_COUNT", -1));
        Assert.Equal(3L, UserData.Load("SDK_USER_SESSION_COUNT", -1L));
        Assert.Equal(30.0, UserData.Load("_lastSentEstLTV", -0.001));
        Assert.Equal(0.1f, UserData.Load("f", 0f));
        Assert.True(double.IsNaN(UserData.Load("nan", 0.0)));
        Assert.Equal("é\"\n", UserData.Load("USER_APP_WISE_UID", ""));
        Assert.Equal([1, 2, 4], UserData.Load<int[]>("gaps")!);
        // The requested type shapes the result, so the same stored array can be read as int[] or
        // as List<int>.
        Assert.Equal([1, 2, 4], UserData.Load<List<int>>("gaps", []));
        Assert.True(UserData.Load("USER_CONSENT", false));
        Assert.Null(UserData.Load<string>("none"));
        Assert.True(UserData.HasKey("none"));
        Assert.Null(UserData.Load<UserDataRecord>("rec")); // records survive only as JSON text: absent, logged
        Assert.Contains(_host!.Errors, e => e.Message.Contains("'rec'"));
        Assert.Throws<KeyNotFoundException>(() => UserData.Load<string>("missing"));
    }

    /// <summary>The file's object with its members in the given order (the writer's order is the map's).</summary>
    private static string Reorder(string json, string[] order)
    {
        using JsonDocument d = JsonDocument.Parse(json);
        // The raw text keeps each number as the file spells it, such as 30.0 or 1E-07; parsing and
        // printing it again could hide a difference.
        var members = d.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
        // Without the count check, a member missing from the given order would drop out of the
        // result unnoticed.
        Assert.Equal(order.Length, members.Count);
        return "{" + string.Join(",", order.Select(k => JsonSerializer.Serialize(k) + ":" + members[k])) + "}";
    }

    [Fact]
    public void Raw_kinds_after_a_restart_are_long_double_text_bool_and_json()
    {
        Launch();
        UserData.Save("i", 7);
        UserData.Save("d", 2.0);
        UserData.Save("obj", new UserDataRecord());
        EndFrame();
        Launch();
        // Asking for object skips conversion and shows the kind the parser chose. The 7 was saved
        // as an int but returns as a long, so code that unboxes a raw value to int would fail
        // after a restart.
        Assert.IsType<long>(UserData.Load<object>("i", null!));
        Assert.IsType<double>(UserData.Load<object>("d", null!));
        // The default JsonElement has the kind Undefined, so Object proves that the stored value
        // was found.
        Assert.Equal(JsonValueKind.Object, UserData.Load<JsonElement>("obj", default).ValueKind);
    }

    /// <summary>
    /// Columns are the stored value, the type asked for and the outcome, where an exception type
    /// marks a conversion that must fail. Halves round to the even neighbour: 2.5 gives 2 and 3.5
    /// gives 4. Text is not rounded on its way to int, so \"1.5\" fails there but converts to
    /// double.
    /// </summary>
    public static IEnumerable<object?[]> Conversions() =>
    [
        ["True", typeof(bool), true],
        ["false", typeof(bool), false],
        ["yes", typeof(bool), typeof(FormatException)],
        ["many", typeof(int), typeof(FormatException)],
        [2.5, typeof(int), 2],
        [3.5, typeof(int), 4],
        [1e10, typeof(int), typeof(OverflowException)],
        [5L, typeof(int), 5],
        [true, typeof(int), 1],
        [0L, typeof(bool), false],
        [2L, typeof(bool), true],
        ["12", typeof(int), 12],
        ["1.5", typeof(int), typeof(FormatException)],
        ["1.5", typeof(double), 1.5],
        [5L, typeof(string), "5"],
        [0.25, typeof(string), "0.25"],
        [true, typeof(string), "True"],
        [7L, typeof(double), 7.0],
        [300L, typeof(byte), typeof(OverflowException)],
    ];

    /// <summary>A value that does not convert (the failure named in the table) reads as absent: the default, with one error logged.</summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Typed_loads_convert_stored_values_in_the_invariant_culture(object stored, Type asked, object expected)
    {
        HeadlessHost h = Launch();
        UserData.Save("k", stored);
        // The type is known only at run time, so the generic Load is closed by reflection. Single
        // insists on exactly one generic overload with two parameters; adding another would make
        // this line throw for each row.
        var load = typeof(UserData).GetMethods().Single(m => m.Name == "Load" && m.IsGenericMethod && m.GetParameters().Length == 2).MakeGenericMethod(asked);
        // Mirrors what a caller would pass: the zero value for value types, and a non-null text
        // for string.
        object? dflt = asked.IsValueType ? Activator.CreateInstance(asked) : "";
        if (expected is Type failure)
        {
            Assert.Equal(dflt, load.Invoke(null, ["k", dflt]));
            // The second read of the same key must give the default again without logging a second
            // error.
            Assert.Equal(dflt, load.Invoke(null, ["k", dflt]));
            LogEntry error = Assert.Single(h.Errors);
            Assert.Contains("'k'", error.Message);
            Assert.Contains(failure == typeof(OverflowException) ? "large or too small" : "", error.Message);
        }
        else
        {
            Assert.Equal(expected, load.Invoke(null, ["k", dflt]));
            // Some rows expect just what the default would be, such as 0L read as bool. The empty
            // error list tells a real conversion from a fallback.
            Assert.Empty(h.Errors);
        }
    }

    [Fact]
    public void Wrongly_typed_values_in_the_file_read_as_absent_and_the_next_save_replaces_them()
    {
        // The JSON is well formed and only the kinds are wrong, so the failures belong to single
        // keys and show up at the load, not at start-up.
        File.WriteAllBytes(FilePath, Encoding.Unicode.GetBytes(
            "{\"USER_CONSENT\":\"yes\",\"SDK_USER_SESSION_COUNT\":\"many\",\"USER_APP_WISE_UID\":{\"id\":1},\"n\":null}"));
        HeadlessHost h = Launch();
        Assert.False(UserData.Load("USER_CONSENT", false));
        Assert.Equal(-1, UserData.Load("SDK_USER_SESSION_COUNT", -1));
        Assert.Equal("", UserData.Load("USER_APP_WISE_UID", ""));
        // This is the second failing read of the same key, now as another type. It adds no error,
        // which leaves four for the four keys.
        Assert.Null(UserData.Load<string[]>("USER_APP_WISE_UID"));
        Assert.Equal(7, UserData.Load("n", 7));
        Assert.Equal(4, h.Errors.Count); // one for each key, however often it is read
        Assert.Empty(Directory.GetFiles(_dir, UserData.FileName + ".corrupt-*")); // the file itself is fine

        UserData.Save("SDK_USER_SESSION_COUNT", 0);
        UserData.Save("USER_CONSENT", true);
        EndFrame();
        Launch();
        Assert.Equal(0, UserData.Load("SDK_USER_SESSION_COUNT", -1));
        Assert.True(UserData.Load("USER_CONSENT", false));
    }

    /// <summary>
    /// Columns are a label, the bytes to plant (null for no file), whether the file must be set
    /// aside, and the value then read for a. Where a file breaks off after a valid a, the expected
    /// value is still 0: a damaged file is refused as a whole, not read up to the damage.
    /// </summary>
    public static IEnumerable<object?[]> StartFiles() =>
    [
        ["missing", null, false, 0],
        ["empty", Array.Empty<byte>(), false, 0],
        ["null", Encoding.Unicode.GetBytes("null"), false, 0],
        ["utf16 with mark", (byte[])[.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("{\"a\":1}")], false, 1],
        ["utf8 with mark", (byte[])[.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"a\":1}")], false, 1],
        ["cut off", Encoding.Unicode.GetBytes("{\"a\":1,\"b\":\"hal"), true, 0],
        ["odd byte count", (byte[])[.. Encoding.Unicode.GetBytes("{\"a\":1}"), 0x20], true, 0],
        ["an array", Encoding.Unicode.GetBytes("[1,2]"), true, 0],
        ["garbage", new byte[] { 0x00, 0xD8, 0x41, 0x00 }, true, 0],
        ["lone surrogate in a value", Encoding.Unicode.GetBytes("{\"a\":1,\"b\":\"\\ud800\"}"), true, 0],
        ["lone surrogate in a key", Encoding.Unicode.GetBytes("{\"a\":1,\"\\udfff\":2}"), true, 0],
    ];

    [Theory]
    [MemberData(nameof(StartFiles))]
    public void Start_up_copes_with_every_kind_of_file_and_an_unreadable_one_is_kept_aside(string what, byte[]? content, bool corrupt, int a)
    {
        if (content != null) File.WriteAllBytes(FilePath, content);
        HeadlessHost h = Launch();
        Assert.Equal(a, UserData.Load("a", 0));
        string[] aside = Directory.GetFiles(_dir, UserData.FileName + ".corrupt-*");
        if (corrupt)
        {
            // The copy set aside has to match the planted bytes exactly, so nothing of the user's
            // data is lost by the refusal.
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains(h.Errors, e => e.Message.Contains("unreadable"));
        }
        else
        {
            Assert.Empty(aside);
            Assert.Empty(h.Errors);
        }
        // The store starts and goes on writing either way.
        UserData.Save("after", what);
        EndFrame();
        // This launch reads the file that the store has just written. A value accepted from a file
        // with a byte-order mark must have been carried over into it.
        Launch();
        Assert.Equal(what, UserData.Load("after", ""));
        Assert.Equal(a, UserData.Load("a", 0));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_store_saves_as_usual()
    {
        Directory.CreateDirectory(FilePath); // unreadable even for root
        HeadlessHost h = Launch();
        Assert.Contains(h.Errors, e => e.Message.Contains("cannot be read"));
        // What stood at the path was a directory, so the entry set aside is one too. Moving it
        // frees the path for the save below.
        Assert.Single(Directory.GetDirectories(_dir, UserData.FileName + ".corrupt-*"));
        UserData.Save("after", 1);
        EndFrame();
        Launch();
        Assert.Equal(1, UserData.Load("after", 0));
    }

    [Fact]
    public void Nothing_is_written_without_a_change_and_many_saves_in_a_frame_make_one_write()
    {
        HeadlessHost h = Launch();
        h.StepFrames(3);
        Assert.False(File.Exists(FilePath));
        UserData.Save("a", 1);
        UserData.Save("a", 2);
        UserData.Save("b", 3);
        EndFrame();
        Assert.Contains("\"a\":2", FileText());
        // Removing the file turns it into a probe: if a later frame wrote without a change, the
        // file would reappear.
        File.Delete(FilePath);
        h.StepFrames(5);
        UserData.WaitForWrites();
        Assert.False(File.Exists(FilePath)); // no change, no write
    }

    [Fact]
    public void Focus_loss_pause_and_quit_each_write_before_their_handler_returns()
    {
        HeadlessHost h = Launch();
        h.Step();
        var seen = new List<string>();
        // The listener reads the file while the event is being handled, so the list holds what was
        // on disk at that moment. A write put off until after the event would leave an older text
        // here, or no file to read.
        MovartaSDK.AddListener(MovartaEvent.Engine.OnApplicationFocusFalse, () => seen.Add(FileText()));
        MovartaSDK.AddListener(MovartaEvent.Engine.OnApplicationPauseTrue, () => seen.Add(FileText()));
        UserData.Save("step", "focus");
        h.World.PostFocus(false);
        h.World.Step(0f); // the focus change is relayed at the start of the frame, before any late-frame write
        UserData.Save("step", "pause");
        h.World.PostPause(true);
        h.World.Step(0f);
        Assert.Equal(2, seen.Count);
        Assert.Contains("\"step\":\"focus\"", seen[0]);
        Assert.Contains("\"step\":\"pause\"", seen[1]);

        UserData.Save("step", "quit");
        h.Quit(); // no frame ends after this
        Assert.Contains("\"step\":\"quit\"", FileText());
    }

    [Fact]
    public void Many_frames_with_writers_running_then_a_forced_save_leave_exactly_the_final_state()
    {
        HeadlessHost h = Launch();
        // The fixed seed repeats the same keys on each run. With 100 possible keys of about 2000
        // characters at two bytes each, the file grows to some 400 KB, which gives writers time to
        // overlap with later frames.
        var rng = new System.Random(5);
        string pad = new('x', 2000);
        for (int frame = 0; frame < 200; frame++)
        {
            for (int k = 0; k < 20; k++) UserData.Save("k" + rng.Next(100), pad + frame);
            UserData.Save("frame", frame);
            UserData.Save("ratio", frame / 3.0);
            // Nothing waits for the writers here, so the forced save below may meet some that are
            // still at work.
            h.Step();
        }
        UserData.ForceSyncSaveData();
        // The text is taken right after the forced save and compared once the writers have
        // finished; an older state landing late would change it.
        string onDisk = FileText();
        UserData.WaitForWrites();
        Assert.Equal(onDisk, FileText()); // no older writer landed after the forced save

        var loaded = new Dictionary<string, object?>();
        // Parsing the bytes directly leaves the running store untouched, so disk and memory can be
        // compared key by key.
        Assert.True(UserData.TryParse(File.ReadAllBytes(FilePath), loaded, out _));
        Assert.Equal(199L, loaded["frame"]);
        // The division has no finite decimal form, so equality shows that the written digits bring
        // back the very same double.
        Assert.Equal(199 / 3.0, loaded["ratio"]);
        foreach (var kv in loaded.Where(kv => kv.Key.StartsWith('k'))) Assert.Equal(UserData.Load(kv.Key, ""), kv.Value);
        Assert.Equal(loaded.Count, loaded.Keys.Count(UserData.HasKey));
    }

    [Fact]
    public void Change_callbacks_see_each_save_and_a_failing_one_still_leaves_the_value_written()
    {
        HeadlessHost h = Launch();
        var seen = new List<object?>();
        Action<object?> rec = seen.Add;
        UserData.AddAlteringCallback("TL_estLTV_ALL", rec);
        UserData.AddAlteringCallback("TL_estLTV_ALL", _ => throw new InvalidOperationException("callback broke"));
        UserData.AddAlteringCallback("TL_estLTV_ALL", rec);
        // Callbacks run in the order they were added, and the exception reaches the caller of
        // Save. The value is already in the store by then, which is why the next frame still
        // writes 0.5.
        Assert.Throws<InvalidOperationException>(() => UserData.Save("TL_estLTV_ALL", 0.5));
        Assert.Equal([0.5], seen); // the failure skipped the third callback
        EndFrame();
        Assert.Contains("\"TL_estLTV_ALL\":0.5", FileText());

        // Of the two registrations of rec the first goes, leaving the throwing callback in front.
        // Had the last one gone, rec would run before the exception and seen would hold two
        // values. A key without callbacks is accepted quietly.
        UserData.RemoveAlteringCallback("TL_estLTV_ALL", rec);
        UserData.RemoveAlteringCallback("nobody", rec);
        Assert.Throws<InvalidOperationException>(() => UserData.Save("TL_estLTV_ALL", 0.75));
        Assert.Single(seen); // the first registration went, the throwing one still runs first
    }

    [Fact]
    public void Deleting_the_user_data_sticks_through_later_saves_and_the_quit()
    {
        // An earlier unreadable copy kept aside and a leftover temporary file go with it.
        File.WriteAllBytes(FilePath, Encoding.Unicode.GetBytes("{\"USER_APP_WISE_UID\":\"abc"));
        File.WriteAllText(FilePath + ".tmp", "half");
        HeadlessHost h = Launch();
        Assert.Single(Directory.GetFiles(_dir, UserData.FileName + ".corrupt-*"));
        PlayerPrefs.SetInt("__SCORESAVEKEY__", 50);
        UserData.Save("USER_CONSENT", true);
        EndFrame();
        UserData.Save("USER_CONSENT", false); // a write is pending at the end of this frame
        // Besides the files, this clears the preference store and requests a quit. The write
        // pending from the line above must not bring the file back.
        UserData.DeleteUserData();
        Assert.False(File.Exists(FilePath));
        Assert.False(PlayerPrefs.HasKey("__SCORESAVEKEY__"));
        Assert.True(h.World.QuitRequested);

        // A save, the end of a frame, a loss of focus and a quit are the moments that normally
        // lead to a write. After the deletion none of them may create a file.
        UserData.Save("late", 1);
        EndFrame();
        h.SetFocus(false);
        h.Quit();
        UserData.WaitForWrites();
        // The pattern covers the data file, the copy set aside and the temporary file alike.
        Assert.Empty(Directory.GetFileSystemEntries(_dir, UserData.FileName + "*"));
    }

    [Fact]
    public void Taking_over_from_the_preference_store_never_overwrites_with_a_default()
    {
        Launch();
        PlayerPrefs.SetInt("IPLocation_Count", 9);
        PlayerPrefs.SetString("IPLocation_UserLocation", "DE");
        UserData.Save("kept", 4);
        Assert.Equal(9, UserData.Load("IPLocation_Count", 0, tryPlayerPrefsFirst: true));
        Assert.Equal("DE", UserData.Load("IPLocation_UserLocation", "NOT-SET", true));
        Assert.Equal(4, UserData.Load("kept", -1, true));     // the preference store lacks it: the stored value stays
        Assert.Equal(4, UserData.Load("kept", -1, false));
        // Neither store has the key, so the caller's default is returned but not saved; HasKey
        // stays false.
        Assert.Equal(1.5f, UserData.Load("absent", 1.5f, true));
        Assert.False(UserData.HasKey("absent"));

        PlayerPrefs.SetInt("IPLocation_Count", 10);
        Assert.Equal(9, UserData.Load("IPLocation_Count", 0, true)); // taken over once a run
        EndFrame();
        Launch();
        // Read without the preference flag, the 9 can only come from the file, so taking a value
        // over also saves it.
        Assert.Equal(9, UserData.Load("IPLocation_Count", 0));
        Assert.Equal(4, UserData.Load("kept", 0));
    }

    [Fact]
    public void Write_failures_are_logged_without_ending_the_process_and_a_later_write_succeeds()
    {
        HeadlessHost h = Launch();
        // The directory is created after the launch, because start-up would otherwise move it
        // aside and leave the path free.
        Directory.CreateDirectory(Path.Combine(FilePath, "in the way")); // the new file cannot replace a directory
        var loop = new List<object> { "a" };
        // The list contains itself, so it has no finite JSON form. The entry is left out of the
        // file while the other values are still written.
        loop.Add(loop);
        UserData.Save("loop", loop);
        UserData.Save("ok", 1);
        EndFrame();
        Assert.Contains(h.Errors, e => e.Message.Contains("could not write"));
        Assert.False(File.Exists(FilePath));

        Directory.Delete(FilePath, recursive: true);
        UserData.Save("ok", 2);
        EndFrame();
        // A second successful write meets the same unwritable entry again, which is what the
        // single error asserted below depends on.
        UserData.Save("ok", 3);
        EndFrame();
        Assert.Contains("\"ok\":3", FileText());
        Assert.DoesNotContain("loop", FileText());
        Assert.Single(h.Errors, e => e.Message.Contains("'loop'")); // reported once, not every write
    }
}

public sealed class UserDataKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "userdata-kill-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A directory that was never created is covered as well, since DirectoryNotFoundException is
    /// an IOException.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Kill_at_random_moments_always_leaves_a_complete_earlier_save()
    {
        var rng = new System.Random(1106);
        for (int round = 0; round < 32; round++)
        {
            string dir = Path.Combine(_dir, "kill" + round);
            // The upper bound is exclusive, giving 1 to 59 lines. The seed fixes these counts, but
            // where the kill falls within a write still depends on timing.
            int killAfter = rng.Next(1, 60);
            using (var child = TestSupport.ChildProcess.Start("userdata", dir))
            {
                // At least one line is read before the kill, and from then on the file is expected
                // to exist: the read below has no fallback.
                child.ReadLines(killAfter);
                child.Kill();
            }
            var values = new Dictionary<string, object?>();
            byte[] bytes = File.ReadAllBytes(Path.Combine(dir, UserData.FileName));
            // No world runs in this process; the static parser works on the bytes alone. A file
            // cut short by the kill would be refused here with its reason.
            Assert.True(UserData.TryParse(bytes, values, out string? why), $"round {round}: {why}");
            long n = Assert.IsType<long>(values["n"]);
            Assert.True(n >= 1, $"round {round}");
            // Every value of the file comes from the same save.
            Assert.EndsWith(n.ToString(System.Globalization.CultureInfo.InvariantCulture), (string)values["payload"]!);
            // The values are derived from n, so a mixture of two saves would disagree. For n = 7
            // the half is 3.5 and even is false; for n = 8 the half must still be a double, which
            // needs 4.0 in the file.
            Assert.Equal(n / 2.0, Assert.IsType<double>(values["half"]));
            Assert.Equal(n % 2 == 0, values["even"]);
        }
    }
}
