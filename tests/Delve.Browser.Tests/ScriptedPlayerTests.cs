namespace Delve.Browser.Tests;

/// <summary>
/// A new player's road played in Chromium by taps alone: from the start window down ten levels, with
/// a death and its revival, a return to town on the way and back through level selection, to the run
/// log in town.
/// </summary>
[Trait("Category", "Browser")]
public class ScriptedPlayerTests
{
    private const int Seed = 20261218;

    /// <summary>The game runs this much faster than the wall clock, so that the levels fit the test run.</summary>
    private const float Speed = 4f;

    /// <summary>The level the road ends on.</summary>
    private const int Levels = 10;

    /// <summary>The level the player goes back to town from, to come again through level selection.</summary>
    private const int ReturnLevel = 4;

    /// <summary>A hero more than this many levels below the dungeon level hunts before it takes the portal.</summary>
    private const int HuntBelow = 1;

    /// <summary>The most fights of such a hunt, which ends once the hero is no more than that far below.</summary>
    private const int HuntFights = 24;

    /// <summary>Healing potions the player buys in town for the rest of the road.</summary>
    private const int Potions = 60;

    /// <summary>The most times the player goes back to town for a new layout of one level whose portal it cannot reach.</summary>
    private const int FreshStarts = 3;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ScriptedPlayerTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task ANewPlayerPlaysByTapsFromTheStartWindowThroughTenLevelsDyingAndBackToTheRunLogInTown()
    {
        await using var player = await ScriptedPlayer.StartAsync(Seed, _output.WriteLine, Speed);
        await player.CreateHeroAsync();
        await player.PassStoryAsync();
        await player.GoToLevelSelectionAsync();
        await player.EnterLevelAsync(1);
        await player.FollowGuidesAsync();
        await player.SeeARefusalAsync();
        // To town, where potions are bought, and through level selection into the best level reached.
        async Task BackThroughTownAsync()
        {
            await player.ReturnToTownAsync();
            player.PotionsToBuy = Potions;
            await player.GoToLevelSelectionAsync();
            await player.EnterBestLevelAsync();
        }

        int freshStarts = 0;
        uint freshStartsOn = 0;
        while (player.LastLevel < Levels)
        {
            if (freshStartsOn != player.LastLevel)
            {
                freshStartsOn = player.LastLevel;
                freshStarts = 0;
            }

            // Revival is free below level ten: a careless player dies on the way.
            if (player.Deaths == 0 && player.LastLevel >= 3)
            {
                await player.DieAndReliveAsync(walks: 60);
            }

            // A hero far below the level's own gains experience first, as the guards there want.
            if (await player.HeroLevelAsync() + HuntBelow < player.LastLevel)
            {
                await player.HuntAsync(HuntFights, untilLevel: player.LastLevel - HuntBelow);
            }

            if (!await player.TakePortalAsync())
            {
                // Beaten on the way with nothing left to grow on: back to town for potions, and into a new layout of the level.
                Assert.True(++freshStarts <= FreshStarts, $"the portal of level {player.LastLevel} stayed out of reach after {FreshStarts} new layouts");
                await BackThroughTownAsync();
                continue;
            }

            await player.PassNextLevelPreviewAsync();
            await player.UseTheHeroSheetAsync();
            if (player.LastLevel == ReturnLevel)
            {
                await BackThroughTownAsync();
            }
        }

        await player.ReturnToTownAsync();
        await player.SeeRunInRunLogAsync();

        // The test output keeps it with the test, the console shows it at normal verbosity, and test.sh prints the file.
        var summary = await player.SummaryAsync();
        _output.WriteLine(summary);
        Console.WriteLine(summary);
        Directory.CreateDirectory(DungeonBrowserTests.ArtifactFolder);
        await File.WriteAllTextAsync(Path.Combine(DungeonBrowserTests.ArtifactFolder, ScriptedPlayer.SummaryFile), summary + Environment.NewLine);
        Assert.Equal((uint)Levels, player.LastLevel);
        Assert.True(player.Deaths >= 1, "the hero died on the way");
        Assert.True(player.FightsFromWalkEnd >= 1, "a walk that ended beside a monster started its fight");
        Assert.True(player.FightsFromTapBeside >= 1, "a tap on a monster the hero stood beside started its fight");
        Assert.True(player.FightsSeenClear >= 1, "after a won fight the page was seen to leave no red round the beaten block");
    }
}
