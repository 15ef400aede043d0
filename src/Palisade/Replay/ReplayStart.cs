using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Replay;

/// <summary>Who a replay belongs to: the program that recorded it and the data its battle ran on.</summary>
public sealed record ReplayIdentity(string ProgramVersion, string DataVersion)
{
    /// <summary>This program with the given content.</summary>
    public static ReplayIdentity Of(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new ReplayIdentity(Session.ProgramVersion.Current, content.DataVersion);
    }
}

/// <summary>
/// A battle as it opened, before its first frame: the level, the world's seed, the screen the input
/// was measured on, where the world's random numbers, clock, input and aim stood, the controls the
/// input was read with (each action's key, the aim speed), and every saved key.
/// </summary>
public sealed record ReplayStart(
    int Level,
    ulong Seed,
    int ScreenWidth,
    int ScreenHeight,
    FrameOrigin Origin,
    IReadOnlyList<KeyValuePair<string, int>> Store,
    InputControls Controls)
{
    /// <summary>The battle about to take its first frame in <paramref name="world"/>.</summary>
    public static ReplayStart Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new ReplayStart(world.Store.Read(ProgressKeys.CurrentLevel), world.Random.Seed, world.Screen.Width, world.Screen.Height,
            world.CaptureOrigin(), world.Store.Entries, world.Input.Controls);
    }
}
