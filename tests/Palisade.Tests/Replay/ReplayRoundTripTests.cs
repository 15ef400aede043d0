/*
 * Holds a recorded battle to three equal results: the JSON of a direct simulation, the result
 * stored in the replay and the result of playing that replay headlessly. The host has to write the
 * replay into the temporary folder before the reader opens it, and Dispose deletes the folder.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static ReplayIdentity Here => ReplayIdentity.Of(GameContent.Default);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_battle_recorded_at_a_frame_rate_replays_to_the_same_result(int framesPerSecond)
    {
        // Host and simulation get the same delta, about 0.033 s at 30 frames a second, so that
        // both step through the battle alike.
        float delta = 1f / framesPerSecond;
        string path = Path.Join(_folder, $"level0-{framesPerSecond}.replay");
        var host = new RecordingHost(RecordingHost.Battle(level: 0, seed: 3), new SingleReplayFile(path));
        host.RunUntilWritten(delta);

        var store = new MemoryProgressStore();
        HomeMenuStock.Apply(store);
        var simulated = BattleSimulation.Run(new BattleSimulationOptions { Level = 0, Seed = 3, Store = store, Autoplay = true, FrameDelta = delta });
        var replay = ReplayReader.Read(path, Here);
        var replayed = ReplayPlayer.PlayHeadless(replay, GameContent.Default);

        Assert.Equal(simulated.ToJson(), replay.RecordedResult);
        Assert.Equal(simulated.ToJson(), replayed.ToJson());
        Assert.Equal("clear", replayed.Outcome);
    }
}
