/*
 * Checks how a preference store behaves on a real temporary folder, and then how the data folder
 * is chosen. Storage tests write through a store, either one owned by a headless host or one built
 * directly, then open a second store on the same folder to see what reached disk. Tests of damaged
 * or oversized files plant the bytes first, because a store reads its file while being
 * constructed. Failures are provoked by blocking the temporary file's path or by passing in
 * delegates that throw. The data folder tests touch no disk and only compare resolved paths.
 */
using System.Text;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so no case sees files left
/// by another.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The file the store itself reads and writes. Tests plant content here before opening a store,
    /// or check here that nothing has been written yet.
    /// </summary>
    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    public StoreTests() => Directory.CreateDirectory(_folder);
    /// <summary>
    /// Has to be recursive: tests leave set-aside copies and temporary files behind. Hosts declared
    /// with "using" inside a test are already disposed by the time this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private HeadlessHost Host() => new(_ => { }, dataFolder: _folder);

    /// <summary>
    /// Builds a separate store that loads from the folder, so it sees only what was written and not
    /// values still held in another store's memory. Pass a log to inspect what loading reported.
    /// </summary>
    private PreferenceStore Reopen(GameLog? log = null) => new(log ?? new GameLog(), _folder);

    [Fact]
    public void Values_survive_a_restart_on_the_same_folder()
    {
        // The block disposes the first host before the second opens the folder, as a real restart
        // would.
        using (var run = Host())
        {
            var s = run.Engine.Store;
            s.SetInt("Coins", -2_147_483_648);
            s.SetInt("CurrentCar", int.MaxValue);
            s.SetFloat("Sfx", 0.1f);
            s.SetFloat("Tiny", float.Epsilon);
            // JSON has no number literal for NaN or the infinities, so these two values fail if
            // floats are written as plain numbers.
            s.SetFloat("Odd", float.NaN);
            s.SetFloat("Far", float.NegativeInfinity);
            s.SetString("InventoryData", "{\"a\":[1,2]}\n\"quoted\" ’ é");
            s.SetString("Empty", "");
            s.SetInt("Gone", 1);
            s.DeleteKey("Gone");
            run.Step();
        }

        using var again = Host();
        var r = again.Engine.Store;
        Assert.Equal(int.MinValue, r.GetInt("Coins"));
        Assert.Equal(int.MaxValue, r.GetInt("CurrentCar"));
        Assert.Equal(0.1f, r.GetFloat("Sfx"));
        Assert.Equal(float.Epsilon, r.GetFloat("Tiny"));
        Assert.True(float.IsNaN(r.GetFloat("Odd")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("Far"));
        Assert.Equal("{\"a\":[1,2]}\n\"quoted\" ’ é", r.GetString("InventoryData"));
        Assert.True(r.HasKey("Empty"));
        Assert.False(r.HasKey("Gone"));
        // Nine keys were set and "Gone" was deleted, which leaves eight.
        Assert.Equal(8, r.Count);
        Assert.Empty(again.Log.Errors);
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_fallback()
    {
        var s = new PreferenceStore(new GameLog());
        s.SetFloat("Sfx", 0.5f);
        s.SetInt("Coins", 5);
        Assert.Equal(-1, s.GetInt("Sfx", -1));
        Assert.Equal(2f, s.GetFloat("Coins", 2f));
        Assert.Equal("none", s.GetString("Coins", "none"));
        // A key has one kind at a time: storing text under "Coins" displaces the int 5, so GetInt
        // then falls back to 0.
        s.SetString("Coins", "x");
        Assert.Equal(0, s.GetInt("Coins"));
    }

    [Fact]
    public void Changes_in_a_frame_reach_disk_at_its_end_in_one_write()
    {
        using var run = Host();
        var store = run.Engine.Store;
        // A hundred changes, the last one storing 99, only mark the store as changed. The file
        // must not exist until the step ends the frame, and then SaveCount rises by one, not by a
        // hundred.
        for (int i = 0; i < 100; i++) store.SetInt("TotalGrownPlants", i);
        store.SetString("DayCounter", "3");
        Assert.False(File.Exists(FilePath));

        run.Step();
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(99, Reopen().GetInt("TotalGrownPlants"));

        run.Step(10);
        store.SetInt("TotalGrownPlants", 99);   // same value: nothing to write
        run.Step();
        Assert.Equal(1, store.SaveCount);

        // Clearing counts as a change, so the next frame end writes again and the old values do
        // not come back on reopening.
        store.DeleteAll();
        run.Step();
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(0, Reopen().Count);
    }

    [Fact]
    public void An_explicit_save_writes_at_once()
    {
        using var run = Host();
        run.Engine.Store.SetInt("Coins", 40);
        Assert.True(run.Engine.Store.Save());
        Assert.Equal(40, Reopen().GetInt("Coins"));
    }

    [Fact]
    public void Saves_asked_for_while_held_are_written_once_when_the_last_hold_ends()
    {
        using var run = Host();
        var store = run.Engine.Store;
        using (store.HoldSaves())
        {
            store.SetInt("Coins", 150);
            store.Save();
            using (store.HoldSaves())
            {
                store.SetString("InventoryData", "{}");
                store.Save();
            }
            // The inner hold ending must not write the half done so far.
            Assert.False(File.Exists(FilePath));
        }
        // Two saves were requested inside the holds, yet one write happens, when the outer hold is
        // disposed. It carries both values, so coins and inventory cannot reach disk out of step.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(150, Reopen().GetInt("Coins"));
        Assert.Equal("{}", Reopen().GetString("InventoryData"));

        using (store.HoldSaves()) store.SetInt("Coins", 100);
        Assert.Equal(1, store.SaveCount); // nothing asked for a save: the frame's end writes it
    }

    /// <summary>
    /// Each row pairs a label, shown if the count check fails, with the bytes to plant. They range
    /// from broken syntax to valid JSON of the wrong shape, and 99999999999 is past int.MaxValue
    /// (2147483647). The bad UTF-8 row swaps '#' for 0xFF after encoding, since that byte never
    /// occurs in valid UTF-8 and no C# string would encode to it.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "not json", Encoding.UTF8.GetBytes("Coins=5") },
        { "empty file", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Coins\":5") },
        { "top level array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "section not an object", Encoding.UTF8.GetBytes("{\"ints\":[1]}") },
        { "text where an int belongs", Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":\"five\"}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":99999999999}}") },
        { "bad utf-8 in a text", Encoding.UTF8.GetBytes("{\"texts\":{\"Name\":\"#\"}}").Select(b => b == (byte)'#' ? (byte)0xFF : b).ToArray() },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "float text not a number", Encoding.UTF8.GetBytes("{\"floats\":{\"Sfx\":\"loud\"}}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_reported_and_play_starts_empty(string why, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var log = new GameLog();

        var store = Reopen(log);

        Assert.True(store.Count == 0, why);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".corrupt-*"));
        // The suffix is eight digits, 'T', six digits and 'Z'. The '$' also rules out any extra
        // ending when the name is not already taken.
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(aside, log.Errors.Single().Text);

        // Once the bad file is out of the way, the store must be usable and able to save under the
        // normal name.
        store.SetInt("Coins", 10);
        Assert.True(store.Save());
        Assert.Equal(10, Reopen().GetInt("Coins"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_is_never_overwritten_and_saving_says_it_fails()
    {
        File.WriteAllText(FilePath, "{ \"ints\": { \"Coins\": 41");
        var log = new GameLog();
        // The third argument stands in for the file move and always throws, so the damaged file
        // has to stay where it is.
        var store = new PreferenceStore(log, _folder, static (_, _) => throw new IOException("read-only folder"));
        Assert.Equal(0, store.Count);

        store.SetInt("Coins", 10);
        Assert.False(store.Save());
        // The frame-end path must respect the same refusal as an explicit save, leaving the
        // damaged text untouched.
        store.FlushIfDirty();
        Assert.True(store.SavesFailing);
        Assert.Equal("{ \"ints\": { \"Coins\": 41", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Each_save_holds_only_what_the_store_holds_then_after_a_bigger_one_and_after_a_failed_one()
    {
        var store = Reopen();
        // A large save followed by a tiny one would expose leftover bytes if a buffer or file kept
        // its earlier length.
        store.SetString("InventoryData", new string('x', 50_000));
        store.SetInt("Coins", 7);
        Assert.True(store.Save());
        store.DeleteKey("InventoryData");
        Assert.True(store.Save());
        var again = Reopen();
        Assert.Equal(1, again.Count);
        Assert.Equal(7, again.GetInt("Coins"));
        Assert.DoesNotContain("xxx", File.ReadAllText(FilePath));

        // A directory at the temporary file's path makes creating that file fail. Removing it lets
        // the next save through, which must hold 9 alone and nothing from the failed attempt.
        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetInt("Coins", 8);
        Assert.False(store.Save());
        Directory.Delete(FilePath + ".tmp");
        store.SetInt("Coins", 9);
        Assert.True(store.Save());
        Assert.Equal(9, Reopen().GetInt("Coins"));
        Assert.Equal(1, Reopen().Count);
    }

    [Fact]
    public void A_failed_save_is_reported_until_one_works_again()
    {
        var store = Reopen();
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.False(store.SavesFailing);
        Directory.CreateDirectory(FilePath + ".tmp"); // the write has nowhere to go
        store.SetInt("Coins", 2);
        Assert.False(store.Save());
        Assert.True(store.SavesFailing);
        Assert.NotNull(store.SaveProblem);
        Directory.Delete(FilePath + ".tmp");
        // No value is set between the failure and this call, so the 2 read back shows that the
        // failed save did not drop the pending change.
        Assert.True(store.Save());
        Assert.False(store.SavesFailing);
        Assert.Equal(2, Reopen().GetInt("Coins"));
    }

    [Fact]
    public void A_record_past_a_sane_size_is_left_out_and_the_whole_file_kept_aside()
    {
        // One character over the limit, the smallest text that must be left out.
        var huge = new string('x', PreferenceStore.MaxTextLength + 1);
        File.WriteAllText(FilePath, "{\"ints\":{\"Coins\":70},\"texts\":{\"InventoryData\":\"" + huge + "\",\"VanState\":\"ok\"}}");
        var original = File.ReadAllBytes(FilePath);
        var log = new GameLog();

        var store = Reopen(log);

        Assert.Equal((70, "ok", false), (store.GetInt("Coins"), store.GetString("VanState"), store.HasKey("InventoryData")));
        var copy = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".oversized-*"));
        Assert.Equal(original, File.ReadAllBytes(copy));
        Assert.Contains("InventoryData", Assert.Single(log.Errors).Text);
        // Nothing was set after loading, yet this save must replace the big file with one holding
        // just the surviving records. The full content remains in the oversized copy.
        Assert.True(store.Save());
        Assert.True(new FileInfo(FilePath).Length < 1000);
    }

    [Fact]
    public void A_file_too_big_to_read_whole_keeps_its_other_records_and_leaves_the_huge_one_out()
    {
        using (var f = new FileStream(FilePath, FileMode.Create))
        {
            // "Esc" decodes to a"b\ and sits before the huge text, while "VanState" follows it.
            // Reading must therefore handle escaped quotes and find the true end of the huge
            // string.
            f.Write("{\"ints\":{\"Coins\":70},\"texts\":{\"Esc\":\"a\\\"b\\\\\",\"InventoryData\":\""u8);
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            // Writes 1 MiB blocks until the filler alone exceeds MaxFileBytes, without building
            // the whole text in memory.
            for (long n = 0; n <= PreferenceStore.MaxFileBytes; n += block.Length) f.Write(block);
            f.Write("\",\"VanState\":\"ok\"}}"u8);
        }
        var log = new GameLog();

        var store = Reopen(log);

        Assert.Equal((70, "ok", "a\"b\\", false), (store.GetInt("Coins"), store.GetString("VanState"), store.GetString("Esc"), store.HasKey("InventoryData")));
        Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".oversized-*"));
        Assert.Contains("InventoryData", Assert.Single(log.Errors).Text);
    }

    [Fact]
    public void A_record_a_reader_cannot_use_is_kept_under_its_own_key()
    {
        var log = new GameLog();
        var store = Reopen(log);
        store.SetString("InventoryData", "{ not json");
        // Occupies the first name SetAside would pick, forcing it on to the "-2" suffix instead of
        // overwriting the earlier record.
        store.SetString("InventoryData.unreadable", "an earlier one");

        var aside = store.SetAside("InventoryData", "does not decode");

        Assert.Equal("InventoryData.unreadable-2", aside);
        Assert.False(store.HasKey("InventoryData"));
        Assert.Equal(("{ not json", "an earlier one"), (store.GetString(aside), store.GetString("InventoryData.unreadable")));
        Assert.Contains(aside, Assert.Single(log.Entries).Text);
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(FilePath, "first {");
        Reopen();
        File.WriteAllText(FilePath, "second {");
        Reopen();
        // Both files are set aside in quick succession, so their time stamps usually match and the
        // names must still differ. Sorting is needed because GetFiles promises no order.
        var kept = Directory.GetFiles(_folder, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "first {", "second {" }, kept);
    }

    [Fact]
    public void A_write_cut_off_before_the_replace_leaves_the_previous_file()
    {
        var log = new GameLog();
        var store = new PreferenceStore(log, _folder);
        store.SetInt("Coins", 100);
        Assert.True(store.Save());

        store.SetInt("Coins", 5);
        store.SetString("InventoryData", new string('x', 10_000));
        // The hook receives the temporary file's path after it is written and before it replaces
        // the real one. Throwing here makes Save return false and log the exception's message.
        store.BeforeReplace = tmp =>
        {
            // The process dies here: the new file is half written and never renamed.
            var bytes = File.ReadAllBytes(tmp);
            File.WriteAllBytes(tmp, bytes[..(bytes.Length / 2)]);
            throw new IOException("power cut");
        };
        Assert.False(store.Save());
        Assert.True(log.Contains("power cut", LogLevel.Error));

        // A fresh log keeps the expected save error out of the check that reopening reports
        // nothing.
        var restarted = new GameLog();
        var reread = new PreferenceStore(restarted, _folder);
        Assert.Equal(100, reread.GetInt("Coins"));
        Assert.False(reread.HasKey("InventoryData"));
        Assert.Empty(restarted.Errors);

        // The next save goes through over the leftover temporary file.
        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(5, Reopen().GetInt("Coins"));
    }
}

/// <summary>
/// Resolve takes the variable lookup and the home folder as arguments, so these cases never depend
/// on the machine's real environment.
/// </summary>
public class DataFolderTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home");

    /// <summary>
    /// Columns are command line, environment variable, XDG folder and expected result. Blank values
    /// count as unset, and a relative XDG path is skipped in favour of home. The first two are used
    /// as given, while the XDG and home choices gain a "quorvane" subfolder.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData("  ", "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/quorvane")]
    [InlineData(null, "", "/xdg", "/xdg/quorvane")]
    [InlineData(null, null, "relative/xdg", "HOME/.local/share/quorvane")]
    [InlineData(null, null, null, "HOME/.local/share/quorvane")]
    public void Command_line_beats_environment_beats_xdg_beats_home(string? cli, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg };
        var got = DataFolder.Resolve(cli, k => vars.GetValueOrDefault(k), Home);
        // Attribute arguments must be constants, so the rows write HOME where the computed
        // temporary path belongs.
        Assert.Equal(expected.Replace("HOME", Home), got);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        // Unlike a relative XDG path, a relative command-line value is kept and resolved against
        // the current directory.
        var got = DataFolder.Resolve("saves", _ => null, Home);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), got);
    }
}
