using System.Text.Json.Nodes;
using Glimmerkin.Ads;
using Glimmerkin.App;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Screens;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// One headless engine over the app's real scenes, with a temp data folder, a known theme,
/// a fresh tip index and a connectivity probe that succeeds (a local file) unless told otherwise.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public static readonly Rgba Darker = new(0.1f, 0.2f, 0.3f, 1f);
    public static readonly Rgba Darker2 = new(0.4f, 0.5f, 0.6f, 1f);

    private readonly bool _ownsData;

    public ScreenRig(RunPlatform platform = RunPlatform.Android, string? dataFolder = null, string? probeUrl = null)
    {
        _ownsData = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("glimmerkin-screens-").FullName;
        var probeFile = Path.Combine(DataFolder, "probe-ok.txt");
        File.WriteAllText(probeFile, "ok");

        Runtime = new Runtime(new RuntimeOptions
        {
            BehaviorAssemblies = Glimmerkin.Tests.Support.TestBehaviors.All,
            DataFolder = DataFolder,
            AssetsFolder = AssetsFolder,
            Platform = platform,
            LogToFile = false,
            Seed = 1,
            Settings = new BuildSettings { connectivityProbeUrl = probeUrl ?? probeFile },
        })
        {
            RethrowErrors = true,
        };
        // A fresh run of the app each time, with a known theme.
        GuideRun.Begin(Runtime);
        Loading.UIBaseColor = new Rgba(0.5f, 0.6f, 0.7f, 1f);
        Loading.UIBaseColor_Darker = Darker;
        Loading.UIBaseColor_Darker_2 = Darker2;
    }

    public Runtime Runtime { get; }
    public string DataFolder { get; }

    /// <summary>The assets the app ships, as copied next to the test assembly.</summary>
    public static string AssetsFolder { get; } = FindAssets();

    public static string SceneFile(string scene) => Path.Combine(AssetsFolder, "scenes", scene + ".json");

    /// <summary>Loads a scene and runs its first frame, so every screen in it has started.</summary>
    public void Open(string scene)
    {
        Runtime.LoadSceneNow(scene);
        Runtime.RunFrame();
    }

    /// <summary>Replaces a scene of the build with an edited copy of its shipped file.</summary>
    public void UseEdited(string scene, string behavior, Action<JsonObject> editFields) =>
        Runtime.Scenes.AddFromJson(scene, EditedScene(scene, behavior, editFields));

    public static string EditedScene(string scene, string behavior, Action<JsonObject> editFields)
    {
        var root = JsonNode.Parse(File.ReadAllText(SceneFile(scene)))!;
        var fields = FindBehavior(root["objects"]!.AsArray(), behavior)
            ?? throw new InvalidOperationException($"{scene} has no {behavior}");
        editFields(fields);
        return root.ToJsonString();
    }

    private static JsonObject? FindBehavior(JsonArray objects, string behavior)
    {
        foreach (var o in objects)
        {
            foreach (var b in o!["behaviors"]?.AsArray() ?? new JsonArray())
                if ((string?)b!["type"] == behavior)
                    return (JsonObject)(b["fields"] ??= new JsonObject());
            if (o["children"] is JsonArray children && FindBehavior(children, behavior) is { } found) return found;
        }
        return null;
    }

    /// <summary>Presses a button as a finger would: nothing happens unless it is interactable. Then lets the result settle.</summary>
    public bool Click(string path)
    {
        var button = Node(path).Find<UiButton>() ?? throw new InvalidOperationException($"'{path}' has no button");
        if (!button.Interactable || !button.IsActiveAndEnabled) return false;
        foreach (var binding in button.OnClick) binding.Invoke();
        Settle();
        return true;
    }

    /// <summary>Presses the system back key (Escape), holds it for <paramref name="heldFrames"/> frames, releases it and settles.</summary>
    public void PressBack(int heldFrames = 1)
    {
        Runtime.Input.QueueKeyDown(Key.Escape);
        for (var i = 0; i < heldFrames; i++)
        {
            // A held key is queued down again by some drivers; it must not count again.
            if (i > 0) Runtime.Input.QueueKeyDown(Key.Escape);
            Runtime.RunFrame();
        }
        Runtime.Input.QueueKeyUp(Key.Escape);
        Settle();
    }

    /// <summary>Two frames: one for a requested scene to replace the current one, one for the new screens to start.</summary>
    public void Settle()
    {
        Runtime.RunFrame();
        Runtime.RunFrame();
    }

    public SceneNode Node(string path) => Runtime.FindNode(path) ?? throw new InvalidOperationException($"no node '{path}' in {Runtime.ActiveSceneName}");

    public T Get<T>(string path) where T : class => Node(path).Find<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public KrellixGuideContoller Guide => Runtime.FindAll<KrellixGuideContoller>().Single();

    public string Heading => Get<UiText>("Canvas/SafePanel/ContentPanel/Heading").Text;
    public string Body => Get<UiText>("Canvas/SafePanel/ContentPanel/TipScroll/Viewport/Content/Body").Text;
    public bool PreviousInteractable => Get<UiButton>("Canvas/SafePanel/PrevButton").Interactable;

    /// <summary>Interactions counted so far, as the trace shows them.</summary>
    public int Interactions => Runtime.Trace.OfKind(Glimmerkin.Screens.Interactions.TraceKind).Count();

    public IEnumerable<string> SceneLoads => Runtime.Trace.OfKind("scene").Select(e => e.Text("name")!);

    public int SceneRequests => Runtime.Trace.OfKind("scene-request").Count();

    /// <summary>Runs frames, giving local requests their time to answer, until <paramref name="condition"/> holds.</summary>
    public bool RunWithNetwork(Func<bool> condition, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.Http.WaitForYoungRequests(TimeSpan.FromSeconds(5));
            Runtime.RunFrame();
        }
        return condition();
    }

    public void Dispose()
    {
        AllAds.Instance?.Node.Destroy();
        Runtime.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string FindAssets()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(copied, "scenes"))) return copied;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "scenes"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("the app's assets folder was not found");
    }
}
