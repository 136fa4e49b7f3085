/*
 * Covers loading assets from a content folder, a zip archive and memory, building node templates
 * with their components, copying templates into a scene, and letting unused assets go. The helpers
 * write temporary content and create a runtime that knows LevelSettings and records its log. Most
 * checks follow one path: a file is looked up by key and kind, a template is read from it, and
 * Instantiate turns that into live nodes. Archive requests finish only when a frame runs, so those
 * tests step the runtime before they read.
 */
using System.IO.Compression;
using System.Numerics;
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class AssetTests : IDisposable
{
    private readonly TempScope _temp = new();

    /// <summary>
    /// The keys under "values" in the template are matched to these field names, so a renamed field
    /// needs the same change in LevelTemplate.
    /// </summary>
    public sealed class LevelSettings : NodeComponent
    {
        public int _nCount;
        public float _fRate;
        public string _strName = string.Empty;
        public uint[] _arrIds = Array.Empty<uint>();
        public List<string> _listTags = new();
        public Mode _mode;
        public SceneNode? _objTarget;
        /// <summary>
        /// Tells running instances from templates: it stays 0 on a template's component and becomes
        /// 1 on an instance.
        /// </summary>
        public int CreatedCalls;

        protected override void OnCreated() => CreatedCalls++;
    }

    public enum Mode
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// The single number for "scale" means all three axes, so 2 is read as (2, 2, 2). The "Broken"
    /// child names a component type that is not registered, to show that the node is kept and the
    /// error logged.
    /// </summary>
    private const string LevelTemplate = """
        {
          "name": "Level", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [
            { "type": "LevelSettings", "values": {
                "_nCount": 3, "_fRate": 0.5, "_strName": "cave", "_arrIds": [10, 20],
                "_listTags": ["a", "b"], "_mode": "Angry" } }
          ],
          "children": [
            { "name": "Spawn", "active": false, "layer": "GROUND", "layered": true, "position": [0, 0, 1] },
            { "name": "Broken", "components": [ { "type": "NoSuchComponent" } ] }
          ]
        }
        """;

    private string ContentFolder(params (string File, string Text)[] files) => _temp.Folder("content", files);

    /// <summary>A zip archive of one text entry; its path.</summary>
    private string Zip(string entry, string text)
    {
        var path = _temp.Path("archive", ".zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // The writer is declared last and so disposed first: its text reaches the entry before the
        // archive is closed. Both are closed before the caller gets the path.
        using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
        writer.Write(text);
        return path;
    }

    private (PlatformRuntime Runtime, List<LogEntry> Log) Runtime(string folder)
    {
        var runtime = _temp.Runtime(folder);
        // Needed before a template is read, because "type" is looked up among the registered
        // components.
        runtime.ComponentTypes.Register<LevelSettings>();
        var log = new List<LogEntry>();
        // Subscribed before the first asset is asked for, so errors from reading it are in the
        // list.
        runtime.Log.Subscribe(log.Add);
        return (runtime, log);
    }

    [Fact]
    public void BuiltInResourcesAreKeyedByPathWithoutExtension()
    {
        var (runtime, _) = Runtime(ContentFolder(("config.csv", "a,b\r\n"), ("cfg/scene/scene (1).csv", "x"), ("README.md", "docs")));

        Assert.Equal("a,b\r\n", runtime.Assets.GetBuiltIn<TextAsset>("config")!.Text);
        var scene = runtime.Assets.GetBuiltIn<TextAsset>("cfg/scene/scene (1)")!;
        Assert.Equal("scene (1)", scene.Name);
        // For built-in content the folder is part of the key; the file name alone finds nothing.
        Assert.Null(runtime.Assets.GetBuiltIn<TextAsset>("scene (1)"));
        Assert.Null(runtime.Assets.GetBuiltIn<TextAsset>("README"));
        Assert.Null(runtime.Assets.GetBuiltIn<TextAsset>("missing"));
        Assert.Null(runtime.Assets.GetBuiltIn<NodeTemplate>("config")); // wrong kind
    }

    [Fact]
    public void AnArchiveIsKeyedByFileNameAndArrivesOnTheNextFrame()
    {
        // The entry lies in a folder yet is found below as "config": in an archive the file name
        // alone is the key, unlike in built-in content.
        var zipPath = Zip("tables/config.csv", "from archive");

        // A built-in file with the same key but other text proves that the archive answers with
        // its own content.
        var (runtime, _) = Runtime(ContentFolder(("config.csv", "built in")));
        var request = runtime.Assets.RequestArchive("file://" + zipPath);
        var missing = runtime.Assets.RequestArchive("file:///no/such/archive");
        Assert.False(request.IsDone);

        runtime.RunFrame(0.1f);
        Assert.True(request.IsDone);
        Assert.Equal("from archive", AssetStore.GetFrom<TextAsset>(request.Archive, "config")!.Text);
        Assert.Null(AssetStore.GetFrom<TextAsset>(request.Archive, "other"));
        // A failed request also counts as done, so waiting on IsDone ends; failure shows as a null
        // Archive, which GetFrom accepts and answers with null.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Archive);
        Assert.Null(AssetStore.GetFrom<TextAsset>(missing.Archive, "config"));
    }

    [Fact]
    public void TemplatesAreReadWithTheirComponentsAndValues()
    {
        var (runtime, log) = Runtime(ContentFolder(("levels/level1.node.json", LevelTemplate)));
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>("levels/level1")!;

        var settings = template.Root.GetComponent<LevelSettings>()!;
        Assert.Equal(3, settings._nCount);
        Assert.Equal(0.5f, settings._fRate);
        Assert.Equal("cave", settings._strName);
        Assert.Equal(new uint[] { 10, 20 }, settings._arrIds);
        Assert.Equal(new[] { "a", "b" }, settings._listTags);
        Assert.Equal(Mode.Angry, settings._mode);
        Assert.Equal(0, settings.CreatedCalls); // templates do not run

        var spawn = template.Root.FindChild("Spawn")!;
        Assert.False(spawn.ActiveSelf);
        Assert.Equal("GROUND", spawn.Layer);
        Assert.True(spawn.Layered);
        Assert.False(template.Root.Layered);
        Assert.Contains(log, l => l.Kind == LogKind.Error && l.Text.Contains("NoSuchComponent"));
        // An unknown component costs only that component, not its node or the rest of the
        // template.
        Assert.NotNull(template.Root.FindChild("Broken"));
    }

    [Fact]
    public void InstancesCopyComponentsValuesAndInnerReferences()
    {
        var (runtime, _) = Runtime(ContentFolder(("level.node.json", LevelTemplate)));
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>("level")!;
        // A reference into the template's own tree. Each instance must end up pointing at its own
        // "Spawn"; a plain copy of the field would still point into the template.
        template.Root.GetComponent<LevelSettings>()!._objTarget = template.Root.FindChild("Spawn");

        var first = runtime.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var second = runtime.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        var a = first.GetComponent<LevelSettings>()!;
        var b = second.GetComponent<LevelSettings>()!;

        Assert.NotSame(a, b);
        Assert.Equal(3, a._nCount);
        Assert.Equal(1, a.CreatedCalls);
        Assert.Same(first.FindChild("Spawn"), a._objTarget);
        Assert.Same(second.FindChild("Spawn"), b._objTarget);
        Assert.True(first.FindChild("Spawn")!.Layered);
        // The placement given to Instantiate replaces the template's position of (1, 2, 3), while
        // its scale of 2 is kept.
        Assert.Equal(new Vector3(5, 0, 0), first.Position);
        Assert.Equal(new Vector3(2, 2, 2), first.LocalScale);

        // Arrays and lists are copies, not shared with the template or each other.
        a._arrIds[0] = 99;
        a._listTags.Add("c");
        Assert.Equal(10u, b._arrIds[0]);
        Assert.Equal(2, b._listTags.Count);
        Assert.Equal(10u, template.Root.GetComponent<LevelSettings>()!._arrIds[0]);

        // Under a parent without a placement the template's local placement stays.
        var holder = runtime.Scene.CreateNode("holder");
        holder.LocalPosition = new Vector3(100, 0, 0);
        var third = runtime.Instantiate(template, holder);
        Assert.Same(holder, third.Parent);
        Assert.Equal(new Vector3(1, 2, 3), third.LocalPosition);
        // The holder's 100 plus the local 1 on the X axis; the holder adds nothing on the others.
        Assert.Equal(new Vector3(101, 2, 3), third.Position);

        // The instances run; the template does not.
        Assert.Contains(first, runtime.Scene.Roots);
        Assert.DoesNotContain(template.Root, runtime.Scene.Roots);
    }

    [Fact]
    public void APictureOfANameTheFrontEndDrawsIsThereWithoutAFileAndOtherNamesStayMissing()
    {
        var log = new PlatformLog();
        // "item/sword" has a picture file and "item/notes" a text file, so the predicate below is
        // tried on names with and without a file behind them.
        var files = new Dictionary<string, string> { ["item/sword.png"] = "picture", ["item/notes.csv"] = "a,b" };
        var source = AssetSource.FromMemory("built-in", files, new TemplateReader(new ComponentTypes(), log), log);
        // Says which names can be pictures without a file. It is asked by key, without extension.
        source.DrawnPictures = name => name.StartsWith("item/", StringComparison.Ordinal);

        var drawn = AssetStore.GetFrom<PictureAsset>(source, "item/potion-2")!;
        Assert.Equal("item/potion-2", drawn.Path);
        // The drawn picture is created once and then kept, so callers may compare by reference.
        Assert.Same(drawn, AssetStore.GetFrom<PictureAsset>(source, "item/potion-2"));
        // A real file goes before a drawn picture: File is set to its path.
        Assert.Equal("item/sword.png", AssetStore.GetFrom<PictureAsset>(source, "item/sword")!.File);
        Assert.Null(AssetStore.GetFrom<PictureAsset>(source, "icons/potion"));
        Assert.Null(AssetStore.GetFrom<TextAsset>(source, "item/potion-2"));
        // The name passes the predicate, but a text file already holds that key, so no picture is
        // made up for it.
        Assert.Null(AssetStore.GetFrom<PictureAsset>(source, "item/notes"));
    }

    [Fact]
    public void ABrokenTemplateIsNullAndLogged()
    {
        var (runtime, log) = Runtime(ContentFolder(("bad.node.json", "{ oops")));
        Assert.Null(runtime.Assets.GetBuiltIn<NodeTemplate>("bad"));
        Assert.Contains(log, l => l.Kind == LogKind.Error && l.Text.Contains("bad"));
    }

    /// <summary>
    /// An asset stays loaded until ReleaseUnused. After that, it lives only as long as something
    /// else holds it, and a later lookup either finds the living object or reads the file again.
    /// </summary>
    [Fact]
    public void ReleasingUnusedAssetsLetsGoOfWhatNothingHoldsAndKeepsWhatSomethingDoes()
    {
        var zipPath = Zip("packed.csv", "packed");

        var (runtime, _) = Runtime(ContentFolder(("held.node.json", "{ \"name\": \"held\" }"), ("dropped.node.json", "{ \"name\": \"dropped\" }"), ("table.csv", "a,b\r\n")));
        var request = runtime.Assets.RequestArchive("file://" + zipPath);
        runtime.RunFrame(0.1f);
        // A strong reference on purpose. Its use in the last assertion keeps it reachable through
        // both releases.
        var held = runtime.Assets.GetBuiltIn<NodeTemplate>("held")!;
        // Loaded through Unheld so that no local or temporary in this method keeps the asset alive
        // and spoils the checks below.
        var dropped = Unheld.Load(() => runtime.Assets.GetBuiltIn<NodeTemplate>("dropped"));
        var table = Unheld.Load(() => runtime.Assets.GetBuiltIn<TextAsset>("table"));
        var packed = Unheld.Load(() => AssetStore.GetFrom<TextAsset>(request.Archive, "packed"));

        Unheld.Collect();
        Assert.True(dropped.IsAlive && table.IsAlive && packed.IsAlive); // kept while not released

        runtime.Assets.ReleaseUnused();
        Unheld.Collect();
        Assert.False(dropped.IsAlive);
        Assert.False(table.IsAlive);
        Assert.False(packed.IsAlive);
        // The same object, not a fresh read: the store can still find a released asset that is in
        // use.
        Assert.Same(held, runtime.Assets.GetBuiltIn<NodeTemplate>("held"));
        Assert.Equal("a,b\r\n", runtime.Assets.GetBuiltIn<TextAsset>("table")!.Text); // read again on use
        Assert.Equal("packed", AssetStore.GetFrom<TextAsset>(request.Archive, "packed")!.Text);

        // Read again, it is kept until the next release.
        dropped = Unheld.Load(() => runtime.Assets.GetBuiltIn<NodeTemplate>("dropped"));
        Unheld.Collect();
        Assert.True(dropped.IsAlive);
        runtime.Assets.ReleaseUnused();
        Unheld.Collect();
        Assert.False(dropped.IsAlive);
        Assert.Same(held, runtime.Assets.GetBuiltIn<NodeTemplate>("held"));
    }

    public void Dispose() => _temp.Dispose();
}
