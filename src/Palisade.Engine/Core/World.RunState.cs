namespace Palisade.Engine;

public sealed partial class World
{
    private readonly Dictionary<Type, object> _runState = new();

    /// <summary>
    /// The one <typeparamref name="T"/> of this world, made on first use. A world is one run of the
    /// application, so what a game keeps "for the whole run" (singletons, counters, flags) lives here
    /// rather than in process-wide statics: it survives scene loads, and another world never sees it.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (_runState.TryGetValue(typeof(T), out var state)) return (T)state;
        var made = new T();
        _runState.Add(typeof(T), made);
        return made;
    }
}
