using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Palisade.Host;

/// <summary>
/// The game window opened as the process starts, hidden, on a thread of its own, while the command
/// line is read and the store opened on the main thread: opening a window is the longest single
/// step of a start. A window run then runs on that thread (raylib is used from the thread that made
/// its window) and shows the window with its first frame; anything else leaves it unseen and it is
/// closed at the end. Not on macOS, whose windows belong to the main thread.
/// </summary>
public static class EarlyWindow
{
    private static Thread? s_thread;
    private static readonly BlockingCollection<Action> s_work = new();

    /// <summary>True while a window thread is waiting for a run.</summary>
    public static bool IsOpen => s_thread is not null;

    /// <summary>Starts the window thread when a display seems available; does nothing otherwise.</summary>
    public static void Begin()
    {
        if (s_thread is not null || OperatingSystem.IsMacOS() || GameHost.DisplayProblem() is not null) return;
        s_thread = new Thread(Serve) { IsBackground = true, Name = "window" };
        s_thread.Start();
        s_work.Add(() => GameHost.OpenHiddenWindow());
    }

    private static void Serve()
    {
        foreach (var item in s_work.GetConsumingEnumerable()) item();
    }

    /// <summary>Runs <paramref name="body"/> on the window thread (on this one when there is none) and hands back what it returns or throws.</summary>
    public static void Run(Action body)
    {
        if (s_thread is null || Thread.CurrentThread == s_thread)
        {
            body();
            return;
        }
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        s_work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>Closes the window if no run took it and ends the thread.</summary>
    public static void End()
    {
        if (s_thread is null) return;
        s_work.Add(GameHost.CloseKeptWindow);
        s_work.CompleteAdding();
        s_thread.Join();
        s_thread = null;
    }
}
