/*
 * Builds a level 0 battle with gunner values chosen by the test and gives short ways to reach its
 * input, gunners, bullets and sounds. Start is the way in: GunsJson writes the guns text, Content
 * joins it with test level and battlefield data, and one frame is run before the fixture is handed
 * over. A test then scripts the finger and calls Step so that frames act on it. Leader and Auto
 * are looked up on each access, so they follow a scene reload, while a saved reference stays with
 * the old object.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Defence;

/// <summary>A quiet battle (nothing released) with gunners tuned by the test, and a finger to aim them.</summary>
internal sealed class GunnerFixture
{
    private GunnerFixture(BattleWorld w) => W = w;

    public BattleWorld W { get; }

    public World World => W.World;

    public ScriptedInput Finger => W.Headless.Input;

    public LeaderController Leader => W.The<LeaderController>();

    public SniperController Auto => W.The<SniperController>();

    public static string GunsJson(int leaderBullets = 12, float leaderCoolDown = 0.19f, float min = -60f, float max = 30f,
        int autoBullets = 6, float autoCoolDown = 0.8f, float autoX = 1f, float autoY = 0f, int[]? damage = null, float speed = 18f, float timeToLive = 1.6f)
    {
        var inv = CultureInfo.InvariantCulture;
        // Invariant formatting keeps the decimal point; under a culture with decimal commas 0.19
        // would become 0,19 and break the JSON.
        string F(float v) => v.ToString("R", inv);
        damage ??= new[] { 5, 8, 12, 18 };
        var guns = string.Join(",", damage.Select(d => $"{{\"damage\":{d},\"speed\":{F(speed)},\"timeToLive\":{F(timeToLive)}}}"));
        return $"{{\"guns\":[{guns}]," +
               $"\"leader\":{{\"bulletTotal\":{leaderBullets},\"coolDown\":{F(leaderCoolDown)},\"minAngular\":{F(min)},\"maxAngular\":{F(max)}}}," +
               $"\"autoGunner\":{{\"bulletTotal\":{autoBullets},\"coolDown\":{F(autoCoolDown)},\"direction\":{{\"x\":{F(autoX)},\"y\":{F(autoY)}}}," +
               $"\"bullet\":{{\"damage\":3,\"speed\":14,\"timeToLive\":1.8}}}}}}";
    }

    public static GameContent Content(string? gunsJson = null) =>
        GameContent.FromText(TestContent.LevelJson(new Dictionary<int, TestContent.Recipe>()), TestContent.ShippedText(GameContent.EnemiesFile),
            TestContent.BattlefieldJson(), "(test)", gunsJson ?? GunsJson());

    /// <summary>A battle at level 0 that has run its first frame (magazines are full).</summary>
    public static GunnerFixture Start(string? gunsJson = null, params (string Key, int Value)[] store)
    {
        var w = BattleWorld.Battle(0, content: Content(gunsJson), store: store);
        var f = new GunnerFixture(w);
        f.W.Step();
        return f;
    }

    /// <summary>The screen pixel over a world point.</summary>
    public Vector2 ScreenOf(Vector3 world) => World.MainCamera!.WorldToScreenPoint(world);

    public Vector2 ScreenOf(float x, float y) => ScreenOf(new Vector3(x, y, 0f));

    /// <summary>Player bullets in flight, oldest first.</summary>
    public List<Bullet> Bullets()
    {
        // Shots of the leader and of the automatic gunner land in the same list, so an exact count
        // holds only while the other one has not fired.
        var list = new List<Bullet>();
        World.FindObjectsOfType(list);
        return list;
    }

    public Vector2 LeftHand => Leader.leftHand.Transform.Position.XY();

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>Runs frames and returns the leader's shot count after each.</summary>
    public List<int> ShotsPerFrame(int frames)
    {
        var counts = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            W.Step();
            // The entries are running totals, so a shot shows as a rise between neighbours: 1, 1,
            // 2 means one in the third frame.
            counts.Add(Leader.shots);
        }
        return counts;
    }

    public int Gun1Sounds => W.Count(Sounds.Gun1.Id);
}
