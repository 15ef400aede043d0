using System.Collections.Immutable;

namespace Palisade.Engine;

/// <summary>
/// Which key stands for each action, one key an action, in the order the actions are listed to a
/// player. The actions are named by the program that uses them; a key stands for one action at
/// most, so a press always means one thing.
/// </summary>
public sealed class KeyBindings
{
    private readonly ImmutableArray<(string Action, Key Key)> _bindings;

    public static KeyBindings Empty { get; } = new(ImmutableArray<(string, Key)>.Empty);

    private KeyBindings(ImmutableArray<(string Action, Key Key)> bindings) => _bindings = bindings;

    /// <summary>The bindings in order.</summary>
    /// <exception cref="ArgumentException">An action is named twice, a name is empty, or a key stands for two actions.</exception>
    public static KeyBindings Of(params (string Action, Key Key)[] bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        for (int i = 0; i < bindings.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(bindings[i].Action)) throw new ArgumentException("An action needs a name.", nameof(bindings));
            for (int j = 0; j < i; j++)
            {
                if (bindings[j].Action == bindings[i].Action) throw new ArgumentException($"The action '{bindings[i].Action}' is bound twice.", nameof(bindings));
                if (bindings[i].Key != Key.None && bindings[j].Key == bindings[i].Key)
                    throw new ArgumentException($"The key {bindings[i].Key} stands for both '{bindings[j].Action}' and '{bindings[i].Action}'.", nameof(bindings));
            }
        }
        return new KeyBindings(bindings.ToImmutableArray());
    }

    /// <summary>The actions and their keys, in order.</summary>
    public ImmutableArray<(string Action, Key Key)> All => _bindings;

    /// <summary>The key bound to the action; <see cref="Key.None"/> when the action is not listed.</summary>
    public Key KeyOf(string action)
    {
        foreach (var (name, key) in _bindings)
            if (name == action) return key;
        return Key.None;
    }

    /// <summary>The action the key stands for, or null.</summary>
    public string? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var (name, bound) in _bindings)
            if (bound == key) return name;
        return null;
    }

    public bool Has(string action)
    {
        foreach (var (name, _) in _bindings)
            if (name == action) return true;
        return false;
    }

    /// <summary>
    /// The same bindings with <paramref name="action"/> on <paramref name="key"/>; false with
    /// <paramref name="takenBy"/> naming the other action when the key already stands for one.
    /// </summary>
    /// <exception cref="ArgumentException">The action is not listed.</exception>
    public bool TryRebind(string action, Key key, out KeyBindings rebound, out string? takenBy)
    {
        if (!Has(action)) throw new ArgumentException($"No action is named '{action}'.", nameof(action));
        takenBy = ActionOf(key);
        if (takenBy is not null && takenBy != action)
        {
            rebound = this;
            return false;
        }
        takenBy = null;
        var builder = _bindings.ToBuilder();
        for (int i = 0; i < builder.Count; i++)
            if (builder[i].Action == action) builder[i] = (action, key);
        rebound = new KeyBindings(builder.ToImmutable());
        return true;
    }

    public override bool Equals(object? obj) => obj is KeyBindings other && _bindings.SequenceEqual(other._bindings);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var binding in _bindings) hash.Add(binding);
        return hash.ToHashCode();
    }

    public override string ToString() => string.Join(", ", _bindings.Select(b => $"{b.Action}={b.Key}"));
}

/// <summary>
/// The controls of a run that change what input does: the key bindings, and how fast held aim keys
/// or a full stick move an aim, in canvas pixels a second. A replay keeps them, so that it plays
/// as it was played whatever the player has chosen since.
/// </summary>
public sealed record InputControls(KeyBindings Bindings, float AimSpeed)
{
    /// <summary>Nothing bound: what a world has until the program sets its own.</summary>
    public static InputControls None { get; } = new(KeyBindings.Empty, DefaultAimSpeed);

    /// <summary>Across a 1280-pixel canvas in about a second and a half.</summary>
    public const float DefaultAimSpeed = 900f;

    public const float MinAimSpeed = 150f;

    public const float MaxAimSpeed = 3000f;
}
