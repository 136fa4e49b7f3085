namespace Delve.Game.Tests;

/// <summary>For helpers that make heroes or records: a hero is made inside a game, as the game itself does.</summary>
internal static class TestGame
{
    /// <summary>Runs make in the game in force, or in a bare game made for it when none is.</summary>
    public static T Run<T>(Func<T> make)
    {
        if (GameContext.Current != null)
        {
            return make();
        }

        using var scope = new DataTestScope();
        return make();
    }
}
