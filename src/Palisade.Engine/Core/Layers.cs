namespace Palisade.Engine;

/// <summary>
/// Layer names and masks. Layers 0 to 7 are the engine's own; the game names its layers from 8 up.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
    }

    /// <summary>Gives a layer index a name. Naming the same index the same way again is harmless.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer index is 0 to 31.");
        lock (Gate)
        {
            var existing = Names[index];
            if (existing is not null && existing != name)
                throw new InvalidOperationException($"Layer {index} is already named '{existing}', not '{name}'.");
            for (int i = 0; i < 32; i++)
                if (i != index && Names[i] == name)
                    throw new InvalidOperationException($"Layer name '{name}' is already used by layer {i}.");
            Names[index] = name;
        }
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string? LayerToName(int index) => index is >= 0 and < 32 ? Names[index] : null;

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public const int All = -1;
}
