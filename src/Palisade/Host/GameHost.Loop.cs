using System.Diagnostics;
using Palisade.Engine;
using Palisade.Game;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>The run loop: a frame's focus, step, keys, video, drawing and presenting, at the game's frame cap.</summary>
public sealed partial class GameHost
{
    private long _updateTicks;
    private long _drawTicks;

    /// <summary>Mean time of the world's step per frame drawn by <see cref="Run"/>, in milliseconds.</summary>
    public double MeanUpdateMs => FramesDrawn == 0 ? 0 : _updateTicks * 1000.0 / Stopwatch.Frequency / FramesDrawn;

    /// <summary>Mean time spent drawing the canvas per frame (without the wait for the frame cap), in milliseconds.</summary>
    public double MeanDrawMs => FramesDrawn == 0 ? 0 : _drawTicks * 1000.0 / Stopwatch.Frequency / FramesDrawn;

    /// <summary>Called once a frame before the world steps; return false to close the window (tests drive the game with it).</summary>
    public Func<World, long, bool>? BeforeFrame { get; set; }

    /// <summary>
    /// Called after every step: the game's keys (<see cref="GameKeys"/>: pause, speed), read through the
    /// world's input, then whatever takes the frame as it stands (a recorder).
    /// </summary>
    public Action<World>? AfterStep { get; set; }

    /// <summary>
    /// Where each frame's length comes from when it is not the window's clock (a replay's recorded
    /// frames), asked once a frame: null leaves the world as it stands that frame, drawn but not
    /// stepped. The frame cap follows the lengths given, so they pass at their own pace.
    /// </summary>
    public Func<float?>? FrameLength { get; set; }

    /// <summary>
    /// Called when losing the focus has paused the battle, before the step it comes before: a pause no
    /// input carries, so a recorder is told of it here.
    /// </summary>
    public Action<World>? PausedOnFocusLoss { get; set; }

    /// <summary>Asked after every frame; true ends the loop (the game's quit).</summary>
    public Func<bool>? QuitRequested { get; set; }

    /// <summary>The frame-rate cap while the game has set none.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>Runs the window until it is closed, the game quits, or <see cref="BeforeFrame"/> says stop.</summary>
    public void Run(World world)
    {
        if (_renderer is null) Attach(world, Array.Empty<Sprite>());
        var renderer = _renderer!;
        world.Screen.Resize((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        long frame = 0;
        while (!_closeRequested && !Raylib.WindowShouldClose())
        {
            HandleHostKeys(world);
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float density = PixelDensity();
            Input.Letterbox = box;
            if (BeforeFrame is not null && !BeforeFrame(world, frame)) break;

            float? given = null;
            bool step = true;
            if (FrameLength is { } next)
            {
                given = next();
                step = given is not null;
            }
            ApplyFrameCap(world, given);
            FollowFocus(world);
            long t0 = Stopwatch.GetTimestamp();
            // The raw frame time: the world holds a long frame to its one limit (GameTime.MaxDeltaTime).
            float frameSeconds = Raylib.GetFrameTime();
            if (step)
            {
                world.Step(given ?? frameSeconds);
                // The keys are read through the world's input, so a scripted source can press them too.
                AfterStep?.Invoke(world);
            }
            Notice.Advance(frameSeconds);
            // A save that failed is told of once and tried again every few seconds.
            _saving.Update(world, frameSeconds, Notice);
            UpdateVideo(world);
            float updateMs = (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (QuitRequested?.Invoke() == true) _closeRequested = true;

            // Buttons look pointed at and pressed where the game's pointer is: the mouse's, or the crosshair the keys or the stick move.
            var pointer = world.Input;
            renderer.SetPointer(world.Ui.ScreenToCanvas(pointer.PointerPosition), pointer.PrimaryHeld);
            renderer.ShowPhysics = ShowStats;
            long t1 = Stopwatch.GetTimestamp();
            renderer.Atlas = _scales!.Follow(GpuAtlas.ArtScaleFor(box.Scale * density), world);
            DrawToCanvas(world, renderer, box.PixelSize(density), updateMs);
            _drawTicks += Stopwatch.GetTimestamp() - t1;
            _updateTicks += t1 - t0;
            Present(box, density);
            if (FramesDrawn == 0) FirstFrameTimestamp = Stopwatch.GetTimestamp();
            frame++;
            FramesDrawn++;
        }
        _applier?.RecordPlacement();
    }

    /// <summary>
    /// The window's focus, once a frame before the world steps: lost, it pauses a running battle and
    /// holds the sound, as the player's setting asks (and says so to <see cref="PausedOnFocusLoss"/>);
    /// back, it gives the sound back only.
    /// </summary>
    private void FollowFocus(World world)
    {
        Audio.Update();
        if (_applier is null) return;
        _applier.Track();
        var outcome = _focus.Update(world, Raylib.IsWindowFocused(), _applier.Current.PauseOnFocusLoss);
        Audio.Held = _focus.SoundHeld;
        if (FocusPause.Describe(outcome) is { } line) world.Log.Info(line);
        if (outcome == FocusPause.Outcome.Paused) PausedOnFocusLoss?.Invoke(world);
    }

    /// <summary>Asks the loop to end after the current frame (the game's quit).</summary>
    public void RequestClose() => _closeRequested = true;

    private void ApplyFrameCap(World world, float? frameLength)
    {
        int cap = frameLength > 0 ? (int)Math.Clamp(MathF.Round(1f / frameLength.Value), 1f, 1000f)
            : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameCap;
        if (cap == _appliedFps) return;
        Raylib.SetTargetFPS(cap);
        _appliedFps = cap;
    }

    /// <summary>
    /// The window's own keys: full screen and the statistics on the keys the world's controls bind
    /// them to (F11 and F3 at first), and full screen on Alt+Enter too. The controls' prompt, while
    /// it waits for a key, takes these as well.
    /// </summary>
    private void HandleHostKeys(World world)
    {
        Input.BeginFrame();
        if (world.Ui.Focus.KeyCapture) return;
        var bindings = world.Input.Controls.Bindings;
        bool alt = Input.IsHeld(KeyboardKey.LeftAlt) || Input.IsHeld(KeyboardKey.RightAlt);
        if (WentDown(bindings, GameControls.FullScreen) || (alt && (Input.WentDown(KeyboardKey.Enter) || Input.WentDown(KeyboardKey.KpEnter))))
        {
            if (_applier is not null) _applier.ToggleFullScreen();
            else Raylib.ToggleBorderlessWindowed();
        }
        if (WentDown(bindings, GameControls.Statistics)) ShowStats = !ShowStats;
    }

    private bool WentDown(KeyBindings bindings, string action) =>
        bindings.KeyOf(action) is var key && key != Key.None && Input.WentDown(key, KeyboardKey.Null);
}
