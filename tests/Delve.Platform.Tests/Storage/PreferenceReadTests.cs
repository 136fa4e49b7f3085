/*
 * Checks what `PreferenceStore` keeps, drops and logs when `preferences.json` is damaged, and that
 * the damaged bytes outlive the next save. The tests write the file into a fresh data folder, open
 * a store through `Open`, which also collects the log lines, and check the values. Those that
 * expect damage end with `KeptBeforeTheNextSave`, which saves over the file and looks for the
 * copy. That helper changes `VMUUUUUID`, so it has to follow the checks of the values first read.
 */
namespace Delve.Platform.Tests.Storage;

/// <summary>Damaged preference files: read entry by entry, a copy kept before any save replaces them.</summary>
public sealed class PreferenceReadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly TempScope _temp = new();

    /// <summary>
    /// Two valid entries without outer braces or trailing comma, so that a test can splice them in
    /// after a damaged entry.
    /// </summary>
    private const string Good = "\"VMRECOVERYKEY\": { \"kind\": \"text\", \"value\": \"code-77\" }, \"VMUUUUUID\": { \"kind\": \"text\", \"value\": \"phone-1\" }";

    /// <summary>
    /// The damage, in turn: an unknown kind, a kind that is a number, a value that is a number, an
    /// entry that is no object, a value given twice, and half a surrogate pair in the name, then in
    /// the value. A name that can't be written as text is logged as '?'.
    /// </summary>
    [Theory]
    [InlineData("{ \"Graphic\": { \"kind\": \"wobbly\", \"value\": \"1\" }, " + Good + " }", "Graphic")]
    [InlineData("{ \"Graphic\": { \"kind\": 5, \"value\": \"1\" }, " + Good + " }", "Graphic")]
    [InlineData("{ \"Graphic\": { \"kind\": \"int\", \"value\": 1 }, " + Good + " }", "Graphic")]
    [InlineData("{ \"Graphic\": 3, " + Good + " }", "Graphic")]
    [InlineData("{ \"Graphic\": { \"kind\": \"int\", \"value\": \"1\", \"value\": \"2\" }, " + Good + " }", "Graphic")]
    [InlineData("{ \"\\ud800\": { \"kind\": \"int\", \"value\": \"1\" }, " + Good + " }", "?")]
    [InlineData("{ \"Graphic\": { \"kind\": \"text\", \"value\": \"\\udc00\" }, " + Good + " }", "Graphic")]
    public void ABadEntryIsLoggedAndDroppedAndTheOthersAreKept(string text, string bad)
    {
        var folder = _temp.Data();
        folder.WriteText("preferences.json", text);
        var original = folder.ReadBytes("preferences.json");
        var (prefs, lines) = Open(folder);

        Assert.Equal("code-77", prefs.GetText("VMRECOVERYKEY"));
        Assert.Equal("phone-1", prefs.GetText("VMUUUUUID"));
        Assert.False(prefs.HasKey("Graphic"));
        Assert.Contains(lines, l => l.Kind == LogKind.Warning && l.Text.Contains("'" + bad + "'", StringComparison.Ordinal));
        KeptBeforeTheNextSave(folder, prefs, original);
    }

    [Theory]
    [InlineData(65)]
    [InlineData(100_000)]
    public void AnEntryNestedTooDeeplyIsDroppedAndTheEntriesAfterItSurviveTheNextSave(int levels)
    {
        var folder = _temp.Data();
        // The entry's own object is the first level, so 65 levels take 64 arrays. Kind and value
        // are valid, which leaves the depth as the reason to drop it.
        var deep = "{ \"kind\": \"int\", \"value\": \"3\", \"more\": " + new string('[', levels - 1) + new string(']', levels - 1) + " }";
        // The deep entry stands between the good ones: reading `VMUUUUUID` proves that the reader
        // found the end of the nesting and went on.
        folder.WriteText("preferences.json", "{ \"VMRECOVERYKEY\": { \"kind\": \"text\", \"value\": \"code-77\" }, \"Graphic\": " + deep
            + ", \"VMUUUUUID\": { \"kind\": \"text\", \"value\": \"phone-1\" } }");
        var original = folder.ReadBytes("preferences.json");
        var (prefs, lines) = Open(folder);

        Assert.Equal("code-77", prefs.GetText("VMRECOVERYKEY"));
        Assert.Equal("phone-1", prefs.GetText("VMUUUUUID"));
        Assert.False(prefs.HasKey("Graphic"));
        Assert.Contains(lines, l => l.Kind == LogKind.Warning && l.Text.Contains("'Graphic'", StringComparison.Ordinal));
        KeptBeforeTheNextSave(folder, prefs, original);

        var (saved, _) = Open(folder);
        Assert.Equal("code-77", saved.GetText("VMRECOVERYKEY"));
        Assert.Equal("phone-2", saved.GetText("VMUUUUUID"));
    }

    [Fact]
    public void AnEntryAtTheDepthLimitStillReads()
    {
        var folder = _temp.Data();
        // One level goes to the entry's object, so the nesting is exactly `EntryDepthLimit` deep.
        int arrays = PreferenceStore.EntryDepthLimit - 1;
        folder.WriteText("preferences.json", "{ \"Graphic\": { \"kind\": \"int\", \"value\": \"3\", \"more\": " + new string('[', arrays) + new string(']', arrays) + " }, " + Good + " }");
        var (prefs, lines) = Open(folder);

        Assert.Equal(3, prefs.GetInt("Graphic"));
        Assert.Equal("phone-1", prefs.GetText("VMUUUUUID"));
        // The unknown property "more" passes without a warning too.
        Assert.Empty(lines);
    }

    [Fact]
    public void AnEntryNamedTwiceKeepsTheLastAndTheOthers()
    {
        var folder = _temp.Data();
        folder.WriteText("preferences.json", "{ \"Graphic\": { \"kind\": \"int\", \"value\": \"1\" }, \"Graphic\": { \"kind\": \"int\", \"value\": \"2\" }, " + Good + " }");
        var original = folder.ReadBytes("preferences.json");
        var (prefs, lines) = Open(folder);

        Assert.Equal(2, prefs.GetInt("Graphic"));
        Assert.Equal("code-77", prefs.GetText("VMRECOVERYKEY"));
        Assert.Contains(lines, l => l.Text.Contains("named twice", StringComparison.Ordinal));
        KeptBeforeTheNextSave(folder, prefs, original);
    }

    [Fact]
    public void AFileCutShortKeepsTheEntriesBeforeTheCutAndACopy()
    {
        var folder = _temp.Data();
        var whole = "{ " + Good + ", \"later\": { \"kind\": \"int\", \"value\": \"9\" } }";
        // From the "l" of "later", 8 characters take in the name, its closing quote, the colon and
        // the space. The file ends before the opening brace, with a name that has no value.
        folder.WriteText("preferences.json", whole[..(whole.IndexOf("later", StringComparison.Ordinal) + 8)]);
        var original = folder.ReadBytes("preferences.json");
        var (prefs, lines) = Open(folder);

        Assert.Equal("code-77", prefs.GetText("VMRECOVERYKEY"));
        Assert.Equal("phone-1", prefs.GetText("VMUUUUUID"));
        Assert.False(prefs.HasKey("later"));
        Assert.Contains(lines, l => l.Kind == LogKind.Error && l.Text.Contains(KeptCopies.Marker, StringComparison.Ordinal));
        KeptBeforeTheNextSave(folder, prefs, original);
    }

    [Fact]
    public void BytesThatAreNotUtf8KeepTheEntriesAndACopy()
    {
        var folder = _temp.Data();
        var bytes = System.Text.Encoding.UTF8.GetBytes("{ \"Graphic\": { \"kind\": \"text\", \"value\": \"Good\" }, " + Good + " }");
        bytes[Array.IndexOf(bytes, (byte)'G', 5)] = 0xFF;
        folder.WriteBytes("preferences.json", bytes);
        var (prefs, lines) = Open(folder);

        Assert.Equal("\ufffdood", prefs.GetText("Graphic"));
        Assert.Equal("phone-1", prefs.GetText("VMUUUUUID"));
        Assert.Contains(lines, l => l.Kind == LogKind.Warning && l.Text.Contains("not UTF-8", StringComparison.Ordinal));
        KeptBeforeTheNextSave(folder, prefs, bytes);
    }

    [Fact]
    public void AWholeFileStaysWithoutACopy()
    {
        var folder = _temp.Data();
        folder.WriteText("preferences.json", "{ " + Good + " }");
        var (prefs, lines) = Open(folder);

        Assert.Equal("code-77", prefs.GetText("VMRECOVERYKEY"));
        Assert.Empty(lines);
        Assert.Empty(KeptCopies.List(folder, "preferences.json"));
    }

    private static (PreferenceStore Prefs, List<LogEntry> Lines) Open(DataFolder folder)
    {
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        // Subscribed before the store is made, because the store logs the damage while it is being
        // constructed.
        log.Subscribe(lines.Add);
        var clock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        return (new PreferenceStore(folder, log, clock: clock), lines);
    }

    private static void KeptBeforeTheNextSave(DataFolder folder, PreferenceStore prefs, byte[] original)
    {
        // A changed value makes the new file differ from the old, so the last assertion shows that
        // the save did replace it.
        prefs.SetText("VMUUUUUID", "phone-2");
        prefs.Save();

        // Opening and saving together must leave exactly one copy, equal byte for byte to the file
        // as it was before opening.
        var copy = Assert.Single(KeptCopies.List(folder, "preferences.json"));
        Assert.Equal(original, folder.ReadBytes(copy));
        Assert.NotEqual(original, folder.ReadBytes("preferences.json"));
    }

    public void Dispose() => _temp.Dispose();
}
