namespace Delve.Browser.Tests;

/// <summary>A new player's road played in Chromium by taps alone, from the start window into the dungeon and through its portal.</summary>
[Trait("Category", "Browser")]
public class ScriptedPlayerTests
{
    private const int Seed = 20261218;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ScriptedPlayerTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task ANewPlayerPlaysByTapsFromTheStartWindowThroughLevelOneOntoItsPortal()
    {
        await using var player = await ScriptedPlayer.StartAsync(Seed, _output.WriteLine);
        await player.CreateHeroAsync();
        await player.PassStoryAsync();
        await player.GoToLevelSelectionAsync();
        await player.EnterLevelAsync(1);
        await player.FollowGuidesAsync();
        await player.TakePortalAsync();

        var summary = await player.SummaryAsync();
        _output.WriteLine(summary);
        Console.WriteLine(summary);
    }
}
