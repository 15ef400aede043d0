/*
 * Checks the player's settings: their defaults, the volume that reaches the sound output, and the
 * ranges a change must keep to. The settings are a record, so a test makes a changed copy with
 * "with" and passes it to RecordingSettings.Change. That call either takes the copy, notes it and
 * tells the listeners, or throws and leaves everything as it was.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Platform;

public class SettingsTests
{
    [Fact]
    public void The_defaults_are_full_sound_a_window_where_the_program_puts_it_and_pausing_on_focus_loss()
    {
        var d = PlayerSettings.Default;
        // A null window means that no placement is stored. The cast gives the bare null a type,
        // which the tuple needs.
        Assert.Equal((100, false, false, (WindowPlacement?)null, true), (d.Volume, d.Muted, d.FullScreen, d.Window, d.PauseOnFocusLoss));
        Assert.Same(d, PlatformServices.CreateDoubles().Settings.Current);
        Assert.IsType<RecordingSettings>(new World().Platform.Settings);
    }

    [Theory]
    [InlineData(100, false, 1f)]
    [InlineData(50, false, 0.5f)]
    [InlineData(0, false, 0f)]
    [InlineData(80, true, 0f)]
    public void The_sound_output_gets_the_volume_as_a_share_and_nothing_when_muted(int volume, bool muted, float effective)
    {
        // The volume is a whole number of percent, so 50 becomes 0.5. Muting wins over the volume
        // without changing it: 80 gives 0 but remains stored.
        Assert.Equal(effective, (PlayerSettings.Default with { Volume = volume, Muted = muted }).EffectiveVolume, 5);
    }

    [Fact]
    public void The_recording_settings_apply_each_change_at_once_and_tell_whoever_listens()
    {
        var settings = new RecordingSettings();
        var heard = new List<PlayerSettings>();
        settings.Changed += heard.Add;
        var quieter = PlayerSettings.Default with { Volume = 40 };

        settings.Change(quieter);

        // The same object is kept, not a copy, and it is already in place when Change returns.
        Assert.Same(quieter, settings.Current);
        Assert.Equal(new[] { quieter }, settings.Changes);
        Assert.Equal(new[] { quieter }, heard);
    }

    /// <summary>
    /// The volumes lie one step outside 0 to 100. Each window row spoils a single number of an
    /// otherwise accepted placement such as (0, 0, 1280, 720), so it is that number which causes
    /// the refusal.
    /// </summary>
    public static TheoryData<PlayerSettings> OutOfRange() => new()
    {
        PlayerSettings.Default with { Volume = -1 },
        PlayerSettings.Default with { Volume = 101 },
        PlayerSettings.Default with { Window = new WindowPlacement(0, 0, 100, 720) },
        PlayerSettings.Default with { Window = new WindowPlacement(0, 0, 1280, 20000) },
        PlayerSettings.Default with { Window = new WindowPlacement(-200000, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_is_refused_and_the_settings_stay(PlayerSettings wrong)
    {
        var settings = new RecordingSettings();

        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Change(wrong));

        // The range check has to come before anything is stored or recorded; otherwise a refused
        // value would show up in one of these two.
        Assert.Same(PlayerSettings.Default, settings.Current);
        Assert.Empty(settings.Changes);
    }
}
