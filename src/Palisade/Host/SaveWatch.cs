using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Host;

/// <summary>
/// The window's eye on the saved progress. A save that failed (a full disk) keeps the progress in
/// memory; this tells the player once per new failure, with the whole reason in the log, and asks
/// the store to try again every few seconds of real time until it succeeds.
/// </summary>
internal sealed class SaveWatch
{
    /// <summary>Seconds of real time between two tries while the progress is not saved.</summary>
    public const float RetrySeconds = 5f;

    /// <summary>How long the notice of a failure stays up.</summary>
    public const float NoticeSeconds = 6f;

    private SaveProblem? _reported;
    private float _sinceTry;

    /// <summary>Once a frame, after the world's step, with the frame's real seconds.</summary>
    public void Update(World world, float realSeconds, ScreenNotice notice)
    {
        var problem = world.Store.SaveProblem;
        if (problem is null)
        {
            if (_reported is not null) world.Log.Info("The saved progress is saved again.");
            _reported = null;
            _sinceTry = 0;
            return;
        }
        if (_reported is null || _reported.Reason != problem.Reason)
        {
            _reported = problem;
            notice.Show($"Progress could not be saved ({problem.Reason}); it will be saved when it can.", NoticeSeconds);
            world.Log.Warning(problem.Detail);
        }
        _sinceTry += Math.Max(0f, realSeconds);
        if (_sinceTry < RetrySeconds) return;
        _sinceTry = 0;
        world.Store.Flush();
    }
}
