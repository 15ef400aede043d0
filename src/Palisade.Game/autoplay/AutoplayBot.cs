using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Plays the leader gunner the way a player's finger would: it stands in for the world's input
/// source and, each frame, puts the finger down on the field over a live enemy inside the leader's
/// angle window, holds it there while the enemy lives, lifts it when there is nothing to shoot and
/// taps anew when it switches to another enemy. It only looks (enemy positions, the leader's public
/// aim fields, the camera and the HUD's hit test); it never changes the game's state, so everything
/// it achieves goes through the same press and hold steps as a real touch.
/// </summary>
/// <remarks>
/// Deterministic: the choice depends only on what the world shows at the start of the frame. Keys and
/// other buttons of the source it replaces still pass through, and with <see cref="Enabled"/> off the
/// replaced source is read unchanged (a window's toggle). Nothing is allocated per frame.
/// <para>It runs every frame over every enemy, so it keeps that pass cheap: the camera's projection
/// is worked out once a frame, and the HUD's hit test, which visits every widget, is asked only about
/// the enemies that would be chosen, best first, until one is clear of the HUD.</para>
/// </remarks>
public sealed class AutoplayBot : IInputSource
{
    // Aim a little inside the window's ends: the gunner recomputes the angle from a screen point,
    // and a hair outside would turn a hold into nothing.
    private const float WindowMargin = 0.5f;

    private readonly World _world;
    private readonly IInputSource _replaced;
    // Sized for the largest crowds up front, so that a new high does not grow them mid-battle.
    private readonly List<BaseEnemyController> _enemies = new(256);
    private Candidate[] _candidates = new Candidate[256];
    private int _candidateCount;
    private LeaderController? _leader;
    private BaseEnemyController? _target;
    private bool _down;
    private Vector2 _pointer;

    private AutoplayBot(World world, IInputSource replaced)
    {
        _world = world;
        _replaced = replaced;
    }

    /// <summary>Puts a bot in place of the world's input source and returns it; <see cref="Detach"/> hands back.</summary>
    public static AutoplayBot Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bot = new AutoplayBot(world, world.Input.Source);
        world.Input.Source = bot;
        return bot;
    }

    /// <summary>
    /// A bot for <paramref name="world"/> that is not installed: whoever reads it passes its frames
    /// on (a host's own input chain). Keys and buttons come from <paramref name="underneath"/>, or
    /// nothing is held when it is null. It must not be the world's current source when that source
    /// is what <paramref name="underneath"/> reads, or the two would read each other.
    /// </summary>
    public static AutoplayBot Create(World world, IInputSource? underneath = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new AutoplayBot(world, underneath ?? NoInput.Instance);
    }

    private sealed class NoInput : IInputSource
    {
        public static readonly NoInput Instance = new();

        public InputFrame Read() => default;
    }

    /// <summary>Gives the world its earlier input source back (when the bot is still the one in place).</summary>
    public void Detach()
    {
        if (ReferenceEquals(_world.Input.Source, this)) _world.Input.Source = _replaced;
    }

    /// <summary>Off: the replaced source's frames go through untouched.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Times the finger went down.</summary>
    public int Presses { get; private set; }

    /// <summary>The enemy the finger is on, or null while it is lifted.</summary>
    public BaseEnemyController? Target => _down ? _target : null;

    public InputFrame Read()
    {
        // The replaced source is read every frame so that a script behind the bot keeps its pace.
        var frame = _replaced.Read();
        if (!Enabled) return frame;

        var choice = Choose(out var point);
        if (choice is null)
        {
            _down = false;
            _target = null;
        }
        else if (_down && !ReferenceEquals(choice, _target))
        {
            // Another enemy: lift for a frame, then tap it (a press fires at once).
            _down = false;
            _target = null;
        }
        else
        {
            if (!_down) Presses++;
            _down = true;
            _target = choice;
            _pointer = point;
        }

        frame.PrimaryDown = _down;
        frame.PointerPosition = _pointer;
        return frame;
    }

    /// <summary>An enemy the finger could go to, and where: everything but the HUD test checked.</summary>
    private struct Candidate
    {
        public BaseEnemyController Enemy;
        public float X;
        public Vector2 Touch;
        public bool Refused;
    }

    /// <summary>
    /// The enemy to shoot now and the screen point to touch for it, or null: the one already under
    /// the finger while it can still be shot, else the one nearest the barrier (the first of equals).
    /// </summary>
    private BaseEnemyController? Choose(out Vector2 screenPoint)
    {
        screenPoint = default;
        if (_world.Time.TimeScale == 0) return null; // paused or over: a player keeps off the field
        var leader = Leader();
        var camera = _world.MainCamera;
        if (leader is null || camera is null || !SceneObject.IsAlive(leader.leftHand) || !SceneObject.IsAlive(leader.shootPos))
            return null;

        int current = FindCandidates(leader, new ScreenProjection(camera));
        var candidates = _candidates.AsSpan(0, _candidateCount);
        BaseEnemyController? chosen = null;
        if (current >= 0 && !_world.Ui.IsOverImage(candidates[current].Touch))
        {
            chosen = candidates[current].Enemy;
            screenPoint = candidates[current].Touch;
        }
        else
        {
            if (current >= 0) candidates[current].Refused = true;
            // Nearest the barrier first; the HUD seldom covers the field, so this seldom asks twice.
            for (int best = Nearest(candidates); best >= 0; best = Nearest(candidates))
            {
                if (!_world.Ui.IsOverImage(candidates[best].Touch))
                {
                    chosen = candidates[best].Enemy;
                    screenPoint = candidates[best].Touch;
                    break;
                }
                candidates[best].Refused = true;
            }
        }
        candidates.Clear(); // let go of the enemies
        _candidateCount = 0;
        return chosen;
    }

    private static int Nearest(Span<Candidate> candidates)
    {
        int best = -1;
        for (int i = 0; i < candidates.Length; i++)
            if (!candidates[i].Refused && (best < 0 || candidates[i].X < candidates[best].X)) best = i;
        return best;
    }

    /// <summary>
    /// Lists the live, visible enemies inside the leader's window whose touch lands on the screen, in
    /// the order the world lists them, and returns the index of the one under the finger, or -1.
    /// </summary>
    private int FindCandidates(LeaderController leader, ScreenProjection screen)
    {
        var hand = leader.leftHand.Transform.Position;
        var muzzle = leader.shootPos.Transform.Position;
        // Bullets leave the muzzle parallel to the line from the hand to the finger: put the finger
        // where that line, moved to the muzzle, runs through the enemy.
        var muzzleOffset = new Vector2(muzzle.X - hand.X, muzzle.Y - hand.Y);
        float min = leader.minAngular + WindowMargin, max = leader.maxAngular - WindowMargin;
        int width = _world.Screen.Width, height = _world.Screen.Height;

        int current = -1;
        _candidateCount = 0;
        _enemies.Clear();
        _world.FindObjectsOfType(_enemies);
        for (int i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            if (enemy.currentState == BaseEnemyController.STATE.DIE) continue;
            var box = enemy.GetComponent<BoxCollider2D>();
            if (box is null || !box.Enabled) continue;
            var centre = box.Centre;
            if (!OnScreen(screen.ToScreen(new Vector3(centre, 0f)), width, height)) continue;

            var finger = centre - muzzleOffset;
            float angle = Angles.Atan2Degrees(finger.Y - hand.Y, finger.X - hand.X);
            if (!(angle >= min && angle <= max)) continue;
            var touch = screen.ToScreen(new Vector3(finger, 0f));
            if (!OnScreen(touch, width, height)) continue;

            if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
            if (_down && ReferenceEquals(enemy, _target)) current = _candidateCount;
            _candidates[_candidateCount++] = new Candidate { Enemy = enemy, X = centre.X, Touch = touch };
        }
        _enemies.Clear();
        return current;
    }

    private LeaderController? Leader()
    {
        if (_leader is null || !_leader.Exists || !_leader.SceneObject.ActiveInHierarchy)
            _leader = _world.FindObjectOfType<LeaderController>();
        return _leader;
    }

    private static bool OnScreen(Vector2 p, int width, int height) => p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height;
}
