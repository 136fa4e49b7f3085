/*
 * Feeds JsonRecord, and the hero, cache and save code, texts that are JSON-like but hold values or
 * names that cannot be used. The direct tests expect a JsonRecordException from Parse or from the
 * typed reads. The others pack a good object, swap one piece of its text, and check that reading
 * returns false or falls back to a default without throwing. The last tests cover duplicate names
 * and lookups in records of some 300 members.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Values of saved JSON records that do not parse: not finite, too large, or not valid Unicode.</summary>
public class JsonRecordTests
{
    /// <summary>
    /// 1e999 is beyond the range of a double and would become infinity. The quoted forms matter
    /// because digit texts are accepted as numbers, so these words must be refused explicitly.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1e999}")]
    [InlineData("{\"x\":-1e999}")]
    [InlineData("{\"x\":\"NaN\"}")]
    [InlineData("{\"x\":\"Infinity\"}")]
    [InlineData("{\"x\":\"-Infinity\"}")]
    public void NumbersThatAreNotFiniteDoNotParse(string text)
    {
        using var record = JsonRecord.Parse(text);

        Assert.Throws<JsonRecordException>(() => record.ReadDouble("x"));
        Assert.Throws<JsonRecordException>(() => record.ReadFloat("x"));
    }

    /// <summary>
    /// Each value is just outside its type: 4294967296 is 2^32 and 2147483648 is 2^31, while 1e39
    /// exceeds the largest float, about 3.4e38. 1e2 equals 100, but the exponent form is refused
    /// for an int.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1e39}", "float")]
    [InlineData("{\"x\":4294967296}", "uint")]
    [InlineData("{\"x\":-1}", "uint")]
    [InlineData("{\"x\":2147483648}", "int")]
    [InlineData("{\"x\":1e2}", "int")]
    public void NumbersThatDoNotFitTheirFieldDoNotParse(string text, string field)
    {
        using var record = JsonRecord.Parse(text);

        // The cast makes object the type of the whole switch, so the integer results are not
        // converted to float.
        Assert.Throws<JsonRecordException>(() => _ = field switch
        {
            "float" => record.ReadFloat("x"),
            "uint" => record.ReadUInt("x"),
            _ => (object)record.ReadInt("x"),
        });
    }

    [Theory]
    [InlineData("\"NAME\":\"\\ud800\"")]
    [InlineData("\"NAME\":\"a\\udc00b\"")]
    public void ALoneSurrogateInTheHeroRecordIsAValueThatDoesNotParse(string name)
    {
        using var game = new DataTestScope();
        var record = UserDataTests.HeroRecord("X").Replace("\"NAME\":\"X\"", name, StringComparison.Ordinal);
        var hero = new Player();

        // A single bad value fails the whole Create, and the hero is left with the default name.
        Assert.False(hero.Create(record));
        Assert.Equal(Player.DefaultName, hero.GetName());
    }

    [Fact]
    public void AMemberNameWithALoneSurrogateMakesTheRecordUnreadableWithoutThrowing()
    {
        using var game = new DataTestScope();
        // Replace acts on each opening brace in the text, so nested objects get the bad member
        // name as well.
        var record = UserDataTests.HeroRecord("Named").Replace("{", "{\"\\ud800\":1,", StringComparison.Ordinal);
        var hero = new Player();

        Assert.False(hero.Create(record));
        Assert.Equal(Player.DefaultName, hero.GetName());
    }

    [Theory]
    [InlineData("\"CMR_NA0\":\"A\"", "\"CMR_NA0\":\"\\ud83d\"")]
    [InlineData("\"CMR_PD0\":\"\"", "\"CMR_PD0\":\"\\udfff\"")]
    public void ALoneSurrogateInTheCacheLeavesItsListsEmpty(string find, string replace)
    {
        var source = new DataManager();
        source.AddCombatRankPlayerInfo(PlayerCacheTests.Info(1, name: "A"));
        var text = source.PackJsonData().Replace(find, replace, StringComparison.Ordinal);
        // Confirms that the swap took hold; if the packed form changed, the search text would no
        // longer match and the cache would stay valid.
        Assert.Contains(replace, text, StringComparison.Ordinal);
        var mgr = new DataManager();

        Assert.False(mgr.UnpackFromJsonData(text));
        Assert.Equal(0, mgr.GetCombatRankPlayerAmount());
    }

    [Fact]
    public void ALoneSurrogateInAnArenaRecordEndsTheReadingThere()
    {
        using var game = new DataTestScope();
        var hero = new Player();
        hero._arrPVPRecord.Add(new PVPRecord { _idPlayer = 5, _name = "Rival", _time = "t" });
        // The 0 in RD0_name is the index of the arena record, here the one added above.
        var text = hero.PackToJsonData(false).Replace("\"RD0_name\":\"Rival\"", "\"RD0_name\":\"\\ud800\"", StringComparison.Ordinal);
        var copy = new Player();

        Assert.False(copy.Create(text));
        // The entry with the bad name is not kept, not even in part.
        Assert.Equal(0, copy.GetPVPRecordAmount());
    }

    [Theory]
    [InlineData("1e999")]
    [InlineData("\"NaN\"")]
    public void ANonFiniteGameTimeIsABadValueAndEverySaveAfterStillWrites(string value)
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var hero = new Player { _nGem = 12, _fGameTime = 5 };
        hero.SetName("Timed");
        // Relies on a whole double being packed without decimals, as 5; otherwise the search text
        // would not match.
        var record = hero.PackToJsonData(false).Replace("\"_fGameTime\":5", "\"_fGameTime\":" + value, StringComparison.Ordinal);
        DamagedSaveTests.WriteRecord(scope, DataManager.UserDataFileName, record);

        var mgr = SaveTestData.LoadSave(scope);
        var loaded = mgr.GetUserData()!.GetPlayer();
        mgr.SaveUserData();

        // Unlike a bad name in Create, a bad time costs just that value: name and gems survive and
        // the time reads as 0.
        Assert.Equal(("Timed", 12, 0d), (loaded.GetName(), loaded._nGem, loaded.GetGameTime()));
        Assert.DoesNotContain(scope.Errors, e => e.Contains("GetObjectData Failed!", StringComparison.Ordinal));
        // Decrypts the file written by the second save, to show that the zero reached the disk and
        // the infinite value did not.
        var saved = UserData.Decrypt(SaveTestData.ReadSaveFile(scope).GetText("PlayerContext"));
        Assert.Contains("\"_fGameTime\":0", saved, StringComparison.Ordinal);
    }

    [Fact]
    public void ANonFiniteNumberIsWrittenAsZeroSoTheRecordStaysJson()
    {
        using var game = new DataTestScope();
        var hero = new Player { _fGameTime = double.PositiveInfinity };

        var text = hero.PackToJsonData(false);

        // JSON has no notation for infinity, so zero is written in its place, and the text can be
        // read back below.
        Assert.Contains("\"_fGameTime\":0,", text, StringComparison.Ordinal);
        Assert.True(new Player().Create(text));
    }

    /// <summary>Members m0 to m(count - 1) with the number i, as an object's text without its braces.</summary>
    private static string Members(int count) => string.Join(",", Enumerable.Range(0, count).Select(i => "\"m" + i + "\":" + i));

    /// <summary>Each case: a text and whether it names a member twice in one object, at any depth, however the name is written.</summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}", true)]
    [InlineData("{\"a\":1,\"\\u0061\":2}", true)]
    [InlineData("{\"a\":1,\"b\":{\"c\":1,\"c\":2}}", true)]
    [InlineData("{\"a\":[1,{\"c\":1,\"d\":[{\"e\":1,\"e\":1}]}]}", true)]
    [InlineData("{\"a\":1,\"b\":{\"a\":1},\"c\":[{\"a\":1},{\"a\":2}]}", false)]
    [InlineData("{\"\\ud800\":1,\"\\ud800\":2}", true)]
    [InlineData("{\"\\ud800\":1,\"\\udc00\":2}", false)]
    [InlineData("{LARGE,\"m7\":0}", true)]
    [InlineData("{\"x\":{LARGE,\"\\u006d40\":0}}", true)]
    [InlineData("{\"x\":{LARGE},\"y\":{LARGE}}", false)]
    public void AMemberNamedTwiceInOneObjectDoesNotParse(string text, bool twice)
    {
        text = text.Replace("LARGE", Members(300), StringComparison.Ordinal);

        // Disposed inside the lambda, because a text that parses returns a record that has to be
        // released.
        var thrown = Record.Exception(() => JsonRecord.Parse(text).Dispose());

        // Two different lone surrogates count as different names. Comparing them after decoding to
        // the replacement character would make them equal and wrongly report a repeat.
        Assert.Equal(twice, thrown is JsonRecordException);
        // Without this, an exception of another type would pass as "not twice" in the false cases.
        Assert.True(thrown is null or JsonRecordException, thrown?.ToString());
    }

    /// <summary>Each case: a last member, written with an escape (the record is then walked) or not (looked up by its hash).</summary>
    [Theory]
    [InlineData("\"x\":7")]
    [InlineData("\"\\u0078\":7")]
    public void ALargeRecordFindsEveryMemberInAnyOrderAndNoneItLacks(string last)
    {
        using var record = JsonRecord.Parse("{" + Members(300) + "," + last + "}");

        // Reading backwards shows that a lookup does not depend on the members being asked for in
        // file order.
        foreach (int i in Enumerable.Range(0, 300).Reverse())
        {
            Assert.Equal((uint)i, record.ReadUInt("m" + i));
        }

        // m299 is the last numbered member, so m300 is the nearest name that must be missing.
        Assert.False(record.Has("m300"));
        Assert.Equal(7u, record.ReadUInt("x"));
        Assert.Equal(299u, record.ReadUInt(record.Name("m", 299)));
    }
}
