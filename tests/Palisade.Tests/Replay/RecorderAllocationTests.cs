using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Replay;

/// <summary>
/// Tests that add up this thread's allocations over thousands of short stretches and cannot measure
/// a stretch again. The count a thread keeps is not exact while other threads allocate hard: a
/// collection they set off can land inside a stretch and charge it up to the rest of this thread's
/// allocation quantum (a few KiB, though the stretch allocated nothing). So these run when no other
/// test does.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string Name = "Measured alone";
}

[Collection(MeasuredAloneCollection.Name)]
public sealed class RecorderAllocationTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void Recording_a_battle_frame_by_frame_allocates_nothing_between_its_opening_and_its_end()
    {
        string path = _cli.PathOf("busy.replay");
        var world = RecordingHost.Battle(level: 0, seed: 3);
        var recorder = new BattleRecorder(world, new SingleReplayFile(path), ReplayIdentity.Of(GameContent.Default));
        long allocated = 0;
        long sectionsOut = 0;
        for (int i = 0; i < 20_000 && (i == 0 || recorder.Recording); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            recorder.BeforeStep();
            long opened = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 144 + (i % 7) * 1e-6f); // a window's frames are never quite the same length
            long stepped = GC.GetAllocatedBytesForCurrentThread();
            recorder.AfterStep();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i > 0) allocated += opened - before; // the first frame opens the replay
            if (recorder.Recording) allocated += after - stepped; // the last one writes its end
            if (i == 10) sectionsOut = new FileInfo(path + ReplayFile.PartialSuffix).Length;
        }
        recorder.Close();

        Assert.Equal(0, allocated);
        long measured = new FileInfo(path).Length - sectionsOut;
        Assert.True(measured > 64 * 1024, $"the frames filled no section while measured ({measured} bytes written)");
    }
}
