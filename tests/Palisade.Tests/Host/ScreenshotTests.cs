/*
 * Checks the pictures taken of a scene after a given stretch of game time, along with what the run
 * prints, stores and refuses. Tests of arguments, exit codes and messages go through the
 * CliRunner, while those that need to look into the store or the input call
 * GameLauncher.TakeScreenshot directly. Pictures are compared byte for byte, which works only
 * because a run depends on its arguments and not on the clock. Game time advances 60 frames a
 * second, so the frame counts expected here are seconds times 60.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Host;

[Collection(GameRunCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public ScreenshotTests()
    {
        // The runner's made-up environment sees the display the tests run under.
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) _cli.Environment[name] = value;
    }

    public void Dispose() => _cli.Dispose();

    [WindowFact]
    public void The_same_arguments_make_the_same_1280x720_picture_and_leave_no_store_behind()
    {
        // Names a store through the environment but passes no --store, so that the last check can
        // show the run left this file uncreated.
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        string a = _cli.PathOf("a.png"), b = _cli.PathOf("b.png");

        var first = _cli.Run("screenshot", "--scene", "GamePlay", "--level", "7", "--seconds", "4", "--seed", "2", "--out", a);
        var second = _cli.Run("screenshot", "--scene", "GamePlay", "--level", "7", "--seconds", "4", "--seed", "2", "--out", b);

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        Assert.StartsWith($"Wrote {a} after 240 frames (4.00 s of game time", first.Out);
        Assert.Equal((1280, 720), WindowSmokeTests.PngSize(a));
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Assert.False(File.Exists(_cli.PathOf("progress.db")), "a run without --store wrote the user's store");
    }

    [WindowFact]
    public void The_home_scene_can_be_pictured_too()
    {
        var run = _cli.Run("screenshot", "--scene", "Home", "--seconds", "1", "--out", _cli.PathOf("home.png"));

        Assert.Equal(0, run.ExitCode);
        Assert.Equal((1280, 720), WindowSmokeTests.PngSize(_cli.PathOf("home.png")));
    }

    /// <summary>
    /// Each comparison changes one thing: levels 7 and 12 share seed 2, and seeds 2 and 9 share
    /// level 7. A difference can then only come from the argument that changed.
    /// </summary>
    [WindowFact]
    public void A_picture_follows_its_level_and_seed()
    {
        string level7 = _cli.PathOf("7.png"), level12 = _cli.PathOf("12.png"), seed9 = _cli.PathOf("7-seed9.png");
        Take(7, 2, level7);
        Take(12, 2, level12);
        Take(7, 9, seed9);

        Assert.NotEqual(File.ReadAllBytes(level7), File.ReadAllBytes(level12));
        Assert.NotEqual(File.ReadAllBytes(level7), File.ReadAllBytes(seed9));
    }

    [WindowFact]
    public void With_autoplay_the_bot_plays_the_battle_and_the_picture_shows_it()
    {
        string alone = _cli.PathOf("alone.png"), played = _cli.PathOf("played.png");
        var a = _cli.Run("screenshot", "--scene", "GamePlay", "--level", "0", "--seconds", "6", "--out", alone);
        // Apart from the output path, --autoplay is the only argument that differs from the first
        // run, so any difference in the pictures is the bot's doing.
        var b = _cli.Run("screenshot", "--scene", "GamePlay", "--level", "0", "--seconds", "6", "--autoplay", "--out", played);

        Assert.Equal(0, a.ExitCode);
        Assert.Equal(0, b.ExitCode);
        Assert.NotEqual(File.ReadAllBytes(alone), File.ReadAllBytes(played));
    }

    [WindowFact]
    public void A_battle_picture_starts_with_the_bomb_stock_the_home_menu_gives()
    {
        var store = new MemoryProgressStore();
        // With zero seconds no battle time passes, so the values read below are what the run sets
        // up beforehand. The store is passed in so that it can still be read once the picture is
        // taken.
        GameLauncher.TakeScreenshot(new ScreenshotOptions { Level = 3, Seconds = 0, Store = store, OutputPath = _cli.PathOf("stock.png") });

        for (int n = 0; n < Arsenal.BombKinds; n++) Assert.Equal(10, store.Read(ProgressKeys.Bomb(n)));
        Assert.Equal(1, store.Read(ProgressKeys.Level(0)));
        Assert.Equal(3, store.Read(ProgressKeys.CurrentLevel));
    }

    [WindowFact]
    public void A_run_with_a_player_drives_the_battle_through_the_input()
    {
        // Set only inside the AttachPlayer callback, so it stays null if the callback is never
        // called.
        ScriptedInput? made = null;
        var result = GameLauncher.TakeScreenshot(new ScreenshotOptions
        {
            Level = 0,
            Seconds = 1,
            OutputPath = _cli.PathOf("player.png"),
            AttachPlayer = world => world.Input.Source = made = new ScriptedInput().Press(640f, 300f),
        });

        Assert.NotNull(made);
        // One second is 60 frames, and the input is read exactly once in each of them.
        Assert.Equal(60, made!.FramesRead);
        Assert.Equal(60, result.Frames);
    }

    [WindowFact]
    public void A_picture_that_cannot_be_written_is_an_error_naming_the_file()
    {
        // An ordinary file stands where the path needs a folder, so the write fails whatever
        // rights the tests run with.
        File.WriteAllText(_cli.PathOf("file"), "");
        string bad = Path.Join(_cli.PathOf("file"), "shot.png");

        var run = _cli.Run("screenshot", "--scene", "GamePlay", "--seconds", "0", "--out", bad);

        Assert.Equal(1, run.ExitCode);
        // Warnings may share the error output, so they are left out before asking for a single
        // line that names the file.
        Assert.Contains(bad, Assert.Single(run.ErrorLines, l => !l.Contains("warning:")));
    }

    [WindowTheory]
    [InlineData("under a file")]
    [InlineData("in a missing folder")]
    [InlineData("a folder")]
    public void A_picture_that_cannot_be_written_fails_before_the_run_with_the_reason_in_one_line(string kind)
    {
        File.WriteAllText(_cli.PathOf("file"), "");
        string bad = kind switch
        {
            "under a file" => Path.Join(_cli.PathOf("file"), "shot.png"),
            "in a missing folder" => Path.Join(_cli.PathOf("missing"), "shot.png"),
            _ => _cli.PathOf("pictures.png"),
        };
        if (kind == "a folder") Directory.CreateDirectory(bad);
        string store = _cli.PathOf("progress.db");

        var run = _cli.Run("screenshot", "--scene", "GamePlay", "--seconds", "3600", "--store", store, "--out", bad);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Out);
        // A path that is itself a folder has its own reason; a parent that is missing and a parent
        // that is a file share the other.
        string reason = kind == "a folder" ? "it is a folder" : $"its folder {Path.GetDirectoryName(bad)} does not exist or is not a folder";
        Assert.Equal($"palisade: --out: cannot write '{bad}': {reason}.", Assert.Single(run.ErrorLines));
        Assert.False(File.Exists(store), "the run began: its store was opened");
        // The refusal must not create the missing folder either.
        Assert.False(Directory.Exists(_cli.PathOf("missing")));
    }

    /// <summary>
    /// Three seconds of battle without a bot or a player, so that level and seed are all that can
    /// tell two pictures apart.
    /// </summary>
    private static void Take(int level, ulong seed, string path) =>
        GameLauncher.TakeScreenshot(new ScreenshotOptions { Level = level, Seed = seed, Seconds = 3, OutputPath = path });
}
