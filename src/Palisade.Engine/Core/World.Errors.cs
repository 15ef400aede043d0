namespace Palisade.Engine;

/// <summary>What a game callback threw: logged with where it happened, and the frame goes on.</summary>
public sealed partial class World
{
    /// <summary>Number of callback exceptions reported so far.</summary>
    public int CallbackErrorCount { get; private set; }

    /// <summary>Logs an exception that ended one callback, naming the object and the behaviour; the frame goes on.</summary>
    internal void ReportCallbackError(Component where, string callback, Exception e)
    {
        CallbackErrorCount++;
        Log.Error($"{e.GetType().Name} in {where.GetType().Name}.{callback} on '{SafeName(where)}': {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    /// <summary>Reports an exception from an engine-invoked game method that is not a behaviour callback (buttons, animation events).</summary>
    public void ReportError(Component where, string operation, Exception e) => ReportCallbackError(where, operation, e);

    private static string SafeName(Component c)
    {
        try { return c.SceneObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }
}
