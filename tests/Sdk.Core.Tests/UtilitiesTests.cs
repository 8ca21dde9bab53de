/*
 * Checks the SDK's small static helpers for strings, dictionaries, arrays, screen units,
 * reflection, JSON and CSV by calling them with literal input and comparing exact results. Most
 * calls are pure. The exceptions need a running engine host: the CSV reader logs its refusals
 * there, and the screen and product values are read from it. xUnit builds a new instance of the
 * class for each test case, so every case starts with a fresh host and an empty error log.
 */
using com.movarta.sdk.Utilities;
using com.movarta.sdk.Utilities.Structures;
using Engine;
using Xunit;

namespace Sdk.Core.Tests;

public sealed class UtilitiesTests : IDisposable
{
    /// <summary>
    /// Kept as a field because the CSV test reads the errors logged on it. Dispose ends it after
    /// each case.
    /// </summary>
    private readonly HeadlessHost _host = SdkHost.Bare();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("1.0", "1", true, false)]
    [InlineData("1", "1.0", false, true)]
    [InlineData("1.2.3", "1.2.3", true, true)]
    [InlineData("1.10", "1.9", true, false)]
    [InlineData("2", "10.1", false, true)]
    [InlineData("1.2", "1.3.0", false, true)]
    public void Versions_compare_part_by_part_and_then_by_part_count(string a, string b, bool ge, bool le)
    {
        // Parts compare as numbers, so 1.10 beats 1.9 (10 > 9). When all shared parts are equal
        // the longer version wins, so 1.0 counts as greater than 1 and the two are not equal.
        Assert.Equal(ge, StringUtilities.IsVersionGreaterThanOrEqual(a, b));
        Assert.Equal(le, StringUtilities.IsVersionLessThanOrEqual(a, b));
    }

    /// <summary>
    /// The bad part sits at a position the other version does not have, and it is parsed all the
    /// same.
    /// </summary>
    [Fact]
    public void A_version_part_that_is_no_number_fails()
        => Assert.Throws<FormatException>(() => StringUtilities.IsVersionGreaterThanOrEqual("1.x", "1"));

    [Fact]
    public void Scrambling_and_folding_stay_between_A_and_z_with_the_given_lengths()
    {
        string s = StringUtilities.ScrambleBy("user@host-1234", "com.movarta.beachminigames");
        Assert.Equal(14, s.Length);
        Assert.All(s, c => Assert.InRange(c, 'A', 'z'));
        // One output character is the sum of a text and a key character, taken modulo 58 and added
        // to 'A'. Here 97 + 98 = 195, 195 % 58 = 21, and 65 + 21 gives 'V'. The remainder runs
        // from 0 to 57, which is exactly 'A' to 'z', including the six signs between 'Z' and 'a'.
        Assert.Equal((char)(('a' + 'b') % 58 + 'A'), StringUtilities.ScrambleBy("a", "bc")[0]);
        Assert.Equal(StringUtilities.ScrambleBy("abcabc", "xy"), StringUtilities.ScrambleBy("abcabc", "xy"));

        string long64 = new string('q', 64);
        // Text that already has the wanted length comes back as the same instance, not blended.
        Assert.Same(long64, StringUtilities.ShrinkWithBlending(long64, 64));
        // Fourteen characters ten times over make 140, so the text wraps past the 64 positions
        // more than once.
        string folded = StringUtilities.ShrinkWithBlending(string.Concat(Enumerable.Repeat(s, 10)), 64);
        Assert.Equal(64, folded.Length);
        Assert.All(folded, c => Assert.InRange(c, 'A', 'z'));
        // abcd to 2: position 0 takes c, position 1 takes d.
        Assert.Equal(new string([(char)(('a' + 'c') % 58 + 'A'), (char)(('b' + 'd') % 58 + 'A')]), StringUtilities.ShrinkWithBlending("abcd", 2));

        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtilities.ShrinkWithBlending("abc", 0));
        Assert.Throws<ArgumentException>(() => StringUtilities.ScrambleBy("abc", ""));
    }

    [Fact]
    public void Replacing_characters_in_a_range_excludes_both_bounds()
    {
        string src = new([(char)10, (char)11, (char)12, 'Z', '[', '_', '`', 'a']);
        Assert.Equal(new string([(char)10, 'X', (char)12, 'Z', '[', '_', '`', 'a']), StringUtilities.DoForAllCharsInRange(src, 10, 12, _ => 'X'));
        // The bounds 90 and 97 are 'Z' and 'a' themselves, so just the signs between them change.
        Assert.Equal("Zxxxa", StringUtilities.DoForAllCharsInRange("Z[_`a", 90, 97, _ => 'x'));
    }

    [Fact]
    public void Dictionaries_merge_with_a_conflict_mode_and_subsets_keep_the_asked_order()
    {
        var dest = new Dictionary<string, int> { ["a"] = 1 };
        // SKIP concerns conflicting keys alone: "a" keeps 1, while the new key "b" is still added.
        DictionaryUtilities.AddRange(dest, new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 }, DictionaryUtilities.ConflictMode.SKIP);
        Assert.Equal(1, dest["a"]);
        DictionaryUtilities.AddRange(dest, new Dictionary<string, int> { ["a"] = 2 }, DictionaryUtilities.ConflictMode.OVERWRITE);
        Assert.Equal(2, dest["a"]);

        // The unknown key "zz" is left out without an error, but a key asked for twice throws.
        var sub = DictionaryUtilities.GetSubDictionary(dest, ["b", "zz", "a"]);
        Assert.Equal(["b", "a"], sub.Keys);
        Assert.Throws<ArgumentException>(() => DictionaryUtilities.GetSubDictionary(dest, ["a", "a"]));

        // The first argument of the merge function is the value from the second dictionary: for
        // "y" that gives 10 - 2 = 8. Keys found on one side are copied without calling it.
        var merged = DictionaryUtilities.MergeDictionariesIntoNewOne(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 },
            new Dictionary<string, int> { ["y"] = 10, ["z"] = 3 }, (v2, v1) => v2 - v1);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 8, ["z"] = 3 }, merged);
        var keyed = DictionaryUtilities.MergeDictionariesIntoNewOne(new Dictionary<string, int> { ["y"] = 2 },
            new Dictionary<string, int> { ["y"] = 10 }, (k, v2, v1) => k.Length * 100 + v2 + v1);
        Assert.Equal(112, keyed["y"]);

        Assert.Equal("a,b", DictionaryUtilities.LogKeys(dest));
        Assert.Equal("a : 2\nb : 3\n", DictionaryUtilities.ToPairedString(dest));
        // The first occurrence decides the place: 3, 1 and 2 come from the first array, and 5 is
        // all the second one adds.
        Assert.Equal([3, 1, 2, 5], ArrayUtilities.MergeDistinctAsNew([3, 1, 3, 2], [2, 5, 1]));
    }

    [Fact]
    public void Small_helpers_give_density_pixels_versions_json_and_boxes()
    {
        // A window 864 px wide is reported as a phone of 320 dpi.
        using (HeadlessHost.Create(new HostOptions { ScreenWidth = 864 }))
            Assert.Equal(100f, ScreenSizeUtils.DPToPixels(50f), 3);
        Application.SetProduct("Game", "Maker", "com.maker.game", "1.0.0");
        Assert.Equal("1.0.0", NativeUtilities.AppVersion);
        Assert.Equal("10000", NativeUtilities.BuildNumber);
        Assert.Equal("{\"Name\":\"a\",\"Count\":1,\"Ratio\":0.5}", SerializingUtility.ToJson(new UserDataRecord { Name = "a", Count = 1, Ratio = 0.5 }));
        Assert.Equal(["Name", "Count", "Ratio"], ReflectionUtilities.GetFields(new UserDataRecord()).Select(f => f.Name));

        // The box converts to and from int implicitly, so box + 1 is plain int arithmetic and Set
        // puts the 6 back into the same box.
        AsRefWrapped<int> box = 5;
        box.Set(box + 1);
        int v = box;
        Assert.Equal(6, v);
    }

    [Fact]
    public void The_csv_reader_keys_rows_by_their_key_id_and_logs_bad_tables()
    {
        // The text mixes all three line endings, and its second row has an empty key, which drops
        // the row.
        var t = CSVParser.ParseAsCSV("Key Id,EN,DE\r\nhello,Hello,Hallo\n,skipped,x\rbye,Bye,Tschüss\n")!;
        Assert.Equal(["hello", "bye"], t.Keys);
        Assert.Equal("Tschüss", t["bye"]["DE"]);
        Assert.Equal("hello", t["hello"]["Key Id"]);

        // Empty content gives null, while a refused header gives an empty table. A header of Key
        // Id and a single other column is refused too, with the same message.
        Assert.Null(CSVParser.ParseAsCSV(""));
        Assert.Empty(CSVParser.ParseAsCSV("Name,EN,DE\na,b,c")!);
        Assert.Empty(CSVParser.ParseAsCSV("Key Id,EN\na,b")!);
        Assert.Equal(["Parse CSV Content failed! Content can not be empty!", "Missing Headers! Be sure Key Id header exist", "Missing Headers! Be sure Key Id header exist"],
            _host.Errors.Select(e => e.Message));

        // Faults in the rows throw instead of being logged: first a row with too few cells, then a
        // repeated key.
        Assert.Throws<FormatException>(() => CSVParser.ParseAsCSV("Key Id,EN,DE\na,b"));
        Assert.Throws<ArgumentException>(() => CSVParser.ParseAsCSV("Key Id,EN,DE\na,b,c\na,d,e"));
    }
}
