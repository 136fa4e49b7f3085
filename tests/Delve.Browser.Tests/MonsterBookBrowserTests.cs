/*
 * Opens the monster book from home and checks its preview, its paging and the practice duel it
 * starts. The first test compares two monsters by name, model, sprite and drawn pixels; the second
 * follows one duel to the monster's fall and shows that the hero gained nothing. Game objects are
 * read on the game's thread through OnMain, and the page is asked separately whether it has drawn
 * the same thing. Recorders that run on every animation frame must be started before the duel,
 * since they keep short-lived states and texts for checks made later.
 */
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

/// <summary>The monster book on the page: opened from home, paged, and a practice duel started from it.</summary>
[Trait("Category", "Browser")]
public class MonsterBookBrowserTests
{
    [BrowserFact]
    public async Task TheBookOpensFromHomePagesToTheNextMonsterAndStartsAPracticeDuel()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, _) = game;
            await session.ClickAsync("MonsterBook");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (NEXT)')", null, PageWaits.Bounded);
            var book = await OnMain(calls, () => uiManager.Instance!.GetMonsterBookWnd()!);
            // The window can be on the page before its preview holds a monster, and the reads that
            // follow use the monster without a null check.
            await Until(calls, () => book.GetMonster() != null, 300, "the first monster in the preview");
            string first = await OnMain(calls, () => book.GetMonster()!.GetName());
            // Sprite and model are kept now because the preview shows another figure after paging,
            // and the comparisons below need both.
            var (firstSprite, firstModel) = await OnMain(calls, () => (book.PreviewStage.Figure!.Sprite, book.GetMonster()!.GetMonsterData()._prefab));
            await Until(page, "s => { const w = window.delve.world('monsterbook'); return !!w && w.actors.some(a => a.sprite === s); }", "the first monster's figure drawn", arg: firstSprite);
            var firstPicture = await ViewPictureAsync(page);
            await ScreenshotAsync(page, "monster-book-open.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogMonsterBook, "Button (NEXT)");
            // The index counts from zero, so 1 is the second monster; the null check also waits
            // until its preview has been filled.
            await Until(calls, () => book.GetCurrentMonsterIdx() == 1 && book.GetMonster() != null, 300, "the second monster in the preview");
            Assert.NotEqual(first, await OnMain(calls, () => book.GetMonster()!.GetName()));

            // Another model, another figure: its own sprite, drawn by the page, and another picture.
            var (secondSprite, secondModel) = await OnMain(calls, () => (book.PreviewStage.Figure!.Sprite, book.GetMonster()!.GetMonsterData()._prefab));
            // Different models are checked first, since only then does a difference in sprites
            // show that the figure follows the model.
            Assert.NotEqual(firstModel, secondModel);
            Assert.NotEqual(firstSprite, secondSprite);
            // Exactly one actor is required, so the first figure must have left the preview and
            // not merely been joined by the second.
            await Until(page, "s => { const w = window.delve.world('monsterbook'); return !!w && w.actors.length === 1 && w.actors[0].sprite === s; }", "the second monster's figure drawn", arg: secondSprite);
            Assert.True(await page.EvaluateAsync<bool>("s => window.delve.drawsSprite(s[0]) && window.delve.drawsSprite(s[1])", new[] { firstSprite, secondSprite }), "the page draws both figures");
            Assert.DoesNotContain(firstSprite, (await page.EvaluateAsync<string[]>("() => window.delve.fallbacks().names")));
            // The hashes differ as soon as the captured pictures do, which ties the change of
            // sprite to something visible on the page.
            Assert.NotEqual(firstPicture, await ViewPictureAsync(page));
            await ScreenshotAsync(page, "monster-book.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogMonsterBook, "Button (PVE)");
            // The duel counts as started only when its scene is shown and the book has gone, so
            // that the picture is not taken with the book over the arena.
            await Until(calls, () => GameApplication.Instance!.GetGamePvp()!.IsPvpSceneShown() && !book.IsShow, 600, "the practice duel");
            await ScreenshotAsync(page, "monster-book-duel.png");
        }
    }

    [BrowserFact]
    public async Task APracticeDuelDrawsTheMonstersFigureOnTheArenaGroundWhereItStandsAndItTakesHitsAndFallsForNoReward()
    {
        // A new hero against the first monster: several blows each way, and the monster falls.
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, _) = game;
            // Started before the duel exists, as the recorder notes only what is drawn from now
            // on; until there is an arena world it adds nothing.
            await WatchArenaAsync(page);
            await session.ClickAsync("MonsterBook");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (PVE)')", null, PageWaits.Bounded);
            var book = await OnMain(calls, () => uiManager.Instance!.GetMonsterBookWnd()!);
            await Until(calls, () => book.GetMonster() != null, 300, "the first monster in the preview");
            // What the hero owns is read before the duel as the baseline for the end. The last
            // value is the opening of the game's money gain message in the current language, later
            // searched for among the texts the page has shown.
            var (gold, exp, units, goldPop) = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                var data = DataManager.Instance!;
                return (hero.GetMoney(), hero.GetExp(), Units(hero), data.GetGameText(Player.TextMoneyGain, data.GetLanguageCode(), "金币+"));
            });
            // The recorder has to run before the duel starts, or a gain shown early on would not
            // be in its set.
            await WatchTextsAsync(page);
            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogMonsterBook, "Button (PVE)");
            await Until(calls, () => GameApplication.Instance!.GetGamePvp()!.IsPvpSceneShown() && GameApplication.Instance!.GetGamePvp()!.IsLoadingFinish(), 600, "the practice duel");

            // The arena's ground under both, the monster's own figure where its node stands; game time
            // runs slowed from the count-down on, so a loaded machine's page still sees the first blow land.
            string sprite = "";
            // The sprite is assigned inside this block but declared outside it, because the wait
            // for the monster's fall needs it again after the slowed stretch.
            await GameTime.WhileSlowAsync(calls, host.Runtime, async () =>
            {
                System.Numerics.Vector3 at;
                (sprite, at) = await OnMain(calls, () =>
                {
                    var pvp = GameApplication.Instance!.GetGamePvp()!;
                    var monster = (Monster)pvp.GetPVPTarget()!;
                    // The expected sprite comes from the game's own mapping for a normal monster,
                    // and the position from the live monster, so the page is compared with the
                    // game and not with fixed values.
                    return (DungeonWorldView.MonsterSprite(monster.GetMonsterData(), eBlockFuncType.eBFTypeMonsterNormal), monster.GetPosition());
                });
                // The world must have a width, a floor sprite, the monster and a hero at the same
                // time; after that the position read below finds its actor.
                await Until(
                    page,
                    "s => { const w = window.delve.world('arena'); return !!w && w.w > 0 && w.sprites.some(x => x.startsWith('floor/')) && w.actors.some(a => a.sprite === s) && w.actors.some(a => a.sprite.startsWith('hero/')); }",
                    "the arena with the monster's figure and the hero",
                    arg: sprite);
                var pos = await page.EvaluateAsync<float[]>("s => window.delve.world('arena').actors.find(a => a.sprite === s).pos", sprite);
                // The last argument is a number of decimal places, so 3.12 and 3.14 agree as 3.1.
                // X and Z are compared, the height is not.
                Assert.Equal(at.X, pos[0], 1);
                Assert.Equal(at.Z, pos[2], 1);
                await ScreenshotAsync(page, "practice-duel-arena.png");

                // The first condition looks for the struck state in the game, the second for its
                // trace in the page's record. A recorded entry stays in the set, so the check
                // still succeeds when the animation has already ended on the page.
                await GameTime.HoldUntilDrawnAsync(
                    calls, host.Runtime, () => GameTime.WorldHolds(a => a.Sprite == sprite && a.Animation == "hit"),
                    page, "s => window.__arenaSeen.has(s + '|hit')", "the monster's figure struck", sprite);
            });
            // The fall is awaited outside the slowed block, with the same pair of conditions for
            // the dead state.
            await GameTime.HoldUntilDrawnAsync(
                calls, host.Runtime, () => GameTime.WorldHolds(a => a.Sprite == sprite && a.Animation == "dead"),
                page, "s => window.__arenaSeen.has(s + '|dead')", "the monster's figure fallen", sprite);
            await ScreenshotAsync(page, "practice-duel-fallen.png");

            // The book comes back on the page; the hero holds what it held, and the page never claimed a gain.
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (PVE)')", null, PageWaits.Bounded);
            var after = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                var ui = uiManager.Instance!;
                return (hero.GetMoney(), hero.GetExp(), Units(hero), ui.GetGameWnd()!.CoinEffects, ui.GetNotify()!.GetNewItemAmount());
            });
            // Money, experience and item units must equal the baseline, and both the coin effects
            // and the count of new items must be zero, so a reward that was only announced fails
            // as well.
            Assert.Equal((gold, exp, units, 0, 0), after);
            // Only the start of each text is compared because the amount follows it: a text such
            // as the prefix with 25 behind it would count as a gain.
            Assert.False(await page.EvaluateAsync<bool>("t => [...window.__textsSeen].some(x => x.startsWith(t))", goldPop), "the page showed a gold gain");
            await ScreenshotAsync(page, "practice-duel-over.png");
        }
    }

    /// <summary>The pixels of the book's model view as the page draws them now.</summary>
    private static async Task<string> ViewPictureAsync(Microsoft.Playwright.IPage page)
    {
        // The pause gives the page time to draw the figure before its pixels are captured.
        await page.WaitForTimeoutAsync(300);
        // The view's rectangle is in unscaled units and the screenshot's clip in browser pixels,
        // so all four numbers are multiplied by the scale. The script returns null when no preview
        // is visible, which the assertion reports before the box is used.
        var box = await page.EvaluateAsync<float[]>("() => { const n = window.delve.visible().find(v => v.kind === 'view' && v.mode === 'preview'); const k = window.delve.scale(); return n ? n.rect.map(v => v * k) : null; }");
        Assert.NotNull(box);
        var shot = await page.ScreenshotAsync(new() { Clip = new() { X = box![0], Y = box[1], Width = box[2], Height = box[3] } });
        // The hash turns the picture into a short string that can be compared for equality; it
        // says that two pictures differ, not where.
        return Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(shot));
    }

    /// <summary>The units of every item in the hero's bag and storage.</summary>
    private static long Units(Player hero)
    {
        var package = hero.GetItemPackage();
        long units = 0;
        // Goes through every slot and counts an empty one as zero, so slots of 3, nothing and 2
        // give 5. Adding up units also notices a stack that grew without taking a new slot.
        for (uint i = 0; i < package.GetSize(); i++)
        {
            units += package.GetItemBySlot(i)?.GetCount() ?? 0;
        }

        return units;
    }

    /// <summary>Records on the page, each animation frame, every text it shows (window.__textsSeen).</summary>
    private static Task WatchTextsAsync(Microsoft.Playwright.IPage page) => page.EvaluateAsync(
        "() => { window.__textsSeen = new Set(); const tick = () => { for (const n of window.delve.visible()) if (n.text) window.__textsSeen.add(n.text); requestAnimationFrame(tick); }; tick(); }");

    /// <summary>Records on the page, each animation frame, every sprite and state the arena world draws ("sprite|anim" in window.__arenaSeen).</summary>
    internal static Task WatchArenaAsync(Microsoft.Playwright.IPage page) => page.EvaluateAsync(
        "() => { window.__arenaSeen = new Set(); const tick = () => { const w = window.delve.world('arena'); if (w) for (const a of w.actors) window.__arenaSeen.add(a.sprite + '|' + a.anim); requestAnimationFrame(tick); }; tick(); }");
}
