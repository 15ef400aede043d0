using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>The player's setting to record every battle, turned on and off on the settings panel as a player does.</summary>
public sealed class RecordBattlesSettingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-record-setting-").FullName;
    private readonly List<string> _warnings = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Replays => Path.Join(_folder, "Palisade", "replays");

    private string[] ReplayNames() =>
        Directory.Exists(Replays) ? Directory.GetFiles(Replays).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Level 0 without the bot, recorded by the world's own settings into the replays folder.</summary>
    private (RecordingHost Host, ScriptedInput Finger) Battle(string? folder)
    {
        var finger = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 2, autoplay: false, input: finger);
        var destination = new RecordBattlesSetting(world.Platform.Settings, folder, _warnings.Add);
        return (new RecordingHost(world, destination), finger);
    }

    /// <summary>From the running battle: pause, the settings panel, the toggle, back to the battle.</summary>
    private static void ToggleRecordingFromThePausePanel(RecordingHost host, ScriptedInput finger)
    {
        host.Tap(finger, "PauseButton");
        host.Tap(finger, "SettingsButton");
        host.Tap(finger, "RecordBattlesToggle");
        host.Tap(finger, "CloseSettings");
        host.Tap(finger, "Resume");
    }

    /// <summary>The battle is left for a new one of the same level, as an end panel's replay control does, and the new one runs a little.</summary>
    private static void PlayAgain(RecordingHost host)
    {
        host.World.FindObjectOfType<UIManager>()!.RePlay();
        for (int i = 0; i < 30; i++) host.Frame(1f / 60);
    }

    [Fact]
    public void Off_no_battle_is_recorded_and_turned_on_on_the_panel_every_battle_from_the_next_one_is_until_it_is_turned_off()
    {
        var (host, finger) = Battle(Replays);
        for (int i = 0; i < 30; i++) host.Frame(1f / 60);

        ToggleRecordingFromThePausePanel(host, finger);
        Assert.True(host.World.Platform.Settings.Current.RecordBattles);
        Assert.False(host.Recorder.Recording); // the battle under way began unrecorded
        PlayAgain(host);
        Assert.True(host.Recorder.Recording);
        PlayAgain(host);

        ToggleRecordingFromThePausePanel(host, finger);
        Assert.False(host.World.Platform.Settings.Current.RecordBattles);
        Assert.True(host.Recorder.Recording); // the battle under way is kept to its end
        PlayAgain(host);
        Assert.False(host.Recorder.Recording);
        for (int i = 0; i < 30; i++) host.Frame(1f / 60);
        host.Recorder.Close();

        Assert.Equal(2, host.Written.Count); // the second and third battles
        var names = ReplayNames();
        Assert.Equal(2, names.Length);
        Assert.All(names, n => Assert.Matches(@"^battle-\d{8}-\d{9}-level0\.replay$", n));
        Assert.Equal(host.Written.Select(w => w.Path), names.Select(n => Path.Join(Replays, n)));
        foreach (var written in host.Written)
        {
            var replay = ReplayReader.Read(written.Path, ReplayIdentity.Of(GameContent.Default));
            Assert.Equal(replay.RecordedResult, ReplayPlayer.PlayHeadless(replay, GameContent.Default).ToJson());
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void On_with_no_data_folder_known_nothing_is_recorded_and_one_warning_says_so()
    {
        var (host, _) = Battle(folder: null);
        host.World.Platform.Settings.Change(host.World.Platform.Settings.Current with { RecordBattles = true });
        for (int i = 0; i < 3; i++) PlayAgain(host);
        host.Recorder.Close();

        Assert.Empty(host.Written);
        Assert.Equal(
            "Battles are not recorded although the setting asks for it: no data folder is known (no home folder is set); pass --record-dir DIR to record them.",
            Assert.Single(_warnings));
    }
}
