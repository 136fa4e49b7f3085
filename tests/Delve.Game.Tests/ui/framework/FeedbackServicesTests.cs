using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class FeedbackServicesTests
{
    private static GameScope WithPopTemplate(string systemLanguage = "English")
    {
        var files = new Dictionary<string, string>
        {
            ["prefabs/ui/screenpoptxt.node.json"] = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "prefabs", "ui", "screenpoptxt.node.json")),
            ["icons/gem.png"] = "picture",
        };
        var scope = new GameScope(content: files, systemLanguage: systemLanguage);
        scope.Runtime.RunFrame(1f / 30f);
        return scope;
    }

    [Theory]
    [InlineData(100u, 100u, "00:00")]
    [InlineData(200u, 100u, "00:00")]
    [InlineData(0u, 59u, "00:59")]
    [InlineData(0u, 3599u, "59:59")]
    [InlineData(0u, 3600u, "1:00:00")]
    [InlineData(0u, 86399u, "23:59:59")]
    [InlineData(0u, 86400u, "1:00:00")]
    [InlineData(0u, 90061u, "1:01:01")]
    [InlineData(10u, 10u + 12u * 86400u + 5u * 3600u + 7u * 60u, "12:05:07")]
    public void CountdownsReadInTheFormOfTheirSpan(uint now, uint target, string text)
    {
        Assert.Equal(text, uiManager.GetFromTime(now, target));
    }

    [Fact]
    public void DatesAreShownWithoutATimeZoneShift()
    {
        Assert.EndsWith(" 00:01:40", uiManager.GetDateTime(100));
        Assert.EndsWith(" 23:59:59", uiManager.GetDateTime(86399));
    }

    [Fact]
    public void PopTextsRaisedTogetherShowThreeQuartersOfASecondApartAndAFourthTwoSecondsLaterWaitsTheRest()
    {
        using var scope = WithPopTemplate();
        var ui = scope.Ui;
        var delays = Enumerable.Range(0, 3).Select(_ => ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!)
            .Select(p => p.GetComponent<uiFightValueEffect>()!.DelayVisible).ToArray();
        Assert.Equal(new[] { 0f, 0.75f, 1.5f }, delays);

        scope.Runtime.Step(20, 0.1f);
        var fourth = ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;

        // The stagger stood at 2.25 s and fell by the 2 s that passed.
        Assert.Equal(0.25f, fourth.GetComponent<uiFightValueEffect>()!.DelayVisible, 3);
    }

    [Fact]
    public void APopTextCarriesItsIconAndColouredTextAtTheSameScreenOffsetWhateverTheLayersScale()
    {
        using var scope = WithPopTemplate();
        var layer = scope.Runtime.Scene.FindNode("UI")!.FindChild(UiScene.ScreenTxtName)!;
        layer.SetUniformScale(2f);
        var green = new Vector4(0f, 1f, 0f, 1f);

        var pop = scope.Ui.AddScreenPopTxt("icons/gem", "Sword X2", green)!;
        var missing = scope.Ui.AddScreenPopTxt("icons/none", "+5", green)!;

        Assert.Same(layer, pop.Parent);
        Assert.Equal(new Vector2(12.5f, 50f), pop.GetComponent<UiRect>()!.offset);
        var text = pop.FindChild("text")!.GetComponent<UiLabel>()!;
        Assert.Equal(("Sword X2", green), (text.text, text.color));
        Assert.Equal("icons/gem", pop.FindChild("icon")!.GetComponent<UiImage>()!.sprite);
        Assert.Equal("icons/gem", missing.FindChild("icon")!.GetComponent<UiImage>()!.sprite);
        Assert.Equal(string.Empty, text.font);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void APopTextFinishesItsLegsAndGoesAway()
    {
        using var scope = WithPopTemplate();
        var pop = scope.Ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;

        scope.Runtime.Step(60, 0.05f);

        Assert.True(pop.IsDestroyed);
        Assert.Equal(0, scope.Runtime.Tweens.Count);
    }

    [Theory]
    [InlineData("ChineseTraditional", true, false)]
    [InlineData("Russian", false, true)]
    public void TheArialSwitchReachesEveryLabelAndPopTextsTakeArialOnlyForTraditionalChinese(string language, bool popArial, bool fits)
    {
        using var scope = WithPopTemplate(language);
        var hidden = scope.Ui.GetTipWnd()!.Node.Find("Common/title")!.GetComponent<UiLabel>()!;
        Assert.False(hidden.bestFit);

        scope.Ui.ChangeFontToArial();
        var pop = scope.Ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;

        Assert.Equal(uiManager.ArialFont, hidden.font);
        Assert.Equal(fits, hidden.bestFit);
        Assert.Equal(popArial, pop.FindChild("text")!.GetComponent<UiLabel>()!.font == uiManager.ArialFont);
    }

    [Fact]
    public void SpriteTablesGiveNullBeyondTheTableOrForAnEmptyEntryAndPetTypesShareEntries()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        UiImage Img(string sprite) => new SceneNode("i").AddComponent<UiImage>().Also(i => i.sprite = sprite);
        ui._arrSlotColorImg = new UiImage?[] { Img("c0"), null, Img(string.Empty) };
        ui._arrPetAttrImg = Enumerable.Range(0, 6).Select(i => (UiImage?)Img("p" + i)).ToArray();

        Assert.Equal("c0", ui.GetSlotColorImgSpr(0));
        Assert.Null(ui.GetSlotColorImgSpr(1));
        Assert.Null(ui.GetSlotColorImgSpr(2));
        Assert.Null(ui.GetSlotColorImgSpr(3));
        Assert.Null(ui.GetRoleAttrIcon(29));
        Assert.Equal(new[] { "p3", "p3", "p4", "p1", "p2", "p0", null }, new uint[] { 2, 3, 4, 5, 6, 0, 7 }.Select(ui.GetPetAttrIcon));
        Assert.Null(ui.GetPetAttrColorIcon(0));

        var image = Img("button");
        uiManager.SetMaterial(image, ui.GetGrayMaterial());
        Assert.True(image.grey);
        uiManager.SetMaterial(image, null);
        Assert.False(image.grey);
    }
}

internal static class TestObjectExtensions
{
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
