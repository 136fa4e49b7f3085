/*
 * Tests for the developer command line: a text such as "ADDGEM 25" goes to RunCommand, and the
 * test reads the hero, the app or the log to see what it did. Fixture builds a logged-in game with
 * the developer tools switched on, while the first test uses a PromptScope without that switch.
 * One test enters text in the field and taps its button; the others call RunCommand directly.
 * Refusals are checked by the false result together with unchanged state, and in some cases by a
 * log line.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

public class DeveloperCommandTests
{
    /// <summary>A logged-in game whose settings turn the developer tools on.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The switch is patched into the settings text before the game is built, because
        /// LoadConfiguration reads that content. Login comes after the configuration. The log is
        /// subscribed last, so the collected lines are those written by the test itself and not by
        /// the setup.
        /// </summary>
        public Fixture()
        {
            var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "settings.json")))!;
            settings["app"]!["developerTools"] = true;
            Game = new GameScope(content: new Dictionary<string, string> { ["settings.json"] = settings.ToJsonString() }, shippedContent: true);
            Game.LoadConfiguration();
            Game.App.OnLoginSuccess(0);
            Game.App.GetNetwork().Transport = new RecordingTransport();
            Game.Runtime.Log.Subscribe(e => Log.Add(e.Text));
        }

        public GameScope Game { get; }

        public Player Hero => Game.App.GetPlayer()!;

        public uiManager Ui => Game.Ui;

        public List<string> Log { get; } = new();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void AsShippedTheCommandLineIsNotOfferedAndRunsNothing()
    {
        // This scope leaves the settings alone, so both the field and its node must be missing.
        // RunCommand is still called directly, to show that hiding the field is not what stops the
        // command.
        using var scope = new PromptScope();
        long gems = scope.Hero.GetGem();

        Assert.Null(scope.Ui._inputCMD);
        Assert.Null(scope.Ui.Node.FindChild("CommandLine"));
        Assert.False(scope.Ui.RunCommand("ADDGEM 100"));
        Assert.Equal(gems, scope.Hero.GetGem());
    }

    [Fact]
    public void WithTheDeveloperToolsTheFieldsTextRunsFromItsButton()
    {
        using var f = new Fixture();
        long gems = f.Hero.GetGem();
        uint noAchievement = f.Hero._uNoAchvGem;
        Assert.NotNull(f.Ui._inputCMD);

        f.Ui._inputCMD!.SetText("ADDGEM 25");
        // A frame passes between entering the text and the tap, so the button is pressed on an
        // updated UI.
        f.Game.Runtime.RunFrame(1f / 30f);
        new UiProbe(f.Game.Runtime).Tap("UI/CommandLine/Run");
        Assert.Equal(gems + 25, f.Hero.GetGem());
        Assert.Equal(noAchievement + 25, f.Hero._uNoAchvGem);
    }

    /// <summary>
    /// Each row holds the text, a way to read one number from the hero, and the expected change.
    /// ADDRES 30 gives 90 because 30 goes to each of three resources. ADDITEM negates the empty
    /// slots, so one slot filled reads as +1. For ADDPET the number is an id: 1000000 adds one pet,
    /// 5 adds none. Extra spaces are accepted, but a prefix before the name, a word for the number,
    /// no number, or a second command on the line changes nothing.
    /// </summary>
    public static TheoryData<string, Func<Player, long>, long> Commands => new()
    {
        { "ADDMONEY 500", h => h.GetMoney(), 500 },
        { "ADDPETBALL 5", h => h.GetPetBall(), 5 },
        { "ADDPETFOOD 4", h => h.GetPetFoods(), 4 },
        { "ADDSOUL  7 ", h => h.GetSoul(), 7 },
        { "ADDRES 30", h => h.GetIron() + h.GetSilver() + h.GetTong(), 90 },
        { "ADDPET 1000000", h => h.GetPetAmount(), 1 },
        { "ADDITEM 101001", h => -(long)h.GetItemPackage().GetEmptySlotAmount(), 1 },
        { "ADDEXP 10", h => h.GetExp(), 10 },
        { "ADDSTATUS 10241", h => h.GetRoleStatus().HasStatus(10241) ? 1 : 0, 1 },
        { "ADDPET 5", h => h.GetPetAmount(), 0 },
        { "XADDMONEY 500", h => h.GetMoney(), 0 },
        { "ADDMONEY five", h => h.GetMoney(), 0 },
        { "ADDMONEY ", h => h.GetMoney(), 0 },
        { "ADDGEM 5 ADDMONEY 500", h => h.GetMoney(), 0 },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandChangesTheHeroByItsNumber(string text, Func<Player, long> read, long change)
    {
        using var f = new Fixture();
        long before = read(f.Hero);
        f.Ui.RunCommand(text);
        Assert.Equal(before + change, read(f.Hero));
    }

    [Fact]
    public void DoubleExperienceAndTheBestFloorAreNotTakenForTheirNeighbours()
    {
        using var f = new Fixture();
        uint exp = f.Hero.GetExp();
        uint floor = f.Hero.GetMaxMapLev();

        // ADDDEXP and ADDEXP differ by one letter, so plain experience must stay the same while
        // the double experience time rises.
        Assert.True(f.Ui.RunCommand("ADDDEXP 600"));
        Assert.True(f.Hero.GetDoubleExpTime() > 0);
        Assert.Equal(exp, f.Hero.GetExp());
        Assert.True(f.Ui.RunCommand("SETMAXMAPLEV " + (floor + 5)));
        Assert.Equal(floor + 5, f.Hero.GetMaxMapLev());
        Assert.False(f.Ui.RunCommand("SETMAXMAPLEV -1"));
        Assert.Equal(floor + 5, f.Hero.GetMaxMapLev());
    }

    [Theory]
    [InlineData("ADDGEM -50")]
    [InlineData("ADDGEM 0")]
    public void ANegativeOrZeroGemAddIsRefusedWithALineAndTheUnsignedCounterIsUntouched(string text)
    {
        using var f = new Fixture();
        long gems = f.Hero.GetGem();
        // The counter is unsigned: -50 added to 0 would wrap to 4294967246, so a refused command
        // must leave it exactly as it was.
        uint noAchievement = f.Hero._uNoAchvGem;

        Assert.False(f.Ui.RunCommand(text));
        Assert.Equal(gems, f.Hero.GetGem());
        Assert.Equal(noAchievement, f.Hero._uNoAchvGem);
        Assert.Contains(f.Log, l => l.StartsWith("Command line: ADDGEM refuses", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(301)]
    public void AJumpOutsideTheLevelsIsRefusedWithALine(int level)
    {
        using var f = new Fixture();
        // Pins the highest level at 300, which makes 301 the first value above the range; 0 and -3
        // lie below it.
        Assert.Equal(300, DataManager.Instance!.GetGameConfig()._maxMapLevel);

        Assert.False(f.Ui.RunCommand("GOTOLEV " + level));
        Assert.False(f.Game.App.IsInGame());
        Assert.Contains(f.Log, l => l.StartsWith("Command line: GOTOLEV refuses", StringComparison.Ordinal));
    }

    [Fact]
    public void AJumpToALevelStartsANewRunThere()
    {
        using var f = new Fixture();
        Assert.True(f.Ui.RunCommand("GOTOLEV 3"));
        Assert.Equal(3u, f.Game.App.GetCurrentMapLevel());
    }

    [Fact]
    public void TenEquipmentPiecesAreMadeWhereTheTableHasThem()
    {
        using var f = new Fixture();
        uint empty = f.Hero.GetItemPackage().GetEmptySlotAmount();
        // Looks up ids 101001, 102001 and so on to 110001, where the leading 1 matches the number
        // given to ADDEQUIP. Ids missing from the table make no piece, so the expected drop in
        // empty slots is the count found, not a fixed ten.
        int known = Enumerable.Range(0, 10).Count(i => DataManager.Instance!.GetItemData((uint)(1 + 101000 + (1000 * i))) != null);

        Assert.True(f.Ui.RunCommand("ADDEQUIP 1"));
        Assert.Equal(empty - (uint)known, f.Hero.GetItemPackage().GetEmptySlotAmount());
    }
}
