/*
 * Exercises what the platform keeps on disk: preferences, plain files in a `DataFolder`, and
 * `SavedObject` records. Most tests write through one object and read back through a fresh one
 * over the same folder, so that a value can only have come from the file. The others damage or
 * misname files and check the exception or log line that follows. One starts a `PlatformRuntime`,
 * since its construction is what clears temporary files left by interrupted writes.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TempScope _temp = new();

    [Fact]
    public void PreferencesSurviveARestartOfTheStoreButOnlyWhenSaved()
    {
        var folder = _temp.Data();
        var log = new PlatformLog();
        var prefs = new PreferenceStore(folder, log);
        prefs.SetInt("Graphic", 3);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetText("LanguageCode", "ru");
        prefs.Save();
        // Set after the save, so it lives in this store's memory and must be missing from the next
        // one.
        prefs.SetInt("Unsaved", 1);

        var again = new PreferenceStore(folder, log);
        Assert.Equal(3, again.GetInt("Graphic"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("ru", again.GetText("LanguageCode"));
        Assert.False(again.HasKey("Unsaved"));

        // A key read as another kind gives the fallback.
        Assert.Equal("none", again.GetText("Graphic", "none"));
        // A deletion needs a save as well before a third store can notice it.
        again.DeleteKey("Graphic");
        again.Save();
        Assert.False(new PreferenceStore(folder, log).HasKey("Graphic"));
    }

    [Fact]
    public void ADamagedPreferenceFileIsLoggedAndLeftUntilTheNextSave()
    {
        var folder = _temp.Data();
        folder.WriteText("preferences.json", "{ not json");
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        log.Subscribe(lines.Add);

        // Damage must not make the constructor throw; the store starts without entries.
        var prefs = new PreferenceStore(folder, log);
        Assert.False(prefs.HasKey("anything"));
        Assert.Contains(lines, l => l.Kind == LogKind.Error && l.Text.Contains("preferences.json"));
        // Nothing was saved, so the damaged text is still there to be looked at.
        Assert.Equal("{ not json", folder.ReadText("preferences.json"));
    }

    [Fact]
    public void DataFolderNamesStayInsideTheFolder()
    {
        var folder = _temp.Data();
        folder.WriteText("/outLog.txt", "");
        // A leading slash means the data folder's root, so both spellings append to one file, with
        // "\n" as the line end on every system.
        folder.AppendLine("/outLog.txt", "one");
        folder.AppendLine("outLog.txt", "two");
        Assert.Equal("one\ntwo\n", folder.ReadText("/outLog.txt"));
        Assert.True(folder.Exists("/outLog.txt"));
        folder.Delete("/outLog.txt");
        Assert.False(folder.Exists("/outLog.txt"));

        Assert.Throws<ArgumentException>(() => folder.PathOf("../escape.txt"));
        // "/a/.." leads back to the root and the second ".." leaves it, so the path has to be
        // resolved before it is judged.
        Assert.Throws<ArgumentException>(() => folder.WriteText("/a/../../escape.txt", "x"));
    }

    [Fact]
    public void AtomicWritesLeaveNoTemporaryFilesBehind()
    {
        var folder = _temp.Data();
        folder.WriteText("save.data", "old");
        folder.WriteText("save.data", "new");
        Assert.Equal("new", folder.ReadText("save.data"));
        // Lists the real directory, where a temporary file left by either write would show as a
        // second name.
        Assert.Equal(new[] { "save.data" }, Directory.GetFiles(folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void TemporaryFilesOfWritesCutShortAreRemovedAtStartAndLogged()
    {
        var folder = _temp.Data();
        folder.WriteText("ombly_vm_local.data", "save");
        // Also creates "sub", which `File.WriteAllText` below would not do for the leftover placed
        // there.
        folder.WriteText("sub/kept.txt", "x");
        // The names have the form dot, target name, 32 hex digits, ".tmp". One lies in a
        // subfolder, so the clean-up must go below the root.
        var leftovers = new[] { ".ombly_vm_local.data.0123456789abcdef0123456789abcdef.tmp", "sub/.preferences.json.fedcba9876543210fedcba9876543210.tmp" };
        foreach (var name in leftovers)
        {
            File.WriteAllText(folder.PathOf(name), "half");
        }

        // Ends in ".tmp" but lacks the 32 digits, so it must be left alone.
        File.WriteAllText(folder.PathOf(".other.tmp"), "not ours");
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        log.Subscribe(lines.Add);

        _ = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = folder,
            Device = new DeviceInfo("d", "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1)),
            Log = log,
        });

        Assert.All(leftovers, name => Assert.False(File.Exists(folder.PathOf(name))));
        Assert.True(File.Exists(folder.PathOf(".other.tmp")));
        Assert.Equal("save", folder.ReadText("ombly_vm_local.data"));
        // One warning for each of the two leftovers.
        Assert.Equal(2, lines.Count(l => l.Kind == LogKind.Warning && l.Text.Contains("cut short", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Values that a careless format would lose: 4000000000 is above the largest int, 2147483647,
    /// the name mixes Chinese and Latin letters, and one text is empty. The fraction 0.125 is exact
    /// in binary, so it can be compared without a tolerance.
    /// </summary>
    private static SavedObject Sample() => new SavedObject("UserData")
        .AddUInt("version", 4000000000u)
        .AddInt("count", -5)
        .AddFloat("ratio", 0.125f)
        .AddText("name", "英雄 hero")
        .AddText("empty", "")
        .AddFlag("dead", true);

    [Fact]
    public void SerializerRoundTripsKindNamesTypesAndOrder()
    {
        var folder = _temp.Data();
        Sample().WriteTo(folder, "/local.data");

        var read = SavedObject.ReadFrom(folder, "/local.data", "UserData");
        Assert.Equal(new[] { "version", "count", "ratio", "name", "empty", "dead" }, read.Names);
        Assert.Equal(4000000000u, read.GetUInt("version"));
        Assert.Equal(-5, read.GetInt("count"));
        Assert.Equal(0.125f, read.GetFloat("ratio"));
        Assert.Equal("英雄 hero", read.GetText("name"));
        Assert.Equal("", read.GetText("empty"));
        Assert.True(read.GetFlag("dead"));
    }

    [Fact]
    public void SerializerErrorsAreCatchable()
    {
        var folder = _temp.Data();
        Sample().WriteTo(folder, "a.data");
        var read = SavedObject.ReadFrom(folder, "a.data", "UserData");

        Assert.Contains("missing", Assert.Throws<SavedObjectException>(() => read.GetText("missing")).Message);
        Assert.Throws<SavedObjectException>(() => read.GetInt("version")); // stored as uint
        // The file holds "UserData"; the message must name the type that was asked for.
        Assert.Contains("DataManager", Assert.Throws<SavedObjectException>(() => SavedObject.ReadFrom(folder, "a.data", "DataManager")).Message);
        // `Assert.Throws` accepts no other exception type, so a missing file must surface as
        // `SavedObjectException` and not as an I/O exception.
        Assert.Throws<SavedObjectException>(() => SavedObject.ReadFrom(folder, "none.data", "UserData"));

        var bytes = Sample().ToBytes();
        // Half of a valid record: the start is right, but the data ends too early.
        folder.WriteBytes("cut.data", bytes[..(bytes.Length / 2)]);
        Assert.Throws<SavedObjectException>(() => SavedObject.ReadFrom(folder, "cut.data", "UserData"));
        folder.WriteText("text.data", "hello");
        Assert.Throws<SavedObjectException>(() => SavedObject.ReadFrom(folder, "text.data", "UserData"));
    }

    public void Dispose() => _temp.Dispose();
}
