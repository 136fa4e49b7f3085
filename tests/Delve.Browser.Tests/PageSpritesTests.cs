/*
 * Checks that the page can draw each picture the game may ask for, so that none ends up as a
 * fallback box. The names are gathered from the shipped tables, the node templates, the game's
 * source text and the dungeon grid, then held against the host's list of sprite families in a
 * plain test and against the page's own in a browser test. The browser test also lays a
 * hand-picked sheet, the attribute icons, a bar and five item slots over the start window and
 * reads the page's fallback record after they are drawn. A new family therefore has to be known to
 * both the host and the page.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Delve.Host;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public partial class PageSpritesTests
{
    /// <summary>One of each family and kind the page draws, laid out as a sheet over the start window.</summary>
    private static readonly string[] Sheet =
    {
        "bg/start", "mask/dim", "panel/prompt", "button/green", "button/red", "field/name", "figure/hero", "icon/dice", "slot/item", "slot/empty",
        "equip/helmet-0", "equip/armour-1", "equip/pauldron-2", "equip/boots-3", "equip/necklace-4", "equip/gloves-1", "equip/ring-2", "equip/belt-3",
        "equip/talisman-4", "equip/sword-0", "equip/sword-3", "equip/sword-5", "equip/axe-4", "equip/shield-2",
        "item/scroll-2", "item/drill-3", "item/stone-1", "item/luckstone-2", "item/ingot-0", "item/hide-0", "item/bone-1", "item/essence-2",
        "item/scale-3", "item/dust-1", "item/crystal-3", "item/feather-4", "item/lamp-2", "item/sigil-3", "item/purse-0", "item/egg-3",
        "item/key-2", "item/chest-1", "item/material-1", "item/book-2", "item/potionhp-0", "item/potionmp-1", "item/elixir-2",
        "item/ruby-0", "item/sapphire-1", "item/emerald-2", "item/topaz-3", "item/amethyst-4",
        "currency/gem", "currency/gold", "currency/energy", "currency/petfood", "currency/petball", "currency/iron", "currency/copper",
        "currency/silver", "currency/soul", "currency/exp", "currency/honor",
        "frame/q0", "frame/q1", "frame/q2", "frame/q3", "frame/q4", "frame/q5", "frame/q6", "frame/empty", "frame/guide",
        "frame/step1", "frame/step3", "frame/step5", "frame/pet0", "frame/pet2", "frame/pet4", "frame/pet6",
        "reddot/dot", "reddot/badge", "mark/better", "mark/lock", "mark/slotlock", "mark/equip", "mark/has", "mark/new", "mark/select", "mark/levlimit",
        "bar/track", "bar/hp", "bar/mp", "bar/exp", "tab/on", "tab/off",
        "icons/gem", "icons/money", "icons/face_3", "icons/pet104", "icons/giftbox001", "icons/SelectLevel_Img_Bg002", "icons/PopTxt_Fire",
        "icons/skill/101", "icons/status/20001", "giftbox/vip", "giftbox/week1_btn", "pad/base", "pad/held", "pad/arrow", "icon/wheel", "icons/achievement/0", "icons/achievement/43", "mask/lock",
        "flash/claw", "flash/hit", "flash/lowhp",
        "star/3", "star/light",
    };

    /// <summary>
    /// Bare names: the browser test and the sheet both put "attr/" in front, so "crit" is drawn as
    /// "attr/crit".
    /// </summary>
    private static readonly string[] Attributes =
    {
        "atkmin", "atkmax", "atk", "magic", "def", "hp", "mp", "hprec", "mprec", "crit", "pierce", "critdmg", "dodge", "firedef", "fire",
        "icedef", "ice", "thunderdef", "thunder", "toxicdef", "toxic", "str", "int", "agi", "vit", "speed", "money", "exp", "hit", "socket", "none",
    };

    /// <summary>
    /// Group 1 is the value of a "sprite" property in a template's JSON; the + quantifier passes
    /// over empty values.
    /// </summary>
    [GeneratedRegex("\"sprite\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex TemplateSprite();

    /// <summary>
    /// Group 1 is a quoted icons/ name in source text. Group 2 matches only when a plus sign
    /// follows the closing quote, which marks a name that the code goes on building.
    /// </summary>
    [GeneratedRegex("\"(icons/[A-Za-z0-9_/]+)\"(\\s*\\+)?")]
    private static partial Regex CodePicture();

    /// <summary>
    /// Climbs from the test's output directory until a folder holds Delve.sln, so the tests do not
    /// depend on the working directory or on how deep the build output lies.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Delve.sln")))
            {
                return dir.FullName;
            }
        }

        // Reached when the climb has passed the drive's root, where Parent is null; failing here
        // is clearer than a missing table later on.
        throw new InvalidOperationException("The repository root (Delve.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>A column of a shipped table, header row left out.</summary>
    private static IEnumerable<string> Column(string content, string table, string header)
    {
        // Rows are split at CRLF and cells at bare commas, so the tables must keep those line
        // ends, and a cell left of the wanted column must not contain a comma.
        var rows = File.ReadAllText(Path.Combine(content, table)).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        int column = Array.IndexOf(rows[0].Split(','), header);
        // IndexOf gives -1 for a missing header; stopping here names the table and the column
        // instead of failing on an index inside the query.
        Assert.True(column >= 0, $"{table} has no column '{header}'");
        // Empty cells are dropped, since a row without a picture names nothing to draw. The query
        // runs only when the caller enumerates it.
        return rows.Skip(1).Select(r => r.Split(',')[column]).Where(v => v.Length > 0);
    }

    /// <summary>
    /// Every picture the game can name: the tables' icon columns (gift boxes also with their "_btn"
    /// picture), the sprites of every template, the names the code asks for (a name the code
    /// continues with a number gets one) and every sprite a level's grid can hold.
    /// </summary>
    private static string[] ShippedPictures()
    {
        var root = RepositoryRoot();
        var content = Path.Combine(root, "content");
        var names = new List<string>();
        names.AddRange(Column(content, "item.csv", "icon"));
        names.AddRange(Column(content, "skill.csv", "icon"));
        names.AddRange(Column(content, "status.csv", "icon"));
        // Each gift box contributes two names: an icon cell of "giftbox/vip" would yield
        // "giftbox/vip" and "giftbox/vip_btn".
        names.AddRange(Column(content, "giftbox.csv", "icon").SelectMany(n => new[] { n, n + "_btn" }));
        foreach (var file in Directory.EnumerateFiles(content, "*.node.json", SearchOption.AllDirectories))
        {
            names.AddRange(TemplateSprite().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value));
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Delve.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // The source is searched as text, not run, so a name continued at run time has no
            // known ending. A literal "icons/face_" followed by a plus becomes "icons/face_1",
            // which stands for the whole numbered group.
            names.AddRange(CodePicture().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value + (m.Groups[2].Success ? "1" : string.Empty)));
        }

        names.AddRange(DungeonWorldView.GridSpriteNames());
        // Ordinal order and no duplicates keep the list of a failing check short and the same on
        // each machine.
        return names.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Needs no browser: it asks the host's own PageSprites, so a name of an unknown family shows
    /// up even where the browser test cannot run.
    /// </summary>
    [Fact]
    public void EveryPictureTheGameNamesIsOfAFamilyThePageDraws()
    {
        var pictures = ShippedPictures();

        // These four names guard the gathering itself. If a scan found nothing, the final check
        // would pass on an empty list without having tested anything.
        Assert.Contains("equip/sword-5", pictures);
        Assert.Contains("frame/empty", pictures);
        Assert.Contains("icons/face_1", pictures);
        Assert.Contains("pool/dry", pictures);
        Assert.Equal(Array.Empty<string>(), pictures.Where(p => !PageSprites.Draws(p)).ToArray());
    }

    /// <summary>
    /// Asks the page first which names it knows, then has it really draw the sheet, because a known
    /// name could still end in a fallback when drawn.
    /// </summary>
    [BrowserFact]
    public async Task ThePageDrawsEveryFamilyAndEveryPictureTheGameNamesWithoutTheLabelledBox()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, calls, page, _) = game;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);

        var families = await page.EvaluateAsync<string[]>("() => window.delve.families()");
        // Both sides are sorted, so only the content counts: a family known to just one of host
        // and page fails here.
        Assert.Equal(PageSprites.Families.Order(StringComparer.Ordinal), families.Order(StringComparer.Ordinal));
        var pictures = ShippedPictures().Concat(Sheet).Concat(Attributes.Select(a => "attr/" + a)).ToArray();
        var unknown = await page.EvaluateAsync<string[]>("names => names.filter(n => !window.delve.drawsSprite(n))", pictures);
        Assert.Empty(unknown);
        // The counter-check: a made-up kind in a real family and a made-up family must both be
        // refused, or the empty list above would prove nothing.
        Assert.False(await page.EvaluateAsync<bool>("() => window.delve.drawsSprite('item/nosuchkind-2') || window.delve.drawsSprite('nosuchfamily/x')"));

        calls!.Post(() => BuildSheet(host.Runtime));
        // The 3 are "sheet bar", "sheet fill" and "sheet title". The root is called "sheet"
        // without a trailing space, so the prefix does not count it. Comparing drawn with frame
        // holds the wait until the newest frame is on the canvas.
        await page.WaitForFunctionAsync(
            "n => { const v = window.delve.visible(); return v.filter(x => x.name.startsWith('sheet ')).length === n && v.filter(x => x.name === 'itemslot').length === 5 && window.delve.drawn === window.delve.frame(); }",
            Sheet.Length + Attributes.Length + 3,
            PageWaits.Bounded);
        await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");

        var visible = await session.VisibleAsync();
        // These texts come from the slots in BuildSheet: strengthen level 7 reads "+7", and the
        // stacks of 15 and 3 show their counts.
        foreach (var (node, text) in new[] { ("Level", "+7"), ("Text", "15"), ("Text", "3") })
        {
            Assert.Contains(visible, n => n.GetProperty("name").GetString() == node && n.GetProperty("text").GetString() == text);
        }

        var fallbacks = await page.EvaluateAsync<JsonElement>("() => window.delve.fallbacks()");
        Assert.Empty(fallbacks.GetProperty("names").EnumerateArray().Select(n => n.GetString()));
        Assert.Equal(0, fallbacks.GetProperty("draws").GetInt32());

        // DELVE_SCREENSHOT names a file for a person to look at the sheet.
        if (Environment.GetEnvironmentVariable("DELVE_SCREENSHOT") is { Length: > 0 } shot)
        {
            // Resized only after the assertions, so the picture for a person cannot influence
            // them; the two animation frames give the page time to redraw at the new size.
            await page.SetViewportSizeAsync(720, 1280);
            await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
            await page.ScreenshotAsync(new() { Path = shot });
        }
    }

    /// <summary>The sheet over the start window, then five item slots drawn by the game's slot renderer.</summary>
    private static void BuildSheet(PlatformRuntime runtime)
    {
        var ui = uiManager.Instance!.Node;
        var sheet = ui.AddChild("sheet");
        sheet.AddComponent<UiRect>().Stretch();
        sheet.AddComponent<UiImage>().sprite = "panel/dark";
        var names = Sheet.Concat(Attributes.Select(a => "attr/" + a)).ToArray();
        // Twelve columns of 58 starting at 12 end at 12 + 11 * 58 + 52 = 702, which fits a width
        // of 720.
        const int columns = 12, cell = 58;
        for (int i = 0; i < names.Length; i++)
        {
            var node = sheet.AddChild("sheet " + names[i]);
            var rect = node.AddComponent<UiRect>();
            // With anchors and pivot all at zero, offset is a plain position from the parent's
            // zero corner. Tile 13 is in column 1 and row 1, so it lands at (70, 70).
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.size = new Vector2(cell - 6, cell - 6);
            rect.offset = new Vector2(12 + (i % columns) * cell, 12 + (i / columns) * cell);
            var image = node.AddComponent<UiImage>();
            image.sprite = names[i];
            image.raycastTarget = false;
        }

        // A bar at 60 % over its track.
        int row = (names.Length + columns - 1) / columns;
        // Track and fill share one place and size, and the fill is added second so that it lies on
        // top. The row is the tile count divided by 12, rounded up: 25 tiles take 3 rows, which
        // puts the bar at 20 + 3 * 58 = 194, past the last tile.
        foreach (var (name, sprite, fill) in new[] { ("sheet bar", "bar/track", 1f), ("sheet fill", "bar/energy", 0.6f) })
        {
            var node = sheet.AddChild(name);
            var rect = node.AddComponent<UiRect>();
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.size = new Vector2(400, 28);
            rect.offset = new Vector2(12, 20 + row * cell);
            var image = node.AddComponent<UiImage>();
            image.sprite = sprite;
            image.fillAmount = fill;
        }

        // A label to read the sheet's rows by.
        var title = sheet.AddChild("sheet title");
        var titleRect = title.AddComponent<UiRect>();
        titleRect.anchorMin = titleRect.anchorMax = titleRect.pivot = Vector2.Zero;
        titleRect.size = new Vector2(280, 28);
        // The bar ends at 12 + 400 = 412, so the label begins 16 units beside it.
        titleRect.offset = new Vector2(428, 20 + row * cell);
        title.AddComponent<UiLabel>().text = "energy 60 %";

        var template = runtime.Assets.GetBuiltIn<NodeTemplate>("prefabs/ui/itemslot")!;
        // One slot per look: strengthened, stacked, selected, plain and empty. The browser test
        // waits for five slots and looks for their texts, so a change here must be made there too.
        var slots = new (uint Id, uint Count, uint Level, bool Select)[] { (110015, 1, 7, false), (401001, 15, 0, false), (301003, 3, 0, true), (201501, 1, 0, false), (0, 0, 0, false) };
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = runtime.Instantiate(template, sheet);
            var rect = slot.GetComponent<UiRect>()!;
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.offset = new Vector2(12 + i * 136, 80 + row * cell);
            Item? item = null;
            // Id 0 stands for the empty slot: the item stays null and is passed to the renderer as
            // such.
            if (slots[i].Id != 0)
            {
                item = new Item();
                item.Create(slots[i].Id);
                item.SetCount(slots[i].Count);
                item.SetStrengthenLevel(slots[i].Level);
                item.SetSelect(slots[i].Select);
            }

            // The game's own renderer fills the slot, so the pictures it picks are tested as well;
            // only the first slot is marked as equipped.
            uiGameWnd.UpdateItemSlot(slot, item, bShowSlotLock: false, bEquip: i == 0);
        }
    }
}
