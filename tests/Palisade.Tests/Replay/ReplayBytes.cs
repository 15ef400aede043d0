using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>Replay files made again from a read replay, as the recorder would have written them.</summary>
public static class ReplayBytes
{
    /// <summary>
    /// The replay's frames written again under <paramref name="identity"/>, ending with <paramref name="result"/>
    /// (the recorded one when null), its window pauses where they were unless <paramref name="keepPauses"/> is false.
    /// </summary>
    public static byte[] Rewritten(BattleReplay replay, ReplayIdentity identity, string? result = null, bool keepPauses = true)
    {
        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, identity, replay.Start);
        var pauses = keepPauses ? replay.WindowPauses : [];
        int nextPause = 0;
        var frames = replay.Frames();
        long written = 0;
        while (true)
        {
            while (nextPause < pauses.Count && pauses[nextPause] == written)
            {
                writer.WindowPaused();
                nextPause++;
            }
            if (!frames.TryRead(out var frame)) break;
            writer.Append(frame);
            written++;
        }
        writer.Finish(result ?? replay.RecordedResult);
        return output.ToArray();
    }
}
