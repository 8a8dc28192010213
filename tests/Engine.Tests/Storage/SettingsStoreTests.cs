/*
 * Tests the settings store mainly through its file: one store sets values and flushes, then a new
 * store on the same path reads them, so the result can only come from disk. A flush writes a
 * temporary file and then replaces the real one, and the BeforeReplace hook runs between the two,
 * which lets tests fail or kill the write at that point. Other tests write damaged content by hand
 * and expect either the whole file moved aside or a single entry dropped. Logged messages are read
 * back through TestWorld.
 */
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Storage;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.StorageTests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the frame test starts this world; the others use just its data folder.
    /// </summary>
    private readonly TestWorld _world = new();

    /// <summary>
    /// Tests write the settings file directly, and File.WriteAllText fails when the folder does not
    /// exist.
    /// </summary>
    public SettingsStoreTests() => Directory.CreateDirectory(_world.DataFolder);

    public void Dispose() => _world.Dispose();

    private string SettingsPath => Path.Combine(_world.DataFolder, "settings.json");

    [Fact]
    public void TypedValuesSurviveANewStore()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("coins", 42);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "퀴카 ü \"quoted\"");
        // Set and deleted before the flush, so the key must not reach the file.
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();

        var reopened = new SettingsStore(SettingsPath);

        Assert.Equal(42, reopened.GetInt("coins"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal("퀴카 ü \"quoted\"", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        // Loading values does not count as a change to be written.
        Assert.False(reopened.IsDirty);
        // A getter of another type yields the caller's default instead of converting: volume is
        // stored as a float and coins as an int.
        Assert.Equal(-1, reopened.GetInt("volume", -1));
        Assert.Equal("none", reopened.GetString("coins", "none"));
        Assert.Equal(2f, reopened.GetFloat("missing", 2f));
    }

    [Fact]
    public void ValuesWrittenInAFrameAreOnDiskAfterThatFrameAndAllSurviveARestart()
    {
        _world.Start();
        HookProbe probe = _world.Spawn<HookProbe>("Saver");
        probe.AfterHook = hook =>
        {
            if (hook == "frame" && Time.FrameCount == 2)
            {
                _world.Runtime.Settings.SetInt("best", 1200);
            }
        };
        _world.Frames(1);
        // The probe acts only in frame 2, so after one frame the key must be missing. This is also
        // what makes the next check prove that frame 2 wrote it.
        Assert.False(new SettingsStore(SettingsPath).HasKey("best"));

        _world.Frames(1);
        Assert.Equal(1200, new SettingsStore(SettingsPath).GetInt("best"));

        // Set after the last frame has run, so the value survives only if the restart itself
        // writes it.
        _world.Runtime.Settings.SetInt("last", 3);
        _world.Restart();
        Assert.Equal(1200, _world.Runtime.Settings.GetInt("best"));
        Assert.Equal(3, _world.Runtime.Settings.GetInt("last"));
    }

    [Fact]
    public void AKillDuringAWriteLeavesTheOldValuesAndNoBrokenFile()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("coins", 1);
        store.Flush();
        string before = File.ReadAllText(SettingsPath);

        store.SetInt("coins", 2);
        store.SetString("extra", "new");
        // Flush handles an IOException by logging it, but this exception type passes through, so
        // the code after the hook does not run, much as in a real kill.
        store.BeforeReplace = () => throw new ProcessKilled();
        Assert.Throws<ProcessKilled>(store.Flush);

        Assert.Equal(before, File.ReadAllText(SettingsPath));
        var reopened = new SettingsStore(SettingsPath);
        Assert.Equal(1, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("extra"));
        // An interrupted write must not be taken for a corrupt file at the next open.
        Assert.Empty(TestWorld.Warnings());

        reopened.SetInt("coins", 3);
        reopened.Flush();
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("coins"));
    }

    [Fact]
    public void ValuesSurviveARealProcessRestartAndARealKillDuringAWrite()
    {
        Assert.Equal(0, SettingsProcess.Run("settings", SettingsPath, "coins", "7"));
        Assert.Equal(7, new SettingsStore(SettingsPath).GetInt("coins"));

        // The exit code of a killed process differs by platform, so the test asks only for a value
        // other than 0. Run itself rejects 2, the usage error.
        Assert.NotEqual(0, SettingsProcess.Run("settings", SettingsPath, "coins", "8", SettingsProcess.DieBeforeReplace));
        // Shows that the kill came after the temporary file was written. Without this, finding the
        // old 7 could just mean that the write never began.
        Assert.True(File.Exists(SettingsPath + ".tmp"), "the process died before writing its temporary file");
        Assert.Equal(7, new SettingsStore(SettingsPath).GetInt("coins"));
        Assert.Empty(TestWorld.Warnings());

        // The temporary file left by the killed process must not block a later write.
        Assert.Equal(0, SettingsProcess.Run("settings", SettingsPath, "coins", "9"));
        Assert.Equal(9, new SettingsStore(SettingsPath).GetInt("coins"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndRetriedAtTheNextFlush()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("coins", 5);
        store.BeforeReplace = () => throw new IOException("disk full");

        store.Flush();

        // The store stays dirty after a failure, which is what makes the next flush try again. No
        // settings file exists yet, because the hook threw before the first replace.
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal([$"settings: could not write '{SettingsPath}': disk full"], TestWorld.Errors());

        store.BeforeReplace = null;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(5, new SettingsStore(SettingsPath).GetInt("coins"));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_and_then_reminded_now_and_then()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("coins", 5);
        store.BeforeReplace = () => throw new IOException("disk full");

        // Each pass fails. Over two full reminder periods that gives one error, for the first
        // failure, and two warnings.
        for (int i = 0; i < 2 * SettingsStore.FailedWritesPerReminder; i++)
        {
            store.Flush();
        }

        Assert.Single(TestWorld.Errors());
        Assert.Equal(2, TestWorld.Warnings().Count(w => w.StartsWith($"settings: still cannot write '{SettingsPath}'", StringComparison.Ordinal)));
        store.BeforeReplace = null;
        store.Flush();
        Assert.Equal(5, new SettingsStore(SettingsPath).GetInt("coins"));
    }

    /// <summary>
    /// The cases run from cut-off or empty text, through a wrong root or a missing or wrong
    /// "values", to entries that lack a type object, hold a value unfit for their type or name an
    /// unknown type. One bad entry of this kind condemns the whole file, unlike a number that is
    /// merely out of range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"values\": { \"coins\": ")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"format\": 1 }")]
    [InlineData("{ \"values\": 5 }")]
    [InlineData("{ \"values\": { \"coins\": 7 } }")]
    [InlineData("{ \"values\": { \"coins\": { \"int\": \"seven\" } } }")]
    [InlineData("{ \"values\": { \"coins\": { \"int\": 1.5 } } }")]
    [InlineData("{ \"values\": { \"coins\": { \"bool\": true } } }")]
    public void ACorruptFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        Assert.False(store.HasKey("coins"));
        string aside = Assert.Single(Directory.GetFiles(_world.DataFolder, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(SettingsPath));
        string warning = Assert.Single(TestWorld.Warnings());
        // The reason in parentheses depends on the content, so only the text around it is
        // compared.
        Assert.StartsWith($"settings: '{SettingsPath}' could not be read (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"moved it to '{aside}' and started empty", warning, StringComparison.Ordinal);

        store.SetInt("coins", 9);
        store.Flush();
        Assert.Equal(9, new SettingsStore(SettingsPath).GetInt("coins"));
        // The new flush must leave the file that was moved aside untouched, so its content can
        // still be recovered.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Covers a repeated setting key and a repeated type member within one entry. Neither the first
    /// nor the last value may win.
    /// </summary>
    [Theory]
    [InlineData("{ \"values\": { \"coins\": { \"int\": 1 }, \"coins\": { \"int\": 2 } } }")]
    [InlineData("{ \"values\": { \"coins\": { \"int\": 1, \"int\": 2 } } }")]
    public void A_file_with_a_repeated_key_is_moved_aside_as_any_corrupt_file(string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        Assert.False(store.HasKey("coins"));
        Assert.Single(Directory.GetFiles(_world.DataFolder, "settings.json.corrupt-*"));
        Assert.StartsWith($"settings: '{SettingsPath}' could not be read (", Assert.Single(TestWorld.Warnings()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_valid()
    {
        File.WriteAllText(SettingsPath, "{ \"values\": { \"coins\": { \"int\": 3 } } }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("coins"));
        Assert.Empty(TestWorld.Warnings());
    }

    /// <summary>
    /// Each number is valid JSON but outside its type: a float ends near 3.4e38 and an int at
    /// 2147483647. Only that entry is lost, and the rest of the file stays in use.
    /// </summary>
    [Theory]
    [InlineData("{ \"float\": 1e39 }")]
    [InlineData("{ \"float\": -3.5e38 }")]
    [InlineData("{ \"int\": 2147483648 }")]
    [InlineData("{ \"int\": -1e12 }")]
    public void A_number_the_store_cannot_hold_is_refused_with_a_warning_and_the_default_applies(string stored)
    {
        // Doubled braces are literal ones in an interpolated string. The valid "best" entry is
        // there to show that its neighbour's refusal does not affect it.
        File.WriteAllText(SettingsPath, $"{{ \"values\": {{ \"best\": {{ \"int\": 7 }}, \"volume\": {stored} }} }}");

        var store = new SettingsStore(SettingsPath);

        Assert.False(store.HasKey("volume"));
        Assert.Equal(-20f, store.GetFloat("volume", -20f));
        Assert.Equal(-20, store.GetInt("volume", -20));
        Assert.Equal(7, store.GetInt("best"));
        Assert.Contains("the value of 'volume'", Assert.Single(TestWorld.Warnings()), StringComparison.Ordinal);

        // The store must remain writable after refusing an entry.
        store.SetInt("best", 8);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(8, new SettingsStore(SettingsPath).GetInt("best"));
    }

    [Fact]
    public void TheFileIsPlainJsonWithTypedEntries()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("a", 1);
        store.SetFloat("b", 1.5f);
        store.SetString("c", "x");
        store.Flush();

        // Parses the raw file instead of reopening a store, so the layout itself is fixed: each
        // entry is an object whose member name gives the type.
        JsonNode values = JsonNode.Parse(File.ReadAllText(SettingsPath))!["values"]!;

        Assert.Equal(1, values["a"]!["int"]!.GetValue<int>());
        Assert.Equal(1.5f, values["b"]!["float"]!.GetValue<float>());
        Assert.Equal("x", values["c"]!["string"]!.GetValue<string>());
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so the setter must throw before such a value
    /// can spoil a later flush.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatThatJsonCannotHoldIsRefusedWhereItIsSet(float value)
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("coins", 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", value));
        // The refused call must leave the store usable: coins is still written and volume leaves
        // no trace.
        store.Flush();

        Assert.False(store.IsDirty);
        var reopened = new SettingsStore(SettingsPath);
        Assert.Equal(1, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("volume"));
    }

    /// <summary>Stands for the process dying between writing the temporary file and replacing the real one.</summary>
    private sealed class ProcessKilled : Exception
    {
        public ProcessKilled()
            : base("killed")
        {
        }
    }
}
