/*
 * Gives the script tests a small world of their own, with everything a script can change open to
 * inspection. The constructor makes the session first, because the world takes its input and
 * platform from it, then registers the scenes and loads the menu at once. Run parses lines against
 * Catalog, which adds Tally to the game's classes, plays them on the world and returns the dumps.
 * Clicks and calls reach a Tally, which changes its count, the store or the platform. World,
 * session and store last as long as the fixture, so a second Run goes on where the first stopped.
 */
using Palisade.Logging;
using System.Numerics;
using System.Text.Json;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Scripting;

namespace Palisade.Tests.Scripting;

/// <summary>A behaviour with an operation for each thing a script can observe: counts, arguments, throws, addresses, quitting, videos.</summary>
public sealed class Tally : Behaviour
{
    public const string Placement = "rewardedVideo";

    /// <summary>
    /// Build gives this text to the left tally only; the right one counts without showing it.
    /// </summary>
    public Text? shown;
    public SceneObject? cover;
    public int Count;

    protected override void OnCreated()
    {
        World.Platform.Ads.Initialize("fixture", true);
        // Both tallies listen, so the end of one video writes its key twice with the same value,
        // which leaves a single entry such as AdCompleted.
        World.Platform.Ads.ShowFinished += r => Store.Write("Ad" + r.Outcome, 1);
    }

    public void Ok() => Add(1);

    /// <summary>
    /// A negative n is allowed and the count may fall below zero: 1 and then -3 gives -2.
    /// </summary>
    public void Add(int n)
    {
        Count += n;
        shown?.SetNumber(Count);
    }

    public void Boom() => throw new InvalidOperationException("the fixture broke");

    public void Visit() => World.Platform.Urls.Open("https://example.com/page");

    public void Leave() => World.Platform.Application.Quit();

    public void Cover() => cover?.SetActive(true);

    public void WatchAd()
    {
        if (World.Platform.Ads.IsReady(Placement)) World.Platform.Ads.Show(Placement);
        else Store.Write("AdNotReady", 1);
    }

    /// <summary>
    /// Returns a value, which makes it an operation that the parser must refuse to call.
    /// </summary>
    public int Peek() => Count;
}

/// <summary>
/// A small menu scene run by the script runner: a canvas with a panel of two buttons whose captions
/// share a name, a counter text and a full-screen cover (hidden); two tallies, "Left" before "Right";
/// the game's sound object.
/// </summary>
public sealed class ScriptFixture
{
    public const string Scene = "Menu";

    /// <summary>
    /// Build sets the buttons 200 left and right of the middle of the 1280x720 canvas: 640 - 200 =
    /// 440 and 640 + 200 = 840. Change these together with the offsets there.
    /// </summary>
    public static readonly Vector2 OkCentre = new(440, 360);
    public static readonly Vector2 AddCentre = new(840, 360);

    public ScriptFixture(double adsFill = 1)
    {
        Session = new ScriptSession(new AdvertisingSettings { Fill = adsFill });
        // Store, Log and Error are set by property initialisers, which run before this body, so
        // they are ready here.
        World = new World(new WorldOptions
        {
            Store = Store,
            InputSource = Session.Input,
            Platform = Session.Platform,
            LogSinks = new ILogSink[] { Log, new ConsoleLogSink(Error) },
        });
        World.Scenes.Register(Scene, Build);
        World.Scenes.Register("Empty", _ => { });
        World.Scenes.LoadImmediately(Scene);
    }

    public static BehaviourCatalog Catalog { get; } = new([.. BehaviourCatalog.Game.Classes, BehaviourClass.Of<Tally>()]);

    public World World { get; }

    public ScriptSession Session { get; }

    public MemoryProgressStore Store { get; } = new();

    public MemoryLogSink Log { get; } = new();

    /// <summary>What the command's terminal would show: warnings and errors.</summary>
    public StringWriter Error { get; } = new() { NewLine = "\n" };

    public Tally Left => Find("Left");

    public Tally Right => Find("Right");

    /// <summary>Parses and runs the lines; the dumps, parsed.</summary>
    public List<JsonElement> Run(params string[] lines)
    {
        var output = new StringWriter { NewLine = "\n" };
        new ScriptRunner(World, Session, output).Run(ScriptParser.Parse(string.Join('\n', lines), Catalog));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    private Tally Find(string name) => World.Find(name)!.GetComponent<Tally>()!;

    private static void Build(World world)
    {
        // The order matters: a call that names no object goes to the first active tally, which is
        // this one.
        var left = world.CreateObject("Left").AddComponent<Tally>();
        var right = world.CreateObject("Right").AddComponent<Tally>();
        SceneAuthoring.AddAudioManager(world);

        var canvas = world.CreateObject("Canvas");
        var menu = canvas.CreateChild("Menu");
        var centre = new Vector2(0.5f, 0.5f);
        AddButton(menu, "OkButton", "OK", new Vector2(-200, 0), left, left.Ok);
        AddButton(menu, "AddButton", "Add", new Vector2(200, 0), left, null);
        left.shown = SceneAuthoring.AddText(menu, "Count", "0", 30, centre, new Vector2(0, 200), new Vector2(100, 40));
        // Only the text is switched off, not its object, so a dump lists the name as active but
        // leaves out the text.
        SceneAuthoring.AddText(menu, "Hidden", "off", 30, centre, new Vector2(0, -200), new Vector2(100, 40)).Enabled = false;

        // Made after the menu and stretched over the canvas, so once active it lies on top and
        // takes the clicks meant for the buttons.
        var cover = canvas.CreateChild("Cover");
        cover.AddComponent<Image>().Stretch();
        SceneAuthoring.AddText(cover, "Note", "<size=40>covered</size>", 30, centre, Vector2.Zero, new Vector2(300, 60));
        cover.SetActive(false);
        left.cover = cover;
        right.cover = cover;
    }

    private static void AddButton(SceneObject panel, string name, string caption, Vector2 at, Tally target, Action? operation)
    {
        var obj = panel.CreateChild(name);
        var size = new Vector2(200, 80);
        var centre = new Vector2(0.5f, 0.5f);
        obj.AddComponent<Image>().Place(centre, at, size);
        var button = obj.AddComponent<Button>();
        button.Place(centre, at, size);
        // Without an operation the button binds Add with the argument 2, so a count of 2 shows
        // that the argument came with the click.
        if (operation is not null) button.Bind(target, operation);
        else button.Bind(target, target.Add, 2);
        SceneAuthoring.AddText(obj, "Caption", caption, 24, centre, Vector2.Zero, size);
    }
}
