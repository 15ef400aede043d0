using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// The behaviour classes a script may name, by their simple class name ("UIManager"), and their
/// public operations: what a control can be bound to, an operation returning nothing that takes
/// nothing or one whole number.
/// </summary>
public sealed class BehaviourCatalog
{
    private readonly Dictionary<string, List<BehaviourClass>> _byName = new(StringComparer.Ordinal);

    public BehaviourCatalog(IEnumerable<BehaviourClass> classes)
    {
        var all = new List<BehaviourClass>();
        var seen = new HashSet<Type>();
        foreach (var c in classes)
        {
            if (!seen.Add(c.Type)) continue;
            all.Add(c);
            if (!_byName.TryGetValue(c.Type.Name, out var list)) _byName[c.Type.Name] = list = new List<BehaviourClass>();
            list.Add(c);
        }
        Classes = all;
    }

    /// <summary>The game's and the engine's behaviours, as listed when the program was built.</summary>
    public static BehaviourCatalog Game { get; } = new(GameBehaviourClasses.All);

    public IReadOnlyList<BehaviourClass> Classes { get; }

    /// <summary>The class of that name; the problem in one sentence when there is none or several.</summary>
    public BehaviourClass Find(string className, Func<string, Exception> fail)
    {
        if (!_byName.TryGetValue(className, out var classes))
            throw fail($"no behaviour class is named '{className}'");
        if (classes.Count > 1)
            throw fail($"'{className}' names several behaviour classes ({string.Join(", ", classes.Select(c => c.Type.FullName))})");
        return classes[0];
    }

    /// <summary>
    /// The public operation of the class that a call with (or without) one whole number runs; the
    /// problem in one sentence when the class has no such operation or it takes other arguments.
    /// </summary>
    public static BehaviourOperation Operation(BehaviourClass behaviourClass, string name, bool withArgument, Func<string, Exception> fail)
    {
        var type = behaviourClass.Type;
        var named = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition && IsGameOperation(m))
            .ToList();
        if (named.Count == 0) throw fail($"{type.Name} has no public operation '{name}'");

        var bindable = named.Where(m => m.ReturnType == typeof(void)).ToList();
        var match = bindable.FirstOrDefault(m => Takes(m, withArgument));
        if (match is not null) return new BehaviourOperation(behaviourClass, match, withArgument);

        string display = $"{type.Name}.{name}";
        if (bindable.Count == 0)
            throw fail($"{display} returns {named[0].ReturnType.Name}; only operations a control can bind (returning nothing) can be called");
        if (bindable.Any(m => Takes(m, !withArgument)))
            throw fail(withArgument ? $"{display} takes no argument; leave out the number" : $"{display} needs a whole-number argument: call {display} N");
        throw fail($"{display} takes ({string.Join(", ", bindable[0].GetParameters().Select(p => Describe(p.ParameterType)))}); a call passes one whole number or nothing");
    }

    private static string Describe(Type type) =>
        type.IsArray ? Describe(type.GetElementType()!) + "[]"
        : type == typeof(int) ? "int"
        : type == typeof(float) ? "float"
        : type == typeof(double) ? "double"
        : type == typeof(bool) ? "bool"
        : type == typeof(string) ? "string"
        : type.Name;

    private static bool Takes(MethodInfo method, bool oneInt)
    {
        var parameters = method.GetParameters();
        return oneInt ? parameters.Length == 1 && parameters[0].ParameterType == typeof(int) : parameters.Length == 0;
    }

    // The engine's own members of every behaviour (GetComponent, Invoke, ToString, ...) are not the game's operations.
    private static bool IsGameOperation(MethodInfo method)
    {
        var declaring = method.GetBaseDefinition().DeclaringType;
        return declaring is not null && declaring != typeof(Behaviour) && declaring != typeof(Component) && declaring != typeof(object)
            && typeof(Behaviour).IsAssignableFrom(declaring);
    }
}

/// <summary>
/// A behaviour class as scripts see it: the class, whose public methods the annotation keeps in a
/// trimmed build, and how to find its behaviours in a world without making generic code at run time.
/// </summary>
public sealed class BehaviourClass
{
    private readonly Func<World, IReadOnlyList<Behaviour>> _activeInstances;

    private BehaviourClass([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, Func<World, IReadOnlyList<Behaviour>> activeInstances)
    {
        Type = type;
        _activeInstances = activeInstances;
    }

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
    public Type Type { get; }

    public static BehaviourClass Of<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>() where T : Behaviour =>
        new(typeof(T), static world =>
        {
            var list = new List<T>();
            world.FindObjectsOfType(list);
            return list;
        });

    /// <summary>The behaviours of the class on active objects, in the order they joined the world (the scene's order).</summary>
    public IReadOnlyList<Behaviour> ActiveInstances(World world) => _activeInstances(world);

    public override string ToString() => Type.Name;
}

/// <summary>A public operation of a behaviour class, run as its bound control would run it.</summary>
public sealed class BehaviourOperation
{
    private readonly BehaviourClass _class;

    internal BehaviourOperation(BehaviourClass behaviourClass, MethodInfo method, bool takesInt)
    {
        _class = behaviourClass;
        Method = method;
        TakesInt = takesInt;
    }

    public Type Class => _class.Type;

    public MethodInfo Method { get; }

    public bool TakesInt { get; }

    public string Name => $"{Class.Name}.{Method.Name}";

    /// <summary>The behaviours of the class on active objects, in the order they joined the world (the scene's order).</summary>
    public IReadOnlyList<Behaviour> ActiveInstances(World world) => _class.ActiveInstances(world);

    /// <summary>Runs the operation; what it throws comes out as thrown (no reflection wrapper).</summary>
    public void Invoke(Behaviour target, int? argument)
    {
        if (TakesInt) Method.CreateDelegate<Action<int>>(target)(argument ?? 0);
        else Method.CreateDelegate<Action>(target)();
    }
}
