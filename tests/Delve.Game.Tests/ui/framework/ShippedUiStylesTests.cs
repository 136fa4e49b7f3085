/*
 * Guards the shipped UI styles and the layout of the JSON files around them. One test reads a
 * small node for each style and compares its components with the style's parts while collecting
 * logged problems; the other scans the screen files as plain text.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class ShippedUiStylesTests
{
    [Fact]
    public void EveryShippedStyleGivesItsComponentsWithNoFaultLogged()
    {
        using var scope = new GameScope();
        var problems = new List<string>();
        // Subscribed before the templates are read, because a faulty style may show itself only as
        // a log line.
        scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception)
            {
                problems.Add(e.Text);
            }
        });

        var styles = scope.Runtime.Assets.Templates.Styles;
        // Without a known name here, an empty style list would let the loop pass unchecked.
        Assert.Contains("button.primary", styles.Names);
        foreach (var name in styles.Names)
        {
            var node = scope.Runtime.Assets.Templates.Read($$"""{ "name": "n", "style": "{{name}}" }""", "styled");
            Assert.True(styles.TryGet(name, out var parts));
            // The sequences are compared in order, so a missing, extra or misplaced component
            // fails.
            Assert.Equal(parts.Select(p => p.Type), node!.Components.Select(c => c.GetType().Name));
        }

        Assert.Empty(problems);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void ShippedScreenTemplatesKeepShortArraysOnOneLine()
    {
        // A line holding only a number (or only an opening bracket) is an array broken over lines.
        var broken = new System.Text.RegularExpressions.Regex(@"^\s*(-?[0-9.eE+-]+,?|\[)\s*$");
        var folders = new[] { Path.Combine(DataTestScope.ContentFolder, "ui"), Path.Combine(DataTestScope.ContentFolder, "prefabs", "ui") };
        var found = new List<string>();
        foreach (var file in folders.SelectMany(f => Directory.GetFiles(f, "*.json")))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // A line such as "  0.5," matches, while "[0, 1]," on one line does not.
                if (broken.IsMatch(lines[i]))
                {
                    found.Add($"{Path.GetFileName(file)}:{i + 1}");
                }
            }
        }

        Assert.Empty(found);
    }
}
