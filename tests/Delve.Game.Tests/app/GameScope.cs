using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A headless first scene (log writer, application object, services and interface) over a
/// content folder of its own, with a game context of its own. Disposing destroys the scene and the context.
/// </summary>
internal sealed class GameScope : IDisposable
{
    private readonly string _root;
    private readonly DataFolder? _madeData;

    /// <param name="data">A data folder to run on, kept after the scope; null for a fresh one that is deleted.</param>
    /// <param name="drawnPictures">The picture names the page draws with no file (as the host's page does), or null for none.</param>
    /// <param name="withoutShipped">Files of the shipped content (paths relative to it) left out of the scope's copy.</param>
    public GameScope(
        IReadOnlyDictionary<string, string>? content = null,
        IReadOnlyDictionary<string, string>? archive = null,
        bool shippedContent = false,
        Func<SceneNode, GameApplication>? makeApp = null,
        DataFolder? data = null,
        string systemLanguage = "English",
        Func<string, bool>? drawnPictures = null,
        IReadOnlyCollection<string>? withoutShipped = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "delve-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        try
        {
            // The shipped content is only read, so a scope that adds nothing beside it reads the build's copy.
            if (shippedContent && content == null && archive == null && withoutShipped == null)
            {
                ContentFolder = DataTestScope.ContentFolder;
            }
            else
            {
                ContentFolder = Path.Combine(_root, "content");
                Directory.CreateDirectory(ContentFolder);
                File.Copy(Path.Combine(DataTestScope.ContentFolder, "settings.json"), Path.Combine(ContentFolder, "settings.json"));
                CopyFolder(Path.Combine(DataTestScope.ContentFolder, "ui"), Path.Combine(ContentFolder, "ui"));

                // The home window's town stands in every scope, as its windows do.
                var town = Path.Combine(ContentFolder, homeBuild.TownAsset + ".node.json");
                Directory.CreateDirectory(Path.GetDirectoryName(town)!);
                File.Copy(Path.Combine(DataTestScope.ContentFolder, homeBuild.TownAsset + ".node.json"), town);
                if (shippedContent)
                {
                    foreach (var file in Directory.EnumerateFiles(DataTestScope.ContentFolder, "*", SearchOption.AllDirectories))
                    {
                        var relative = Path.GetRelativePath(DataTestScope.ContentFolder, file);
                        if (withoutShipped?.Contains(relative.Replace('\\', '/')) == true)
                        {
                            continue;
                        }

                        var target = Path.Combine(ContentFolder, relative);
                        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                        File.Copy(file, target, overwrite: true);
                    }
                }

                Write(ContentFolder, content);
            }
            if (archive != null)
            {
                var folder = Path.Combine(_root, GameApplication.ArchiveName);
                Directory.CreateDirectory(folder);
                Write(folder, archive);
            }

            Runtime = new PlatformRuntime(new PlatformOptions
            {
                Clock = new ManualClock(1f / 30f),
                Data = data ?? (_madeData = DataFolder.CreateTemporary()),
                ContentFolder = ContentFolder,
                Device = new DeviceInfo("test-device-0001", systemLanguage),
                LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
                DrawnPictures = drawnPictures,
            });
            Runtime.Log.Subscribe(e =>
            {
                if (e.Kind is LogKind.Error or LogKind.Exception)
                {
                    Errors.Add(e.Text);
                }
            });
            if (makeApp == null)
            {
                App = GameBootstrap.Install(Runtime);
                Context = GameContext.Current!;
            }
            else
            {
                Context = GameBootstrap.CreateContext(Runtime);
                Runtime.ComponentTypes.RegisterAll(typeof(GameBootstrap).Assembly);
                GameSettings.Load(Runtime);
                var node = Runtime.Scene.CreateNode(GameBootstrap.FirstNodeName);
                node.AddComponent<OutLog>();
                App = makeApp(node);
                UiScene.Build(Runtime);
            }
        }
        catch
        {
            DeleteFolders();
            throw;
        }
    }

    /// <summary>The scope's own folder under the temporary folder, holding its content and archive copies.</summary>
    public string Root => _root;

    public string ContentFolder { get; }

    public PlatformRuntime Runtime { get; }

    public GameContext Context { get; }

    public GameApplication App { get; }

    public List<string> Errors { get; } = new();

    public uiManager Ui => Context.Ui!;

    /// <summary>Runs frames until the configuration tables are loaded and the start window shows.</summary>
    public void LoadConfiguration(int maxFrames = 100) =>
        RunUntil(App.IsLoadingCfgFinish, maxFrames, "the configuration tables to load and the start window to show");

    /// <summary>Logs the stored hero in at home, a hero who has been into the dungeon before (<see cref="LearnEnterMap"/>).</summary>
    public void LogInAtHome(uint serverTime = 0)
    {
        App.OnLoginSuccess(serverTime);
        LearnEnterMap();
    }

    /// <summary>The enter-the-dungeon guide is learned; when it is up, it is taken down without its step.</summary>
    public void LearnEnterMap()
    {
        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnEnterMap);
        Ui.GetLearnHelp()?.CancelGuide(eLearnFlagType.eLearnEnterMap);
    }

    /// <summary>Runs frames until the condition holds; fails saying what was waited for after maxFrames.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.RunFrame(1f / 30f);
        }

        Assert.True(condition(), $"Waited {maxFrames} frames for {what}.");
    }

    public void Dispose()
    {
        try
        {
            using (Context.Enter())
            {
                foreach (var node in Runtime.Scene.Roots.ToArray())
                {
                    Runtime.Destroy(node);
                }
            }

            Context.Dispose();
        }
        finally
        {
            DeleteFolders();
        }
    }

    /// <summary>The scope's own folder and the data folder it made, whatever is in them.</summary>
    private void DeleteFolders()
    {
        Directory.Delete(_root, recursive: true);
        _madeData?.DeleteFolder();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private static void Write(string folder, IReadOnlyDictionary<string, string>? files)
    {
        if (files == null)
        {
            return;
        }

        foreach (var (name, text) in files)
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }
}
