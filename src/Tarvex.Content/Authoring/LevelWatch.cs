using System.Numerics;
using Tarvex.Content.Levels;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Settings;

namespace Tarvex.Content.Authoring;

/// <summary>
/// The card of a level file that is refused, and live reload for level authors. Watching, it looks at the level
/// file twice a second; when it has changed it runs the file through validate's check again. A sound file becomes
/// the level and the game scene is built afresh; a refused one leaves the running level alone and lists its
/// faults across the top of the screen until a good save replaces it. While no good level has been read at all,
/// the game scene does not load: Play does nothing, and the card says why.
/// </summary>
public sealed class LevelWatch : Component
{
    /// <summary>Seconds of real time between looks at the file.</summary>
    public const float PollSeconds = 0.5f;

    /// <summary>Fault lines shown at most; the rest are counted.</summary>
    public const int MaxLines = 6;

    private const int LineChars = 64;
    private const float LineHeight = 44;

    private string fullPath = "";
    private string display = "";
    private LevelsSettings list = null!;
    private bool watching;
    private Text title = null!;
    private (DateTime Written, long Length) seen;
    private double lastPoll;
    private GameObject panel = null!;
    private readonly List<Text> lines = new();

    /// <summary>The faults of the last read, empty when it was sound.</summary>
    public IReadOnlyList<string> Faults { get; private set; } = [];

    /// <summary>Good saves that have replaced the level since the start.</summary>
    public int Reloads { get; private set; }

    /// <summary>What the overlay shows now, one entry per line; empty when it is hidden.</summary>
    public IEnumerable<string> Shown => panel.ActiveSelf ? lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Value) : [];

    internal static LevelWatch Create(World world, string fullPath, string display, LevelsSettings list, bool watching, List<string> faults)
    {
        var go = world.CreateObject("Level watch");
        world.DontDestroyOnLoad(go);
        var watch = go.AddComponent<LevelWatch>();
        watch.fullPath = fullPath;
        watch.display = display;
        watch.list = list;
        watch.watching = watching;
        watch.seen = Stamp(fullPath);
        watch.BuildOverlay();
        watch.Faults = faults;
        watch.Show(faults);
        // A refused level must not be built: the game scene waits for a file that passes.
        world.Scenes.CanLoad = index => index != LevelLoader.GameSceneIndex || SingleLevelList.HasLevel(list);
        return watch;
    }

    /// <summary>Whether a level that passed the check is there to play.</summary>
    public bool HasLevel => SingleLevelList.HasLevel(list);

    protected override void Tick()
    {
        if (!watching) return;
        var now = World.Clock.UnscaledTime;
        if (now - lastPoll < PollSeconds) return;
        lastPoll = now;
        Poll();
    }

    /// <summary>Reads the file again if it changed since the last look.</summary>
    public void Poll()
    {
        var stamp = Stamp(fullPath);
        if (stamp == seen) return;
        seen = stamp;
        var faults = Read(out var template);
        Faults = faults;
        Show(faults);
        if (template == null) return;
        World.Templates.Register(template);
        SingleLevelList.Put(list, template);
        Reloads++;
        // On the start screen the next Play builds the new level anyway.
        if (World.Scenes.ActiveSceneIndex == LevelLoader.GameSceneIndex) World.Scenes.LoadScene(LevelLoader.GameSceneIndex);
        World.Log.Info($"{display}: reloaded");
    }

    /// <summary>The new level, or null with every fault validate's check finds, in its words.</summary>
    private List<string> Read(out LevelTemplate? template)
    {
        var faults = new List<string>();
        template = LevelFilePlay.Read(World, fullPath, display, list, new LevelFilePlay.Collect(display, faults));
        return faults;
    }

    private void Show(List<string> faults)
    {
        var wrapped = new List<string>();
        foreach (var fault in faults) Wrap(fault, wrapped);
        if (wrapped.Count > MaxLines)
        {
            wrapped.RemoveRange(MaxLines - 1, wrapped.Count - (MaxLines - 1));
            wrapped.Add($"... {faults.Count} faults in all: tarvex validate {display}");
        }
        panel.SetActive(wrapped.Count > 0);
        title.Value = HasLevel ? "The level file is broken; the last good level keeps running:" : "The level file is refused, so the level cannot start:";
        for (var i = 0; i < lines.Count; i++)
        {
            lines[i].GameObject.SetActive(i < wrapped.Count);
            if (i < wrapped.Count) lines[i].Value = wrapped[i];
        }
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1040, 80 + LineHeight * Math.Max(1, wrapped.Count));
    }

    // Words stay whole; a line starting a fault keeps the file name, its continuations are indented.
    private static void Wrap(string text, List<string> into)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > LineChars)
            {
                into.Add(line);
                line = "   " + word;
                continue;
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) into.Add(line);
    }

    private void BuildOverlay()
    {
        var canvas = UiKit.CreateCanvas(World, "Level watch canvas", sortOrder: 900);
        World.DontDestroyOnLoad(canvas.GameObject);
        var top = new Vector2(0.5f, 1f);
        // Below the HUD's top row, so gold and progress stay readable while a fault is shown.
        panel = Ui.Under(World, canvas.Transform)
            .Image("Level faults", new Vector2(1040, 120), new Color(0.35f, 0.02f, 0.05f, 0.9f), Sprite.Rounded(20)).At(new Vector2(0, -300), top, top)
            .Children(box =>
            {
                title = box.Text("Level faults title", new Vector2(1000, 40), "", 28)
                    .Set(t => t.Color = UiKit.Sun).Set(t => Row(t, 0));
                for (var i = 0; i < MaxLines; i++)
                {
                    var row = i + 1;
                    lines.Add(box.Text($"Level fault {i}", new Vector2(1000, LineHeight), "", 28).Set(t => t.Color = Color.White).Set(t => Row(t, row)));
                }
            }).GameObject;
        panel.SetActive(false);
    }

    private static void Row(Text text, int row)
    {
        text.Alignment = TextAlignment.MiddleLeft;
        var top = new Vector2(0.5f, 1f);
        text.At(new Vector2(0, -16 - row * LineHeight), top, top);
    }

    private static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }
}
