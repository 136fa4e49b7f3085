namespace Delve.Browser.Tests;

/// <summary>A new player's road played in Chromium by taps alone, from the start window down two levels and back to the run log in town.</summary>
[Trait("Category", "Browser")]
public class ScriptedPlayerTests
{
    private const int Seed = 20261218;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ScriptedPlayerTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task ANewPlayerPlaysByTapsFromTheStartWindowThroughTwoLevelsBackToTownAndSeesTheRunInTheRunLog()
    {
        await using var player = await ScriptedPlayer.StartAsync(Seed, _output.WriteLine);
        await player.CreateHeroAsync();
        await player.PassStoryAsync();
        await player.GoToLevelSelectionAsync();
        await player.EnterLevelAsync(1);
        await player.FollowGuidesAsync();
        await player.TakePortalAsync();
        await player.PassNextLevelPreviewAsync();
        await player.PlayLevelAsync(fights: 1, walks: 20);
        await player.ReturnToTownAsync();
        await player.SeeRunInRunLogAsync();

        // The test output keeps it with the test, the console shows it at normal verbosity, and test.sh prints the file.
        var summary = await player.SummaryAsync();
        _output.WriteLine(summary);
        Console.WriteLine(summary);
        Directory.CreateDirectory(DungeonBrowserTests.ArtifactFolder);
        await File.WriteAllTextAsync(Path.Combine(DungeonBrowserTests.ArtifactFolder, ScriptedPlayer.SummaryFile), summary + Environment.NewLine);
    }
}
