using Delve.Platform;

namespace Delve.Game.Tests;

public class ShippedUiStylesTests
{
    [Fact]
    public void EveryShippedStyleGivesItsComponentsWithNoFaultLogged()
    {
        using var scope = new GameScope();
        var problems = new List<string>();
        scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception)
            {
                problems.Add(e.Text);
            }
        });

        var styles = scope.Runtime.Assets.Templates.Styles;
        Assert.Contains("button.primary", styles.Names);
        foreach (var name in styles.Names)
        {
            var node = scope.Runtime.Assets.Templates.Read($$"""{ "name": "n", "style": "{{name}}" }""", "styled");
            Assert.True(styles.TryGet(name, out var parts));
            Assert.Equal(parts.Select(p => p.Type), node!.Components.Select(c => c.GetType().Name));
        }

        Assert.Empty(problems);
        Assert.Empty(scope.Errors);
    }
}
