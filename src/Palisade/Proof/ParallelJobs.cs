using System.Runtime.ExceptionServices;

namespace Palisade.Proof;

/// <summary>
/// Runs independent jobs (battles, careers: each a world of its own) on a number of threads of
/// their own and hands back the results in the jobs' order, whatever order they finished in, so
/// what is made of them does not depend on how many threads ran them.
/// </summary>
/// <remarks>
/// Dedicated threads rather than the thread pool: every job is long (a whole battle), and the pool
/// would add threads only slowly beyond its minimum.
/// </remarks>
public static class ParallelJobs
{
    /// <param name="count">Jobs to run, numbered 0 to count - 1.</param>
    /// <param name="jobs">Threads to run them on (at most one per job is started).</param>
    /// <param name="job">Runs job i; called on any of the threads.</param>
    /// <param name="completed">Told the number of jobs done so far after each one; called on the thread that finished it.</param>
    /// <exception cref="Exception">What the lowest-numbered failing job threw; jobs not yet started then are not run.</exception>
    public static T[] Run<T>(int count, int jobs, Func<int, T> job, Action<int>? completed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        ArgumentNullException.ThrowIfNull(job);

        // The results grow as the jobs finish: a large count reserves nothing before its jobs run.
        var results = new List<T>();
        var gate = new object();
        Exception? firstFailure = null;
        int firstFailed = int.MaxValue;
        int next = -1, done = 0, failed = 0;

        void Work()
        {
            while (Volatile.Read(ref failed) == 0)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= count) return;
                T result;
                try
                {
                    result = job(i);
                }
                catch (Exception e)
                {
                    lock (gate)
                    {
                        if (i < firstFailed) (firstFailed, firstFailure) = (i, e);
                    }
                    Volatile.Write(ref failed, 1);
                    return;
                }
                lock (gate)
                {
                    while (results.Count <= i) results.Add(default!);
                    results[i] = result;
                }
                completed?.Invoke(Interlocked.Increment(ref done));
            }
        }

        int threads = Math.Min(jobs, count);
        if (threads <= 1)
        {
            Work();
        }
        else
        {
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                workers[t] = new Thread(Work) { IsBackground = true, Name = $"job {t + 1} of {threads}" };
                workers[t].Start();
            }
            foreach (var worker in workers) worker.Join();
        }

        if (firstFailure is not null) ExceptionDispatchInfo.Capture(firstFailure).Throw();
        return results.ToArray();
    }
}
